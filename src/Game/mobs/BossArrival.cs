using System.Numerics;
using Engine;

/// <summary>
/// Brings a level's boss once its other mobs are down: the level's exit stays shut until the boss has
/// come and fallen. The boss comes through a spawn zone that waits on a trigger this component sets,
/// at the candidate point that lies nearest <see cref="preferredDistance"/> from the hero.
/// </summary>
public sealed class BossArrival : Component, IUpdate
{
    public Prefab? boss;
    /// <summary>Open floor where a boss fits.</summary>
    public List<Transform> points = new();
    public MobsSpawnZone? zone;
    public CheckTrigger? trigger;
    /// <summary>Far enough that its first move has room to show, near enough to be on screen.</summary>
    public float preferredDistance = 8f;

    private GameController? level;

    public bool HasCalled => trigger is { Value: true };

    protected override void Start()
    {
        BossRecord.Clear();
        level = GameController.instance;
        if (boss == null || zone == null || trigger == null || points.Count == 0)
            Log.Error($"BossArrival '{Name}' lacks a boss, its zone, its trigger or points; the level has no boss.");
    }

    public void Update()
    {
        if (HasCalled || level == null || !level.RoundStarted || level.targets.Count > 0) return;
        if (boss == null || zone == null || trigger == null || points.Count == 0) return;
        // A spawner still to wake (a room not yet entered, a gate still shut) comes first: the boss
        // could otherwise land behind a gate that only that fight opens.
        var zones = level.mobsSpawnZones;
        for (int i = 0; i < zones.Count; i++)
            if (!ReferenceEquals(zones[i], zone) && !zones[i].IsFinished) return;
        zone.mobsSpawnSettings.Clear();
        zone.mobsSpawnSettings.Add(new MobSpawnSettingsZone { mobTemplate = boss, mobSpawnChance = 100 });
        zone.mobsCount = 1;
        zone.mobsSpawnPoints.Clear();
        zone.mobsSpawnPoints.Add(PickPoint());
        trigger.Value = true;
    }

    private Transform PickPoint()
    {
        var hero = level?.MyPlayer?.Transform.Position ?? Vector3.Zero;
        Transform best = points[0];
        float bestOff = float.PositiveInfinity;
        foreach (var p in points)
        {
            float off = MathF.Abs(Vector3.Distance(MathUtil.Flat(p.Position), MathUtil.Flat(hero)) - preferredDistance);
            if (off < bestOff) { bestOff = off; best = p; }
        }
        return best;
    }
}
