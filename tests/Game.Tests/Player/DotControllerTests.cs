/*
 * Tests the controller that applies damage over time. The constructor spawns a controller in a
 * headless world, and a private target records each tick with its game time and each request to
 * start particles. Tests hand effects to the controller, advance the clock in fixed small steps,
 * and compare the recorded ticks with the effect's duration and interval. The effect record is
 * changed as it runs, since its timer counts down, so the tests make new ones instead of sharing
 * them between cases.
 */
using Engine;

namespace Game.Tests.Player;

public sealed class DotControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DotController _dots;

    public DotControllerTests()
    {
        var o = new SceneObject("Level");
        _dots = o.AddComponent<DotController>();
        _host.World.Spawn(o);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Records every tick with its game time, and every request to start particles.</summary>
    private sealed class Target : IDotable, IDamageable
    {
        public readonly List<(float Time, float Damage, DotType Type)> Ticks = new();
        public readonly List<DotType> Particles = new();
        public bool IsKilled { get; set; }
        public bool IsOnScreen => true;
        public Transform? transform => null;
        public void ApplyDamage(float damage, bool isCrit, IDamageable? potentialKiller) { }
        /// <summary>
        /// The time is stored because the tests check when damage arrives, not only how often.
        /// </summary>
        public void ApplyDotDamage(float damage, DotType type, Color? damageColor = null) => Ticks.Add((Engine.Time.GameTime, damage, type));
        public void PlayDotParticle(bool play, DotType type) { if (play) Particles.Add(type); }
    }

    private static Dot Make(DotType type, float timer = 3f, float between = 1f, float damage = 5f) =>
        new() { type = type, timer = timer, timeBetweenDamage = between, damage = damage };

    /// <summary>
    /// Twenty steps of 0.05 s make a second, so 6 s is 120 steps. Ticks one second apart are
    /// therefore seen well within the tenth that the timing test allows.
    /// </summary>
    private void Seconds(float s) => _host.Step((int)MathF.Round(s * 20f), 0.05f);

    [Fact]
    public void ASecondEffectOfAKind_TakesTheFirstsPlace_WithoutNewParticles_WhileAnotherKindIsAdded()
    {
        var target = new Target();
        var first = Make(DotType.Poison);
        var second = Make(DotType.Poison, damage: 9f);
        _dots.DotTarget(target, first);
        _dots.DotTarget(target, second);
        // Compares the record itself, not its values: the second effect must replace the first,
        // neither merging with it nor standing beside it.
        Assert.Same(second, Assert.Single(_dots.dotedTargets[target]).dot);
        Assert.Equal(new[] { DotType.Poison }, target.Particles);

        _dots.DotTarget(target, Make(DotType.Burn));
        Assert.Equal(new[] { DotType.Poison, DotType.Burn }, _dots.dotedTargets[target].Select(d => d.dot.type));
        Assert.Equal(new[] { DotType.Poison, DotType.Burn }, target.Particles);

        _dots.UnDotTarget(target, DotType.Poison);
        Assert.Equal(DotType.Burn, Assert.Single(_dots.dotedTargets[target]).dot.type);
        // Without a type the call removes whatever is left, and the target's own entry goes with
        // its last effect.
        _dots.UnDotTarget(target);
        Assert.Empty(_dots.dotedTargets);
    }

    [Fact]
    public void ThreeSecondsOneSecondApart_TicksThreeTimes_AtOneTwoAndThreeSeconds()
    {
        var target = new Target();
        float start = Engine.Time.GameTime;
        _dots.DotTarget(target, Make(DotType.Bleed));
        // Runs for twice the effect's length, so a fourth tick would be caught.
        Seconds(6f);
        Assert.Equal(3, target.Ticks.Count);
        for (int i = 0; i < 3; i++) Assert.Equal(i + 1f, target.Ticks[i].Time - start, 1);
        Assert.All(target.Ticks, t => Assert.Equal((5f, DotType.Bleed), (t.Damage, t.Type)));
    }

    [Fact]
    public void TargetsCarryingOneRecord_ShareItsTime()
    {
        var a = new Target();
        var b = new Target();
        var shared = Make(DotType.Burn, timer: 10f);
        _dots.DotTarget(a, shared);
        _dots.DotTarget(b, shared);
        Seconds(15f);
        // The timer lives in the shared record and each target's tick uses up part of it. Ten
        // seconds at one-second intervals thus give ten ticks between both targets, not ten each.
        Assert.Equal(10, a.Ticks.Count + b.Ticks.Count);
        Assert.True(shared.timer <= 0f);
    }

    [Fact]
    public void AKilledTarget_DropsItsEffects_AndLeavesTheSharedTimeToTheOthers()
    {
        var dead = new Target();
        var alive = new Target();
        var shared = Make(DotType.Poison, timer: 4f);
        _dots.DotTarget(dead, shared);
        _dots.DotTarget(alive, shared);
        // Killed before the first step, so no tick can reach it. The other target then gets all
        // four ticks of the 4 s timer, which shows that the dead one used up none of it.
        dead.IsKilled = true;
        Seconds(6f);
        Assert.Empty(dead.Ticks);
        Assert.Equal(4, alive.Ticks.Count);
        Assert.False(_dots.dotedTargets.ContainsKey(dead));
        // Nor does a dead target take a new effect.
        _dots.DotTarget(dead, Make(DotType.Burn));
        Assert.False(_dots.dotedTargets.ContainsKey(dead));
    }

    /// <summary>
    /// NaN has its own row because every ordering comparison with it is false, so a plain test for
    /// "zero or less" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void AnEffectWithoutATickInterval_IsRefusedWithAnError(float between)
    {
        TestLog.Expect("seconds between ticks is ignored");
        var target = new Target();
        _dots.DotTarget(target, Make(DotType.Poison, between: between));
        Seconds(1f);
        Assert.Empty(target.Ticks);
        Assert.Empty(_dots.dotedTargets);
    }
}
