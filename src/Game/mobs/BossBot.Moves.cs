using System.Collections;
using System.Numerics;
using Engine;

// The boss's moves. Each begins with its tell and lands no sooner than the tell's end; the blows
// (a charge's touch, a landing) are checked against the hero's place at that moment, so a hero who
// left the lane or the ring in time is missed.
public sealed partial class BossBot
{
    /// <summary>About the hero's body: a blow reaches this much past its ring or lane.</summary>
    public const float HeroRadius = 0.4f;

    private bool charging;

    /// <summary>True while a charge runs.</summary>
    public bool IsCharging => charging;

    private float WindUpOf(BossAttack attack) => MathF.Max(attack.windUpSeconds, MinWindUpSeconds);

    private IEnumerator Charge(BossAttack attack)
    {
        var hero = FindTarget();
        if (hero == null) yield break;
        HoldStill();
        var from = Flat(Transform.Position);
        var dir = MathUtil.NormalizedOrZero(Flat(hero.Position) - from);
        if (dir == Vector3.Zero) dir = MathUtil.NormalizedOrZero(MathUtil.Flat(Transform.Forward));
        Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        // The lane stops at the first wall, pillar or crate ahead: the boss stops there too.
        float length = attack.reach;
        var eye = Transform.Position with { Y = Transform.Position.Y + 1f };
        if (Physics.SphereCast(eye, MathF.Min(attack.radius, 0.7f), dir, out var wall, attack.reach, 1 << Layers.Default))
            length = MathF.Max(0f, wall.Distance - 0.2f);
        var end = from + dir * length;
        BeginTell(TellShape.Charge, from, end, attack.radius, WindUpOf(attack));
        while (!TellDone && !isKilled) yield return null;
        EndTell();
        if (isKilled) yield break;
        AttackRandomSound.Play(audioSource);
        charging = true;
        bool hit = false;
        float travelled = 0f;
        while (travelled < length && !isKilled)
        {
            float step = MathF.Min(chargeSpeed * Time.DeltaTime, length - travelled);
            travelled += step;
            Place(Transform.Position + dir * step);
            if (!hit && HeroWithin(Transform.Position, attack.radius + HeroRadius) is { } h)
            {
                h.ApplyDamage(Damage * attack.damageShare, false, this);
                hit = true;
            }
            yield return null;
        }
        charging = false;
        LetGo();
    }

