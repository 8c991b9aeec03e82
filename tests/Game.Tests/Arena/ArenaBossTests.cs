using Engine;

namespace Game.Tests.Arena;

/// <summary>The arena's bosses: one after the last wave of each phase, in turn, and the next phase waits for it.</summary>
public sealed class ArenaBossTests
{
    /// <summary>A boss stand-in that lives (counts in the level's targets) until it is hit.</summary>
    private sealed class StandInBoss : Component, IDamageable
    {
        public string Kind = "";
        public bool IsKilled { get; private set; }
        public bool IsOnScreen => true;
        Transform? IDamageable.transform => Transform;

        protected override void Awake()
        {
            GameController.instance!.AddTarget(this);
        }

        public void ApplyDamage(float damage, bool isCrit, IDamageable? potentialKiller)
        {
            IsKilled = true;
            GameController.instance!.RemoveTarget(this, killed: true);
        }
    }

    private static Prefab Boss(string kind) => new(kind, () =>
    {
        var o = new SceneObject(kind);
        o.AddComponent<StandInBoss>(b => b.Kind = kind);
        return o;
    });

    [Fact]
    public void APhasesEnd_BringsTheNextBossInTurn_AndTheNewPhaseWaitsUntilItFalls()
    {
        using var rig = new ArenaRig(waves: 2, mobsCount: 4, new[] { (50, 0f) });
        rig.Waves.phaseBosses.Add(Boss("First"));
        rig.Waves.phaseBosses.Add(Boss("Second"));

        Assert.Equal((1, 1), Pick(rig.NextWave()));
        Assert.Equal((2, 1), Pick(rig.NextWave()));
        // The phase's last wave is out: its boss comes, and nothing more while it stands.
        Assert.True(rig.Host.StepUntil(() => rig.Waves.BossesReleased == 1, 2000), "no boss at the end of the first phase");
        Assert.Empty(rig.Waves.mobsSpawnPool);
        rig.Host.StepSeconds(5f);
        Assert.Equal((2, 1), (rig.Waves.WaveNum, rig.Waves.PhaseNum));
        Assert.False(rig.Waves.IsCountingDown);
        var first = Living(rig);
        Assert.Equal("First", first.Kind);

        first.ApplyDamage(1f, false, null);
        Assert.Equal((1, 2), Pick(rig.NextWave()));
        Assert.Equal(1, rig.Waves.BossesReleased);
        Assert.Equal((2, 2), Pick(rig.NextWave()));
        Assert.True(rig.Host.StepUntil(() => rig.Waves.BossesReleased == 2, 2000), "no boss at the end of the second phase");
        Assert.Equal("Second", Living(rig).Kind);
    }

    private static (int, int) Pick((int Wave, int Phase, int Pool) w) => (w.Wave, w.Phase);

    private static StandInBoss Living(ArenaRig rig) =>
        Assert.Single(rig.Game.targets.OfType<StandInBoss>(), b => !b.IsKilled);
}
