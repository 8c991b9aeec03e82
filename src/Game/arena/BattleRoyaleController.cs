using System.Numerics;
using Engine;

/// <summary>One authored wave: its size before the kinds' chances, and where its mobs may appear.</summary>
[Serializable]
public sealed class WaveSettings
{
    public int mobsCount;
    public List<Transform?> mobSpawnPoints = new();
}

/// <summary>One kind of arena mob: its chance in percent of a wave's size, and the points added per wave after a phase's first.</summary>
[Serializable]
public sealed class MobSpawnSettings
{
    public Prefab? mobTemplate;
    public int baseSpawnChance;
    public float spawnChanceChangingPerWave;
}

/// <summary>
/// The arena's endless waves. Mobs come out one by one close to the hero so the fight stays in view,
/// and a wave begins only once the last one is cleared, after a countdown. The authored list is short,
/// so it loops: each loop raises the phase, which is what keeps later waves harder. From the second
/// wave on the zone shrinks a step per wave. Plain timers in the frame step drive the countdown and
/// the releases instead of routines, so a long run allocates nothing between spawns.
/// </summary>
public sealed class BattleRoyaleController : Component, IUpdate
{
    /// <summary>More points than this near the hero, and the pick is among them; else among all of the wave's points.</summary>
    public const int NearPointsNeeded = 5;

    public static BattleRoyaleController? instance
    {
        get => RunLocal<InstanceSlot<BattleRoyaleController>>.State.Value;
        private set => RunLocal<InstanceSlot<BattleRoyaleController>>.State.Value = value;
    }

    public RoyaleZoneController? zoneController;
    public List<WaveSettings> wavesSettings = new();
    public List<MobSpawnSettings> mobsSpawnSettings = new();
    public float newWaveStartTime = 3f;
    public float spawnRadiusFromPlayer = 15f;
    public float mobMinSpawnTime = 1f;
    public float mobMaxSpawnTime = 2f;
    public float nextMobSpawnTime;
    public bool firstWaveInGame = true;
    public List<Prefab> mobsSpawnPool = new();
    /// <summary>
    /// How much bigger each phase after the first makes every wave (0.5: the second phase's waves have
    /// half as many mobs again), so the repeated list gets harder. 0 repeats the phases alike.
    /// </summary>
    public float phaseSizeGrowth;
    /// <summary>No mob appears closer to the hero than this, so none lands on it.</summary>
    public float minSpawnDistanceToHero = 4f;
    /// <summary>Bosses that end a phase, in turn: once the phase's last wave is cleared, one comes before the next phase begins.</summary>
    public List<Prefab> phaseBosses = new();

    /// <summary>The boss of the phase ending now, from its release; none before.</summary>
    public BaseBot? PhaseBoss { get; private set; }
    public int BossesReleased { get; private set; }
    private bool phaseBossCalled;

    public int PhaseNum { get; set; }
    public int WaveNum { get; set; }

    /// <summary>Mobs of the wave still to come plus the living ones.</summary>
    public int CountMobsLefs => mobsSpawnPool.Count + ((level ?? GameController.instance)?.targets.Count ?? 0);

    /// <summary>True from the wave's start to its countdown's end (the next-wave step).</summary>
    public bool IsCountingDown => stage != Stage.Fighting;
    public bool IsSpawning => spawning;

    /// <summary>Every mob this arena has released, in order (for tests and the benchmark).</summary>
    public int SpawnedCount { get; private set; }

    private enum Stage { WaitingForLevel, CountingDown, Fighting }

    private Stage stage = Stage.WaitingForLevel;
    private float countdownEnd;
    private bool spawning;
    private float nextSpawnStep;
    private readonly List<BaseBot> released = new();
    private GameController? level;
    private readonly List<Transform> candidates = new();
    private bool heroDownSeen;
    private bool noWavesLogged;

    protected override void Awake()
    {
        instance = this;
        StartNextWave();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        spawning = false;
    }

    protected override void OnEnable() => ListenToLevel();

    protected override void OnDisable()
    {
        if (level != null) level.MobKilled -= CountKill;
        level = null;
    }

    protected override void Start() => ListenToLevel();

    private void ListenToLevel()
    {
        if (level != null) return;
        level = GameController.instance;
        if (level != null) level.MobKilled += CountKill;
    }

