using System.Numerics;

// Dodging: a step aside from mob bullets, dashing mobs and mobs at arm's length.
public sealed partial class AutoPlay
{
    private const float CloseRange = 2.2f;

    /// <summary>A step aside when a mob bullet or a dashing mob is about to hit; null when nothing comes.</summary>
    private Vector3? Threat(PlayerController hero, Vector3 at)
    {
        var flying = BotBullet.Flying;
        for (int i = 0; i < flying.Count; i++)
        {
            var b = flying[i];
            if (b.useTrajectoryCurve) continue; // lobbed shells land where the hero was: walking on is the dodge
            if (Incoming(at, Flat(b.Transform.Position), b.horizontalDirection, 7f, 1.1f) is { } side) return side;
        }
        var targets = GameController.instance!.targets;
        // The level's list is in no particular order: of several dashing mobs, dodge the nearest.
        Vector3? dodge = null;
        float dodgeD2 = float.PositiveInfinity;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] is not BaseBot { IsKilled: false, myRigidbody: { } body } mob) continue;
            // A wind-up on the ground says where the blow goes before it comes: leave its lane or its ring.
            if (TellDodge(mob, at) is { } early)
            {
                float e2 = Vector3.DistanceSquared(Flat(mob.Transform.Position), at);
                if (e2 < dodgeD2) { dodge = early; dodgeD2 = e2; }
                continue;
            }
            var v = Flat(body.Velocity);
            if (v.LengthSquared() < 36f) continue;
            var from = Flat(mob.Transform.Position);
            float d2 = Vector3.DistanceSquared(from, at);
            if (d2 >= dodgeD2) continue;
            if (Incoming(at, from, Vector3.Normalize(v), 6f, 1.4f) is { } side) { dodge = side; dodgeD2 = d2; }
        }
        if (dodge != null) return dodge;
        // Mobs at arm's length: back off from them for a moment rather than trade blows (a shotgun
        // wants them that close, so with one the hero holds its ground).
        if (hero.currentWeapon is ShotgunWeapon) return null;
        var away = Vector3.Zero;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] is not BaseBot { IsKilled: false } close) continue;
            var from = at - Flat(close.Transform.Position);
            float d2 = from.LengthSquared();
            if (d2 < CloseRange * CloseRange && d2 > 1e-6f) away += from / d2;
        }
        if (away == Vector3.Zero) return null;
        away = Vector3.Normalize(away);
        if (FreeAt(at + away * 1.5f)) return away;
        var across = new Vector3(-away.Z, 0f, away.X);
        if (FreeAt(at + across * 1.5f)) return across;
        return FreeAt(at - across * 1.5f) ? -across : null;
    }

    /// <summary>A step out of a charge's lane or a landing's ring that covers the hero; null otherwise.</summary>
    private Vector3? TellDodge(BaseBot mob, Vector3 at)
    {
        var from = Flat(mob.TellFrom);
        var to = Flat(mob.TellTo);
        switch (mob.Tell)
        {
            case TellShape.Charge:
                var along = to - from;
                float length = along.Length();
                return length > 1e-3f ? Incoming(at, from, along / length, length + 1f, mob.TellRadius + 0.8f) : null;
            case TellShape.Landing:
                var off = at - to;
                float reach = mob.TellRadius + 0.9f;
                if (off.LengthSquared() > reach * reach) return null;
                var away = off.LengthSquared() > 1e-6f ? Vector3.Normalize(off) : Vector3.UnitX;
                return FreeAt(at + away * 1.5f) ? away : FreeAt(at - away * 1.5f) ? -away : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// A sideways step when something at <paramref name="from"/> moving along <paramref name="dir"/> passes
    /// within <paramref name="width"/> of the hero within <paramref name="range"/>.
    /// </summary>
    private Vector3? Incoming(Vector3 at, Vector3 from, Vector3 dir, float range, float width)
    {
        var to = at - from;
        float ahead = Vector3.Dot(to, dir);
        if (ahead <= 0f || ahead > range) return null;
        var across = to - dir * ahead;
        if (across.Length() > width) return null;
        var side = new Vector3(-dir.Z, 0f, dir.X);
        if (Vector3.Dot(side, across) < 0f) side = -side;
        // Away from the line, on the side with floor.
        if (!FreeAt(at + side * 1.5f)) side = -side;
        return side;
    }
}
