using System.Collections;
using System.Numerics;
using Engine;

public enum ActivationType
{
    None = 0,
    AtStart = 1,
    ByTrigger = 2,
}

/// <summary>One kind of mob a zone releases and its share of the zone's mobs, in percent.</summary>
[Serializable]
public sealed class MobSpawnSettingsZone
{
    public Prefab? mobTemplate;
    public int mobSpawnChance;
}

/// <summary>
/// Releases a number of mobs over time at spawn points near the hero, from when the level starts or
/// from when the hero steps into its trigger. The level's exit stays shut while a zone that will
/// activate has not, or still has mobs to release.
/// </summary>
public sealed class MobsSpawnZone : Component, IUpdate
{
    public const string MobSpawnEffect = "MobSpawnEffect";
    /// <summary>Fewer spawn points than this near the hero, and any point of the zone will do.</summary>
    public const int MinPointsNearHero = 6;

    public ActivationType activationType;
    public List<MobSpawnSettingsZone> mobsSpawnSettings = new();
    public List<Transform?> mobsSpawnPoints = new();
    public int mobsCount = 5;
    public float spawnStartDelay;
    public float minSpawnTimeout;
    public float maxSpawnTimeout;
    public bool showMobsSpawnParticles = true;
    public bool reusableSpawnPoints;
    public CheckTrigger? activationTrigger;
    public float spawnRadiusFromPlayer;
    public List<Prefab> mobsSpawnPool = new();
    public List<Transform?> spawnPointsPool = new();

    private readonly List<Transform?> candidates = new();
    private readonly List<BaseBot> released = new();
    private Routine? spawnRoutine;
    private GameController? level;

    public bool IsActivated { get; set; }
    public int MobsToSpawnCount => mobsSpawnPool.Count;
    /// <summary>Activated and empty: the level may clear.</summary>
    public bool IsFinished => IsActivated && MobsToSpawnCount == 0;

    /// <summary>Finished, and every mob it released has fallen (or is gone): what a gate waiting on the zone opens on.</summary>
    public bool IsDefeated
    {
        get
        {
            if (!IsFinished) return false;
            foreach (var bot in released)
                if (!bot.IsKilled && !bot.IsDestroyed && bot.SceneObject.IsAlive) return false;
            return true;
        }
    }

    protected override void Start()
    {
        // A zone that can never activate must not hold the exit shut; the others hold it from the start.
        if (activationType == ActivationType.None) return;
        level = GameController.instance;
        level?.AddSpawnZone(this);
        if (activationType == ActivationType.ByTrigger && activationTrigger == null)
            Log.Error($"MobsSpawnZone '{Name}' waits for a trigger but has none; it never opens and holds the exit shut. Give it an activationTrigger.");
        if (activationType == ActivationType.AtStart) Activate();
    }

    public void Update()
    {
        if (!IsActivated && activationType == ActivationType.ByTrigger && activationTrigger != null && activationTrigger.Value) Activate();
    }

    protected override void OnDestroy()
    {
        StopRoutine(spawnRoutine);
        level?.RemoveSpawnZone(this);
    }

    /// <summary>Fills the pools, marks the zone activated and starts releasing its mobs; later calls do nothing.</summary>
    public void Activate()
    {
        if (IsActivated) return;
        FillMobsPool();
        spawnPointsPool.Clear();
        spawnPointsPool.AddRange(mobsSpawnPoints);
        IsActivated = true;
        spawnRoutine = StartRoutine(SpawnRoutine());
        // A zone with nothing to release is finished as it opens.
        level?.CheckCleared();
    }

    /// <summary>
    /// Each setting's spawn chance is its share of <see cref="mobsCount"/>: 70 and 30 over ten mobs make
    /// seven and three (largest remainders round, so the counts always add up). Settings with no
    /// template or a chance of 0 or less get none; when no setting has a chance, the shares are equal.
    /// </summary>
    public void FillMobsPool()
    {
        mobsSpawnPool.Clear();
        int total = Math.Max(0, mobsCount);
        float weights = 0f;
        int usable = 0;
        foreach (var s in mobsSpawnSettings)
            if (s.mobTemplate != null) { usable++; weights += Math.Max(0, s.mobSpawnChance); }
        if (usable == 0 || total == 0)
        {
            if (total > 0) Log.Error($"MobsSpawnZone '{Name}' has no mob templates in its settings; it spawns nothing.");
            return;
        }
        var counts = new int[mobsSpawnSettings.Count];
        var remainders = new float[mobsSpawnSettings.Count];
        int given = 0;
        for (int i = 0; i < mobsSpawnSettings.Count; i++)
        {
            var s = mobsSpawnSettings[i];
            if (s.mobTemplate == null) { remainders[i] = -1f; continue; }
            float share = weights > 0f ? Math.Max(0, s.mobSpawnChance) / weights : 1f / usable;
            if (share <= 0f) { remainders[i] = -1f; continue; }
            float exact = total * share;
            counts[i] = (int)MathF.Floor(exact);
            remainders[i] = exact - counts[i];
            given += counts[i];
        }
        while (given < total)
        {
            int best = 0;
            for (int i = 1; i < remainders.Length; i++) if (remainders[i] > remainders[best]) best = i;
            counts[best]++;
            remainders[best] = -0.5f;
            given++;
        }
        for (int i = 0; i < counts.Length; i++)
            for (int k = 0; k < counts[i]; k++) mobsSpawnPool.Add(mobsSpawnSettings[i].mobTemplate!);
    }

