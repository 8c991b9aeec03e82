using System.Numerics;
using Engine;

/// <summary>
/// Keeps the arena's hero on the move: once the hero has stood within <see cref="standRadius"/> of one
/// spot for <see cref="standSeconds"/>, the ring slides away from it until the hero is
/// <see cref="clearance"/> outside the edge, where the ring's damage finds it; a hero that walks off
/// lets the ring glide back to its home. The standing hero otherwise shoots every mob as it comes,
/// in the middle of a ring that always holds the middle.
/// </summary>
public sealed class StandingHeroPush : Component, IUpdate
{
    public RoyaleZoneController? zoneController;
    public float standSeconds = 12f;
    /// <summary>In the floor's own units (before the level's depth stretch), as the ring is.</summary>
    public float standRadius = 1.5f;
    public float driftSpeed = 2f;
    public float clearance = 1.5f;

    private Vector3 home;
    private bool homeKnown;
    private Vector3 anchor;
    private float stoodSince;
    private bool anchored;

    /// <summary>True while the ring moves off a standing hero.</summary>
    public bool Pushing { get; private set; }

    public void Update()
    {
        var zone = zoneController?.zone;
        if (zoneController == null || zone == null) return;
        var t = zone.Transform;
        if (!homeKnown)
        {
            home = t.LocalPosition;
            homeKnown = true;
        }
        var hero = GameController.instance?.MyPlayer;
        if (!zoneController.zoneIsActive || hero == null || hero.IsKilled)
        {
            anchored = false;
            Pushing = false;
            if (!zoneController.zoneIsActive && t.LocalPosition != home) Place(t, home);
            return;
        }
        var at = t.Parent != null ? t.Parent.InverseTransformPoint(hero.Transform.Position) : hero.Transform.Position;
        at.Y = home.Y;
        if (!anchored || Vector3.Distance(at, anchor) > standRadius)
        {
            anchor = at;
            stoodSince = Time.GameTime;
            anchored = true;
        }
        Pushing = Time.GameTime - stoodSince >= standSeconds;
        var target = home;
        if (Pushing)
        {
            var away = t.LocalPosition - at;
            away.Y = 0f;
            if (away.LengthSquared() < 1e-4f) away = new Vector3(home.X - at.X, 0f, home.Z - at.Z);
            if (away.LengthSquared() < 1e-4f) away = Vector3.UnitZ;
            target = at + Vector3.Normalize(away) * (zoneController.CurrentZoneRadius + clearance);
        }
        var next = MathUtil.MoveTowards(t.LocalPosition, target, driftSpeed * Time.DeltaTime);
        if (next != t.LocalPosition) Place(t, next);
    }

    private void Place(Transform zone, Vector3 local)
    {
        zone.LocalPosition = local;
        var p = zone.Position;
        zoneController!.flatCenter = new Vector3(p.X, 0f, p.Z);
    }
}
