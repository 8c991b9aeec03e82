using System.Numerics;
using Content.Arena;
using Engine;

namespace Game.Tests.Arena;

/// <summary>
/// A bare arena without the game around it: a level controller that does no set-up, the arena's
/// interface, a wave controller over stand-in mobs (empty objects, which never count as living, so a
/// wave ends as soon as it is all out) and a ring of spawn points.
/// </summary>
internal sealed class ArenaRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly GameController Game;
    public readonly ArenonHudController Hud;
    public readonly BattleRoyaleController Waves;
    public readonly List<Vector3> SpawnedAt = new();
    public readonly List<float> SpawnedTimes = new();

    public ArenaRig(int waves, int mobsCount, (int Chance, float PerWave)[] kinds, float newWaveStartTime = 0.1f,
        float minSpawn = 0f, float maxSpawn = 0f, float phaseGrowth = 0f, int firstWave = 0, bool firstWaveInGame = true)
    {
        Rng.InitState(3);
        var level = new SceneObject("GameController");
        Game = level.AddComponent<GameController>(g => g.Enabled = false);
        Host.World.Spawn(level);
        Game.RoundStarted = true;
        Hud = Host.World.Spawn(ArenaHudContent.Build()).GetComponent<ArenonHudController>()!;

        var stand = new Prefab("StandIn", () =>
        {
            var o = new SceneObject("StandIn");
            o.AddComponent<Recorder>(r => r.Rig = this);
            return o;
        });
        var arena = new SceneObject("Arena");
        var points = new List<Transform?>();
        for (int i = 0; i < 12; i++)
        {
            var p = new SceneObject("Point");
            p.Transform.SetParent(arena.Transform, false);
            float a = i * MathF.PI / 6f;
            p.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 8f, 0f, MathF.Sin(a) * 8f);
            points.Add(p.Transform);
        }
        Waves = arena.AddComponent<BattleRoyaleController>(b =>
        {
            b.newWaveStartTime = newWaveStartTime;
            b.mobMinSpawnTime = minSpawn;
            b.mobMaxSpawnTime = maxSpawn;
            b.phaseSizeGrowth = phaseGrowth;
            b.WaveNum = firstWave;
            b.firstWaveInGame = firstWaveInGame;
            for (int w = 0; w < waves; w++)
            {
                var wave = new WaveSettings { mobsCount = mobsCount };
                wave.mobSpawnPoints.AddRange(points);
                b.wavesSettings.Add(wave);
            }
            foreach (var (chance, perWave) in kinds)
                b.mobsSpawnSettings.Add(new MobSpawnSettings { mobTemplate = stand, baseSpawnChance = chance, spawnChanceChangingPerWave = perWave });
        });
        Host.World.Spawn(arena);
    }

    /// <summary>Steps until the next wave's mobs are drawn; returns (wave, phase, pool size).</summary>
    public (int Wave, int Phase, int Pool) NextWave(int maxFrames = 2000)
    {
        // Out of the current wave first, then to the end of the next countdown.
        Assert.True(Host.StepUntil(() => Waves.IsCountingDown, maxFrames), "the wave never ended");
        Assert.True(Host.StepUntil(() => !Waves.IsCountingDown, maxFrames), "the countdown never ended");
        return (Waves.WaveNum, Waves.PhaseNum, Hud.mobsInCurrentWave);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Notes where and when each stand-in mob appeared.</summary>
    private sealed class Recorder : Component
    {
        public ArenaRig? Rig;

        protected override void Awake()
        {
            Rig!.SpawnedAt.Add(Transform.Position);
            Rig.SpawnedTimes.Add(Time.GameTime);
        }
    }
}