    public void SetNextMobSpawnTIme() => nextMobSpawnTime = Rng.Range(mobMinSpawnTime, mobMaxSpawnTime);

    private void StartNextWave()
    {
        spawning = false;
        stage = Stage.WaitingForLevel;
    }

    public void Update()
    {
        var game = level ?? GameController.instance;
        var hero = game?.MyPlayer;
        if (hero != null && hero.IsKilled)
        {
            // The run is over while the hero is down: no countdown, no new mobs.
            if (!heroDownSeen) ArenonHudController.instance?.StopTimer();
            heroDownSeen = true;
            return;
        }
        heroDownSeen = false;

        switch (stage)
        {
            case Stage.WaitingForLevel:
                if (game == null || !game.LevelLoaded) return;
                BeginWave();
                stage = Stage.CountingDown;
                CountDown();
                return;
            case Stage.CountingDown:
                CountDown();
                return;
        }

        if (mobsSpawnPool.Count == 0)
        {
            if (game != null && game.targets.Count > 0) return;
            if (!phaseBossCalled && WaveNum == wavesSettings.Count && phaseBosses.Count > 0) ReleasePhaseBoss();
            else StartNextWave();
            return;
        }
        if (!spawning)
        {
            spawning = true;
            nextSpawnStep = Time.GameTime;
        }
        StepSpawning();
    }

    private void BeginWave()
    {
        phaseBossCalled = false;
        WaveNum++;
        if (!firstWaveInGame) zoneController?.NextZoneStage(newWaveStartTime);
        // Drawn from the first countdown on, so the player sees where the safe circle is before it hurts.
        else zoneController?.zone?.SetActive(true);
        if (WaveNum > wavesSettings.Count) WaveNum = 1;
        var hud = ArenonHudController.instance;
        hud?.SetWaveCount(WaveNum);
        if (WaveNum == 1)
        {
            PhaseNum++;
            hud?.SetPhaseCount(PhaseNum);
        }
        countdownEnd = Time.GameTime + newWaveStartTime;
    }

    private void CountDown()
    {
        float remaining = countdownEnd - Time.GameTime;
        var hud = ArenonHudController.instance;
        if (remaining > 0f)
        {
            if (!firstWaveInGame) hud?.SetPreRoundLabel((int)remaining, WaveNum);
            return;
        }
        if (firstWaveInGame)
        {
            zoneController?.ActivateZone();
            firstWaveInGame = false;
            // The run starts with its first wave: kills and timer from zero.
            hud?.ResetAll();
            hud?.StartTimer();
        }
        else hud?.SetPreRoundLabel(-1, WaveNum);
        FillPool();
        SetNextMobSpawnTIme();
        if (hud != null)
        {
            hud.mobsInCurrentWave = mobsSpawnPool.Count;
            hud.killsCountInWave = 0;
        }
        stage = Stage.Fighting;
    }

    /// <summary>Each kind's share of the wave's size: (chance + change × (wave − 1)) percent, rounded down.</summary>
    private void FillPool()
    {
        mobsSpawnPool.Clear();
        var wave = CurrentWave;
        if (wave == null)
        {
            // Once: an arena without waves would say so every few seconds for as long as it runs.
            if (!noWavesLogged) Log.Error($"BattleRoyaleController '{Name}' has no settings for wave {WaveNum}; its waves are empty. Author at least one wave.");
            noWavesLogged = true;
            return;
        }
        float size = wave.mobsCount * (1f + MathF.Max(0f, phaseSizeGrowth) * Math.Max(0, PhaseNum - 1));
        foreach (var kind in mobsSpawnSettings)
        {
            if (kind.mobTemplate == null) continue;
            float n = (kind.spawnChanceChangingPerWave * (WaveNum - 1) + kind.baseSpawnChance) / 100f * size;
            // A small tolerance: 60 % of 10 is 6 mobs, not the 5.9999 floats may make of it.
            int count = n > 0f ? (int)(n + 1e-4f) : 0;
            for (int i = 0; i < count; i++) mobsSpawnPool.Add(kind.mobTemplate);
        }
    }

    private WaveSettings? CurrentWave => WaveNum >= 1 && WaveNum <= wavesSettings.Count ? wavesSettings[WaveNum - 1] : null;