    private IEnumerator Leap(BossAttack attack)
    {
        var hero = FindTarget();
        if (hero == null) yield break;
        HoldStill();
        var start = Transform.Position;
        var aim = Flat(hero.Position) - Flat(start);
        if (aim.Length() > attack.reach) aim = Vector3.Normalize(aim) * attack.reach;
        var landing = Flat(start) + aim;
        // The ring lies on floor: a leap toward a wall lands on the nearest open floor.
        if (Navigation.Mesh is { } mesh && mesh.SampleNearestFlat(landing, 4f, out var onFloor)) landing = Flat(onFloor.Position);
        landing.Y = start.Y;
        float windUp = WindUpOf(attack);
        float lands = BeginTell(TellShape.Landing, start, landing, attack.radius, windUp);
        float crouch = MathF.Min(0.3f, windUp * 0.4f);
        float until = Time.GameTime + crouch;
        while (Waiting(until) && !isKilled) yield return null;
        isJumping = true;
        float takeOff = Time.GameTime;
        float flight = MathF.Max(lands - takeOff, 0.05f);
        while (Time.GameTime < lands && !isKilled)
        {
            float t = Math.Clamp((Time.GameTime - takeOff) / flight, 0f, 1f);
            var p = Vector3.Lerp(start, landing, t);
            p.Y = start.Y + 4f * leapHeight * t * (1f - t);
            Place(p);
            yield return null;
        }
        isJumping = false;
        EndTell();
        if (isKilled) yield break;
        Place(landing);
        CameraController.instance?.Shake();
        AttackRandomSound.Play(audioSource);
        if (HeroWithin(landing, attack.radius + HeroRadius) is { } h) h.ApplyDamage(Damage * attack.damageShare, false, this);
        if (attack.shots > 0)
        {
            // The ring of bullets leaves from the ring's edge: inside it the landing itself was the blow.
            for (int i = 0; i < attack.shots; i++)
            {
                var dir = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0f, 360f * i / attack.shots, 0f));
                Fire(attack, landing + dir * attack.radius + new Vector3(0f, 1f, 0f), dir);
            }
        }
        LetGo();
    }

    private IEnumerator Volley(BossAttack attack)
    {
        var hero = FindTarget();
        if (hero == null) yield break;
        HoldStill();
        var dir = MathUtil.NormalizedOrZero(Flat(hero.Position) - Flat(Transform.Position));
        if (dir != Vector3.Zero) Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        // The aim point is taken as the wind-up starts: a hero that steps aside is missed.
        var target = hero.Position;
        BeginTell(TellShape.Aim, MuzzlePosition, target, 0f, WindUpOf(attack));
        while (!TellDone && !isKilled)
        {
            AimTell(MuzzlePosition, target);
            yield return null;
        }
        EndTell();
        if (isKilled) yield break;
        StartAttack();
        var from = MuzzlePosition;
        var ahead = MathUtil.NormalizedOrZero(Flat(target) - Flat(from));
        if (ahead == Vector3.Zero) ahead = MathUtil.NormalizedOrZero(MathUtil.Flat(Transform.Forward));
        int n = Math.Max(1, attack.shots);
        for (int i = 0; i < n; i++)
        {
            float yaw = n == 1 ? 0f : -attack.spreadDegrees * 0.5f + attack.spreadDegrees * i / (n - 1);
            Fire(attack, from, Vector3.Transform(ahead, MathUtil.FromEuler(0f, yaw, 0f)));
        }
        LetGo();
    }

    private IEnumerator Summon(BossAttack attack)
    {
        minions.RemoveAll(m => m.IsDestroyed || m.IsKilled);
        int room = Math.Min(attack.count, maxMinions - minions.Count);
        if (room <= 0 || attack.minion == null || summonZone == null) yield break;
        HoldStill();
        var centre = Flat(Transform.Position);
        // The ring round the boss is where they come in: outside it the hero is safe from the arrivals.
        BeginTell(TellShape.Summon, centre, centre, attack.radius, WindUpOf(attack));
        while (!TellDone && !isKilled) yield return null;
        EndTell();
        if (isKilled) yield break;
        AttackRandomSound.Play(audioSource);
        summonZone.mobsSpawnSettings.Clear();
        summonZone.mobsSpawnSettings.Add(new MobSpawnSettingsZone { mobTemplate = attack.minion, mobSpawnChance = 100 });
        summonZone.mobsCount = room;
        summonZone.FillMobsPool();
        var toHero = FindTarget() is { } hero ? MathUtil.NormalizedOrZero(Flat(hero.Position) - centre) : Vector3.UnitZ;
        if (toHero == Vector3.Zero) toHero = Vector3.UnitZ;
        for (int i = 0; i < room; i++)
        {
            var at = centre + Vector3.Transform(toHero, MathUtil.FromEuler(0f, 360f * i / room + 45f, 0f)) * attack.radius;
            if (Navigation.Mesh is { } mesh && mesh.SampleNearestFlat(at, 3f, out var onFloor)) at = Flat(onFloor.Position);
            if (summonZone.SpawnMob(at) is { } mob) minions.Add(mob);
        }
        LetGo();
    }

    // ---- helpers

    private Vector3 MuzzlePosition => muzzle != null ? muzzle.Position : Transform.Position + new Vector3(0f, 1.2f, 0f);

    private void Fire(BossAttack attack, Vector3 from, Vector3 direction)
    {
        if (string.IsNullOrEmpty(attack.shellName) || direction == Vector3.Zero) return;
        var rotation = MathUtil.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        FireBullet(attack.shellName, from, rotation, from + direction * 10f, Damage * attack.bulletShare);
    }

    /// <summary>The agent lets go while a move places the boss itself.</summary>
    private void HoldStill()
    {
        ClearPath();
        isMoving = false;
        if (agent != null) agent.Enabled = false;
    }

    private void LetGo()
    {
        // Switched on again where the move left the boss, the agent attaches to the mesh there.
        if (agent != null && !isKilled) agent.Enabled = true;
    }

    private void Place(Vector3 p)
    {
        if (myRigidbody != null) myRigidbody.MovePosition(p);
        else Transform.Position = p;
    }

    private PlayerController? HeroWithin(Vector3 at, float reach)
    {
        var hero = Level?.MyPlayer;
        if (hero == null || hero.IsKilled) return null;
        return Vector3.DistanceSquared(Flat(hero.Transform.Position), Flat(at)) <= reach * reach ? hero : null;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
