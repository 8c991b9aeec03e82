/*
 * Runs the animator in a headless host, stepping frames by hand and checking states, parameters
 * and delivered events. Most tests build the same small controller with MakeController, put it on
 * an object with Spawn, set parameters and then step. The first step after a parameter change only
 * takes the transition, so clip time is counted from the steps that follow. An EventLog on the
 * same object records the event names in order.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

/// <summary>Counts the animation events its object receives.</summary>
internal sealed class EventLog : Component, IAnimationEventReceiver
{
    public readonly List<string> Names = new();
    /// <summary>
    /// Called during delivery, after the name is recorded, so a test can change the animator in the
    /// middle of a frame's events.
    /// </summary>
    public Action<string>? OnEvent;
    public void OnAnimationEvent(string name) { Names.Add(name); OnEvent?.Invoke(name); }
}

public class AnimatorTests
{
    private static readonly int State = Animator.StringToHash("State");

    // Idle (0) <-> Shoot (2) on an integer "State"; Shoot runs at "ShootMultiplier".
    private static AnimatorController MakeController(AnimationClip? shoot = null)
    {
        // Idle is added first and is therefore the state an animator starts in. The zero durations
        // make each transition switch without a blend, so a test can name the state right after a
        // step.
        var c = new AnimatorController()
            .AddParameter("State", AnimatorParameterType.Int)
            .AddParameter("ShootMultiplier", AnimatorParameterType.Float, 1f)
            .AddParameter("Hit", AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f));
        var shootState = c.AddState("Shoot", shoot ?? new AnimationClip("Shoot", 0.5f).AddEvent("ShootEvent", 0.1f));
        shootState.SpeedParameter = "ShootMultiplier";
        var hit = c.AddState("Hit", new AnimationClip("Hit", 0.3f, loop: false));
        idle.AddTransition(shootState, new AnimatorCondition("State", ConditionMode.Equals, 2)).WithDuration(0f);
        shootState.AddTransition(idle, new AnimatorCondition("State", ConditionMode.NotEqual, 2)).WithDuration(0f);
        c.AddAnyStateTransition(hit, new AnimatorCondition("Hit", ConditionMode.If)).WithDuration(0f);
        // Has no condition: Hit returns to Idle once its clip has played to the end.
        hit.AddTransition(idle).WithExitTime(1f).WithDuration(0f);
        return c;
    }

    /// <summary>
    /// Both components are on the object, and the controller is set, before the object enters the
    /// world.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, EventLog Log) Spawn(RuntimeAnimatorController controller)
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("Hero");
        var animator = obj.AddComponent<Animator>(a => a.Controller = controller);
        var log = obj.AddComponent<EventLog>();
        host.World.Spawn(obj);
        return (host, animator, log);
    }

    [Theory]
    [InlineData(1f, 1f / 60f, 2)]   // 0.5 s clip: two cycles a second
    [InlineData(3f, 1f / 60f, 6)]   // a speed multiplier shortens the cycle
    [InlineData(2f, 0.1f, 4)]       // long frames skip over the event time yet deliver every cycle
    [InlineData(25f, 0.1f, 50)]     // several cycles inside one frame
    [InlineData(0f, 1f / 60f, 0)]   // a stopped clip fires nothing
    public void ShootEvent_FiresOncePerCycle_AtTheStateSpeed(float multiplier, float dt, int expected)
    {
        var (host, animator, log) = Spawn(MakeController());
        animator.SetFloat("ShootMultiplier", multiplier);
        animator.SetInteger(State, 2);
        host.Step(1, dt); // idle -> shoot
        Assert.True(animator.GetCurrentStateInfo().IsName("Shoot"));
        // Enough frames for one second. Rounding matters because 1 / (1/60) may come out just
        // under 60 as a float, and a plain cast would lose a frame. At multiplier 25, each 0.1 s
        // frame covers 2.5 s of clip, or 5 cycles, so 10 frames give 50 events.
        int frames = (int)MathF.Round(1f / dt);
        host.Step(frames, dt);
        Assert.Equal(expected, log.Names.Count(n => n == "ShootEvent"));
    }

    [Fact]
    public void ShootEvent_StopsAtOnce_WhenTimeScaleIsZeroOrAnimatorDisabled()
    {
        var (host, animator, log) = Spawn(MakeController());
        animator.SetInteger(State, 2);
        host.Step(8); // 0.117 s into the shoot state: its event at 0.1 s has fired
        host.World.Time.TimeScale = 0f;
        // Each pair of a stop and 60 steps lasts a second, in which a running clip would fire two
        // more events. Time scale is restored before the second pair so that only the disabled
        // animator holds the clip.
        host.Step(60);
        host.World.Time.TimeScale = 1f;
        animator.Enabled = false;
        host.Step(60);
        Assert.Single(log.Names);
        // The clip should still stand at 0.117 / 0.5, about 0.23 of its length.
        Assert.True(animator.GetCurrentStateInfo().NormalizedTime < 0.3f);
    }

    [Fact]
    public void OverrideSet_ReplacesClipByName_WithItsOwnLengthAndEvents()
    {
        var baseController = MakeController();
        var overrides = new AnimatorOverrideController(baseController);
        var rifleShoot = new AnimationClip("RifleShoot", 0.25f).AddEvent("ShootEvent", 0.05f);
        overrides["Shoot"] = rifleShoot;
        var (host, animator, log) = Spawn(overrides);

        animator.SetInteger(State, 2);
        host.Step(1, 0.01f);
        Assert.Equal(0.25f, animator.GetCurrentStateInfo().Length);
        // One second over a 0.25 s clip is four cycles, with events at 0.05, 0.30, 0.55 and 0.80
        // s. The base clip would have fired only twice, so the count shows that the replacement's
        // length and event are used.
        host.Step(100, 0.01f);
        Assert.Equal(4, log.Names.Count);
        Assert.Contains(rifleShoot, overrides.AnimationClips);
        Assert.DoesNotContain(overrides.AnimationClips, c => c.Name == "Shoot");

        var pairs = new List<KeyValuePair<AnimationClip, AnimationClip?>>();
        overrides.GetOverrides(pairs);
        Assert.Same(rifleShoot, pairs.Single(p => p.Key.Name == "Shoot").Value);
        // A clip without a replacement is still listed, paired with null.
        Assert.Null(pairs.Single(p => p.Key.Name == "Idle").Value);
    }

    [Fact]
    public void Controller_SwappedForOverrideSet_KeepsParameterValuesOfTheSameBase()
    {
        var baseController = MakeController();
        var (host, animator, _) = Spawn(baseController);
        animator.SetFloat("ShootMultiplier", 2.5f);
        // Wraps the very controller already in use. The value 2.5 differs from the default of 1,
        // so a reset during the swap would show.
        animator.Controller = new AnimatorOverrideController(baseController);
        host.Step();
        Assert.Equal(2.5f, animator.GetFloat("ShootMultiplier"));
    }

    [Fact]
    public void ResetState_StartsOverInTheDefaultState_WithEveryParameterAtItsDefault()
    {
        var (host, animator, _) = Spawn(MakeController());
        animator.SetInteger(State, 2);
        animator.SetFloat("ShootMultiplier", 3f);
        host.Step(20);
        Assert.True(animator.GetCurrentStateInfo().IsName("Shoot"));
        // Set after the last step, so no transition has consumed it and ResetState itself has to
        // clear it.
        animator.SetTrigger("Hit");

        animator.ResetState();
        var info = animator.GetCurrentStateInfo();
        Assert.True(info.IsName("Idle"));
        Assert.Equal(0f, info.NormalizedTime);
        Assert.Equal(0, animator.GetInteger(State));
        Assert.Equal(1f, animator.GetFloat("ShootMultiplier"));
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("Hit")));
        // And it plays on from there as a new one does.
        host.Step();
        // A leftover State of 2 or a pending Hit would have moved the animator out of Idle in this
        // step.
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void Trigger_FiresItsTransitionOnce_AndExitTimeLeavesANonLoopingClip()
    {
        var (host, animator, _) = Spawn(MakeController());
        host.Step();
        animator.SetTrigger("Hit");
        host.Step();
        Assert.True(animator.GetCurrentStateInfo().IsName("Hit"));
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("Hit")));
        host.Step(10); // 0.17 s into a 0.3 s clip
        Assert.True(animator.GetCurrentStateInfo().IsName("Hit"));
        // Now 20 steps, about 0.33 s, have passed since Hit began, which is beyond the 0.3 s clip,
        // so the exit time is reached.
        host.Step(10);
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void NonLoopingEvent_AtTheClipEnd_FiresExactlyOnce()
    {
        var c = new AnimatorController();
        // Events sit on both ends of the clip, where a time-range check could easily miss one or
        // deliver it twice. The 6 s of stepping go far past the end to catch repeats.
        c.AddState("Die", new AnimationClip("Die", 0.3f, loop: false).AddEvent("Start", 0f).AddEvent("End", 0.3f));
        var (host, _, log) = Spawn(c);
        host.Step(60, 0.1f);
        Assert.Equal(new[] { "Start", "End" }, log.Names);
    }

    [Fact]
    public void EventReceiver_SwitchingState_StopsTheRestOfTheOldStatesEvents()
    {
        var c = new AnimatorController();
        var a = c.AddState("A", new AnimationClip("A", 1f).AddEvent("First", 0.02f).AddEvent("Second", 0.05f));
        c.AddState("B", new AnimationClip("B", 1f));
        var (host, animator, log) = Spawn(c);
        // Switches state from inside the delivery of First, while Second is still due in the same
        // frame.
        log.OnEvent = n => { if (n == "First") animator.Play("B"); };
        host.Step(1, 0.1f); // one frame covers both event times
        Assert.Equal(new[] { "First" }, log.Names);
        Assert.True(animator.GetCurrentStateInfo().IsName("B"));
    }

    [Fact]
    public void Parameter_UnknownOrOfWrongType_IsLoggedOnceAndIgnored()
    {
        var (host, animator, _) = Spawn(MakeController());
        Log.Captured = new();
        try
        {
            animator.SetInteger("Nope", 1);
            animator.SetInteger("Nope", 2);
            animator.SetBool(State, true);
            host.Step();
            Assert.Equal(0, animator.GetInteger(State));
            // Two warnings for three bad calls: the repeated unknown name counts once, and setting
            // the integer State as a bool counts once.
            Assert.Equal(2, Log.Captured.Count(l => l.Level == LogLevel.Warning));
            animator.LogWarnings = false;
            animator.SetTrigger("Other");
            // Counts entries of every level, so the unknown trigger must add nothing at all while
            // LogWarnings is off.
            Assert.Equal(2, Log.Captured.Count);
        }
        finally { Log.Captured = null; }
    }
}