    /// <summary>
    /// The release: the drawn pause counts down in whole seconds, so the real pause is the draw rounded
    /// up; then one mob, a new draw, and a frame's wait.
    /// </summary>
    private void StepSpawning()
    {
        // A hundredth of a second of slack: game time is a sum of frame times and must not miss a whole second by a rounding.
        if (Time.GameTime + 0.005f < nextSpawnStep) return;
        if (nextMobSpawnTime > 0f)
        {
            nextMobSpawnTime -= 1f;
            nextSpawnStep = Time.GameTime + 1f;
            return;
        }
        if (mobsSpawnPool.Count == 0) return;
        if (PickSpawnPoint() is { } point) SpawnMob(point);
        else
        {
            Log.Error($"BattleRoyaleController '{Name}': wave {WaveNum} has no spawn points; its mobs are dropped. Give every wave points.");
            mobsSpawnPool.Clear();
        }
        SetNextMobSpawnTIme();
        nextSpawnStep = 0f;
    }

    private Vector3? PickSpawnPoint()
    {
        var wave = CurrentWave;
        if (wave == null) return null;
        var hero = level?.MyPlayer;
        var h = hero?.Transform.Position ?? Vector3.Zero;
        float near2 = spawnRadiusFromPlayer * spawnRadiusFromPlayer;
        float tooClose2 = minSpawnDistanceToHero * minSpawnDistanceToHero;
        candidates.Clear();
        foreach (var p in wave.mobSpawnPoints)
        {
            if (p == null) continue;
            float d2 = Vector3.DistanceSquared(MathUtil.Flat(p.Position), MathUtil.Flat(h));
            if (d2 < near2 && (hero == null || d2 >= tooClose2)) candidates.Add(p);
        }
        if (candidates.Count <= NearPointsNeeded)
        {
            candidates.Clear();
            foreach (var p in wave.mobSpawnPoints)
                if (p != null && (hero == null || Vector3.DistanceSquared(MathUtil.Flat(p.Position), MathUtil.Flat(h)) >= tooClose2)) candidates.Add(p);
        }
        if (candidates.Count == 0)
        {
            // Every point is at the hero's feet (a tiny arena): the farthest one is the fairest.
            Transform? far = null;
            float best = -1f;
            foreach (var p in wave.mobSpawnPoints)
            {
                if (p == null) continue;
                float d2 = Vector3.DistanceSquared(p.Position, h);
                if (d2 > best) { best = d2; far = p; }
            }
            return far?.Position;
        }
        return candidates[Rng.Range(0, candidates.Count)].Position;
    }

    /// <summary>Releases a random mob of the pool at <paramref name="position"/>, facing the hero.</summary>
    public BaseBot? SpawnMob(Vector3 position)
    {
        if (mobsSpawnPool.Count == 0) return null;
        int pick = Rng.Range(0, mobsSpawnPool.Count);
        var template = mobsSpawnPool[pick];
        mobsSpawnPool.RemoveAt(pick);
        var bot = MobsSpawnZone.Release(template, position, showEffect: true);
        SpawnedCount++;
        if (bot != null) released.Add(bot);
        return bot;
    }

    /// <summary>The phase's boss, at a wave point away from the hero; the next wave waits until it and every other mob are down.</summary>
    private void ReleasePhaseBoss()
    {
        phaseBossCalled = true;
        var template = phaseBosses[Math.Max(0, PhaseNum - 1) % phaseBosses.Count];
        if (PickSpawnPoint() is not { } point) return;
        var bot = MobsSpawnZone.Release(template, point, showEffect: true);
        PhaseBoss = bot;
        BossesReleased++;
        SpawnedCount++;
        if (bot != null) released.Add(bot);
    }

    /// <summary>An arena mob that has died counts once as a kill on the interface (which makes the mobs-left count fall).</summary>
    private void CountKill(IDamageable mob)
    {
        if (mob is BaseBot bot && released.Remove(bot)) ArenonHudController.instance?.IncreaseKills();
        // Mobs destroyed without dying are let go here too, so the list stays as short as the wave.
        for (int i = released.Count - 1; i >= 0; i--)
            if (released[i].IsDestroyed || !released[i].SceneObject.IsAlive) released.RemoveAt(i);
    }
}