    private IEnumerator SpawnRoutine()
    {
        // A zone open from the start activates in the level's first frame, before the level set-up puts
        // the hero on its spawn point: mobs released then would face, and be picked near, the origin.
        while (GameController.instance is { RoundStarted: false }) yield return null;
        if (spawnStartDelay > 0f) yield return Wait.Seconds(spawnStartDelay);
        while (mobsSpawnPool.Count > 0 && spawnPointsPool.Count > 0)
        {
            var point = PickPoint();
            if (point == null)
            {
                Log.Error("No spawn points! WTF!!??");
                yield break;
            }
            SpawnMob(point.Position);
            if (!reusableSpawnPoints) spawnPointsPool.Remove(point);
            if (minSpawnTimeout > 0f && maxSpawnTimeout > 0f) yield return Wait.Seconds(Rng.Range(minSpawnTimeout, maxSpawnTimeout));
        }
        spawnRoutine = null;
    }

    private Transform? PickPoint()
    {
        var list = spawnPointsPool;
        var hero = level?.MyPlayer;
        if (spawnRadiusFromPlayer > 0f && hero != null)
        {
            candidates.Clear();
            var h = hero.Transform.Position;
            float r2 = spawnRadiusFromPlayer * spawnRadiusFromPlayer;
            foreach (var p in spawnPointsPool)
                if (p != null && Vector3.DistanceSquared(p.Position, h) < r2) candidates.Add(p);
            if (candidates.Count >= MinPointsNearHero) list = candidates;
        }
        return list.Count == 0 ? null : list[Rng.Range(0, list.Count)];
    }

    /// <summary>Releases one mob of the pool at <paramref name="position"/>, facing the hero.</summary>
    public BaseBot? SpawnMob(Vector3 position)
    {
        if (mobsSpawnPool.Count == 0) return null;
        int pick = Rng.Range(0, mobsSpawnPool.Count);
        var template = mobsSpawnPool[pick];
        mobsSpawnPool.RemoveAt(pick);
        var bot = Release(template, position, showMobsSpawnParticles);
        if (bot != null) released.Add(bot);
        // The last release finishes the zone; the level is clear then only if that mob is already gone.
        level?.CheckCleared();
        return bot;
    }

    /// <summary>
    /// Makes one mob of <paramref name="template"/> at a floor point, turned to face the hero and raised
    /// by its spawn offset, with the spawn flare when asked; shared with the arena's waves.
    /// </summary>
    public static BaseBot? Release(Prefab template, Vector3 position, bool showEffect)
    {
        if (showEffect && GameController.instance?.poolManager?.TakeFromPool(MobSpawnEffect, null) is { } effect)
        {
            effect.Transform.Position = position;
            effect.SetActive(true);
            effect.GetComponent<ParticleSystem>()?.Play();
        }
        var rotation = Quaternion.Identity;
        if (GameController.instance?.MyPlayer is { } hero)
        {
            var look = MathUtil.Flat(hero.Transform.Position - position);
            if (look.LengthSquared() > 1e-8f) rotation = MathUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
        }
        // A dead mob of the same template, parked by the level, comes back before a new one is built.
        var mobs = GameController.instance?.MobPool;
        var reused = mobs?.Take(template);
        SceneObject mob;
        if (reused != null)
        {
            mob = reused.SceneObject;
            mob.Transform.SetPositionAndRotation(position, rotation);
            reused.PrepareReuse();
        }
        else
        {
            mob = SceneObject.Instantiate(template, position, rotation);
            if (mobs != null) mobs.Built++;
        }
        var bot = mob.GetComponent<BaseBot>();
        if (bot != null)
        {
            bot.Template ??= template;
            mob.Transform.Position = position + new Vector3(0f, bot.spawnOffset, 0f);
        }
        var agent = mob.GetComponent<NavMeshAgent>();
        if (agent != null) agent.Enabled = false;
        mob.SetActive(true);
        if (agent != null) agent.Enabled = true;
        reused?.Revive();
        return bot;
    }
}
