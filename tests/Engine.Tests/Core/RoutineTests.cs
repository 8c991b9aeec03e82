/*
 * Checks when routines start, wait, resume and stop, by stepping a headless world and recording
 * what their bodies did. Make supplies a host and a spawned owner; the bodies are small iterators
 * that write to a list or raise a counter. StartRoutine runs a body up to its first yield straight
 * away, before any Step, so a body that ticks each frame has four ticks after three steps. The
 * expected numbers depend on that first tick.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Owner : Component { }

    /// <summary>
    /// Spawns the object but runs no frame, so tests begin before frame 1.
    /// </summary>
    private static (HeadlessHost Host, Owner Owner) Make()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Owner");
        var c = o.AddComponent<Owner>();
        host.World.Spawn(o);
        return (host, c);
    }

    /// <summary>
    /// The two entries show which side of the wait the routine has reached.
    /// </summary>
    private static IEnumerator Mark(List<string> log, string name, Wait wait)
    {
        log.Add(name + ".begin");
        yield return wait;
        log.Add(name + ".end");
    }

    [Fact]
    public void TimeScaleZero_StopsGameTimeWaits_WhileRealTimeWaitsGoOn()
    {
        var (host, owner) = Make();
        var log = new List<string>();
        owner.StartRoutine(Mark(log, "game", Wait.Seconds(0.5f)));
        owner.StartRoutine(Mark(log, "real", Wait.RealSeconds(0.5f)));
        Assert.Equal(new[] { "game.begin", "real.begin" }, log); // the first stretch runs at once
        host.World.Time.TimeScale = 0f;
        host.StepSeconds(1f);
        Assert.Equal(new[] { "game.begin", "real.begin", "real.end" }, log);
        // Time was stopped before the first frame, so game time must be exactly 0.
        Assert.Equal(0f, host.World.Time.GameTime);
        Assert.Equal(0, host.World.Time.FixedStepsThisFrame);
        host.World.Time.TimeScale = 1f;
        // Slightly more than the 0.5 s wait, so rounding to whole frames cannot leave it
        // unfinished.
        host.StepSeconds(0.55f);
        Assert.Contains("game.end", log);
    }

    /// <summary>
    /// The counts sit on either side of half a second at about 60 frames a second: 29 / 60 = 0.483
    /// and 31 / 60 = 0.517. Exactly 30 would hang on float rounding.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 29, false)]
    [InlineData(0.5f, 31, true)]
    public void WaitSeconds_ResumesOnceItsGameTimeHasPassed(float seconds, int frames, bool expectedDone)
    {
        var (host, owner) = Make();
        var log = new List<string>();
        owner.StartRoutine(Mark(log, "r", Wait.Seconds(seconds)));
        host.Step(frames);
        Assert.Equal(expectedDone, log.Contains("r.end"));
    }

    [Fact]
    public void YieldNull_WaitsExactlyOneFrame_AndNestedRoutinesRunInline()
    {
        var (host, owner) = Make();
        var frames = new List<int>();
        IEnumerator Inner()
        {
            frames.Add(Time.FrameCount);
            yield return null;
            frames.Add(Time.FrameCount);
        }
        IEnumerator Outer()
        {
            yield return null;
            yield return Inner();
            frames.Add(Time.FrameCount);
        }
        owner.StartRoutine(Outer());
        host.Step(4);
        // Outer resumes in frame 1 and enters Inner at once, which notes 1. Inner resumes in frame
        // 2 and notes 2, and Outer goes on in that same frame with the second 2. A nested routine
        // that cost a frame to enter or leave would raise these numbers.
        Assert.Equal(new[] { 1, 2, 2 }, frames);
    }

    [Fact]
    public void Routines_StopWithTheirOwner_WhenSwitchedOffOrDestroyed_AndByHandle()
    {
        var (host, owner) = Make();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        owner.StartRoutine(Tick());
        host.Step(3);
        // One tick at the start and one for each of three steps.
        Assert.Equal(4, ticks);
        owner.SceneObject.SetActive(false);
        host.Step(3);
        Assert.Equal(4, ticks);

        owner.SceneObject.SetActive(true);
        var handle = owner.StartRoutine(Tick());
        host.Step(2);
        owner.StopRoutine(handle);
        host.Step(2);
        // The new routine adds one tick at its start and two in the steps, 4 + 3 = 7. More would
        // mean that switching the object on had revived the old routine, or that the handle had
        // not stopped the new one.
        Assert.Equal(7, ticks);
        Assert.True(handle.IsDone);

        owner.StartRoutine(Tick());
        SceneObject.Destroy(owner.SceneObject);
        host.Step(3);
        Assert.Equal(9, ticks); // destruction waits for the end of the frame, so one more tick

        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void PausableRoutines_WaitWhileTheirObjectIsOff_EvenUnderAParent_AndStopWhenItIsDestroyed()
    {
        var (host, owner) = Make();
        var parent = new SceneObject("Parent");
        host.World.Spawn(parent);
        owner.Transform.SetParent(parent.Transform);
        int paused = 0, plain = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        var lasting = owner.StartPausableRoutine(Count(() => paused++));
        owner.StartRoutine(Count(() => plain++));
        host.Step(2);
        // Both tick once at the start and once in each of two steps.
        Assert.Equal((3, 3), (paused, plain));

        // Switched off through its parent: the plain one is gone, the pausable one only waits.
        parent.SetActive(false);
        host.Step(3);
        Assert.Equal((3, 3), (paused, plain));
        Assert.False(lasting.IsDone);
        parent.SetActive(true);
        host.Step(2);
        // Two more ticks for two steps: the pausable routine neither catches up on the three
        // frames it missed nor ticks in SetActive itself.
        Assert.Equal((5, 3), (paused, plain));

        SceneObject.Destroy(owner.SceneObject);
        host.Step(2);
        Assert.True(lasting.IsDone);
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void WaitUntil_AndWaitingForAnotherRoutine_ResumeWhenDone()
    {
        var (host, owner) = Make();
        bool flag = false;
        var log = new List<string>();
        // The lambda reads the local flag afresh at each check, so setting it later releases the
        // wait.
        var first = owner.StartRoutine(Mark(log, "until", Wait.Until(() => flag)));
        IEnumerator Follow() { yield return first; log.Add("after"); }
        owner.StartRoutine(Follow());
        host.Step(5);
        Assert.DoesNotContain("after", log);
        flag = true;
        // Two frames let the follower resume either in the frame its target ends or in the next;
        // only the order is fixed.
        host.Step(2);
        Assert.Equal(new[] { "until.begin", "until.end", "after" }, log);
    }

    [Fact]
    public void ClassWideRunner_KeepsGoingAcrossSceneLoads()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("A", _ => { });
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        // Run takes no owner, so there is no component whose end could stop this routine.
        Routines.Run(Tick());
        host.LoadScene("A");
        host.Step(2);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void ThrowingRoutine_IsLoggedAndStopped_TheFrameGoesOn()
    {
        // Must come before the error is logged, as an unexpected error line fails the test.
        TestLog.Expect("boom");
        var (host, owner) = Make();
        // The yield puts the throw inside a stepped frame and not inside StartRoutine, where it
        // would test another path.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        Log.Captured = new();
        try
        {
            owner.StartRoutine(Bad());
            host.Step(2);
            Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
            Assert.Equal(0, host.World.Routines.Count);
        }
        finally { Log.Captured = null; }
    }
}

/// <summary>
/// Covers a routine started from a component's Start, so from within a running frame and not
/// between frames as in the tests above.
/// </summary>
public class RoutineStartTests
{
    private sealed class StartsInStart : Component
    {
        public readonly List<int> Frames = new();
        protected internal override void Start() => StartRoutine(Body());
        private IEnumerator Body()
        {
            Frames.Add(Time.FrameCount);
            yield return null;
            Frames.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void YieldNull_FromARoutineStartedInStart_ResumesNextFrame()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("S");
        var c = o.AddComponent<StartsInStart>();
        host.World.Spawn(o);
        host.Step(3);
        // The body begins in frame 1, where Start runs. If the same frame's routine walk picked it
        // up again, the list would read 1, 1.
        Assert.Equal(new[] { 1, 2 }, c.Frames);
    }
}
