/*
 * Checks that frame timings charge time and allocated bytes to the phase that spent them. Spinner,
 * SpinningSystem and SpinningOverlay all call Spinner.Spin, which burns a fixed time and allocates
 * a fixed array, each from a different place in the frame. The test picks one of these places by
 * its label, runs warm-up frames, resets the figures and measures three more frames. The chosen
 * phase must reach the known cost while the others stay well below it.
 */
using System.Collections;
using System.Diagnostics;

namespace Engine.Tests.Core;

/// <summary>Spins for a while in the one call-in it is told to.</summary>
internal sealed class Spinner : Component, IUpdate, ILateUpdate, IFixedUpdate
{
    /// <summary>
    /// Sets both limits of the test: the busy phase must average at least 15 ms, the others less
    /// than half of that, 7.5 ms.
    /// </summary>
    public const double SpinMs = 15;
    public FramePhase In;
    /// <summary>
    /// Update and LateUpdate are booked to the same phase, so the phase alone can't say which of
    /// them should spin.
    /// </summary>
    public bool Late;

    public const int AllocatedBytes = 4096;
    /// <summary>
    /// Storing the array in a static field keeps it reachable, so the allocation can't be optimised
    /// away.
    /// </summary>
    public static byte[] Kept = [];

    public static void Spin()
    {
        Kept = new byte[AllocatedBytes];
        // Turns milliseconds into stopwatch ticks. The loop then waits busily until that moment,
        // so it can't end early.
        long until = Stopwatch.GetTimestamp() + (long)(SpinMs / 1000.0 * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until) { }
    }

    protected internal override void Start()
    {
        if (In == FramePhase.Routines) StartRoutine(Forever());
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            // Spins before yielding, so each resumption costs one spin.
            Spin();
            yield return null;
        }
    }

    public void FixedUpdate() { if (In == FramePhase.FixedSteps) Spin(); }
    public void Update() { if (In == FramePhase.Updates && !Late) Spin(); }
    public void LateUpdate() { if (In == FramePhase.Updates && Late) Spin(); }
}

internal sealed class SpinningSystem : IWorldSystem
{
    public bool Late;
    public void Update(float dt) { if (!Late) Spinner.Spin(); }
    public void LateUpdate(float dt) { if (Late) Spinner.Spin(); }
    public void DrawOverlay(IGraphics g) { }
}

/// <summary>
/// Implements only the overlay call; the interface's other methods fall back on their default
/// bodies.
/// </summary>
internal sealed class SpinningOverlay : IWorldSystem
{
    public void DrawOverlay(IGraphics g) => Spinner.Spin();
}

public class FrameTimingsTests
{
    public static TheoryData<string, FramePhase> SlowSpots => new()
    {
        { "fixed update", FramePhase.FixedSteps },
        { "routine", FramePhase.Routines },
        { "update", FramePhase.Updates },
        { "late update", FramePhase.Updates },
        { "system update", FramePhase.Systems },
        { "system late update", FramePhase.Systems },
        { "overlay", FramePhase.Drawing },
    };

    // Each slow, allocating spot is booked to its own phase and to no other, so a figure says where the time and the bytes went.
    [Theory]
    [MemberData(nameof(SlowSpots))]
    public void Timings_BookTheTime_ToThePhaseThatSpentIt(string where, FramePhase expected)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("slow");
        // The label decides which object is slow. For a system, "late" anywhere in the label picks
        // the late call.
        if (where.StartsWith("system", StringComparison.Ordinal)) host.World.AddSystem(new SpinningSystem { Late = where.Contains("late") });
        else if (where == "overlay") host.World.AddSystem(new SpinningOverlay());
        else o.AddComponent<Spinner>(s => { s.In = expected; s.Late = where == "late update"; });
        host.World.Spawn(o);
        // The overlay runs only when frames are drawn, and the Draws count below needs it too.
        host.DrawFrames = true;
        // Warm-up frames take in one-time costs such as Start and just-in-time compilation, and
        // the reset then drops them.
        host.Step(2, 0.02f);
        host.World.Timings.Reset();

        // At 0.02 s each frame holds one fixed step, so the fixed-update case also spins once per
        // frame.
        host.Step(3, 0.02f);

        var t = host.World.Timings;
        Assert.Equal(3, t.Steps);
        Assert.Equal(3, t.Draws);
        Assert.True(t.MeanMs(expected) >= Spinner.SpinMs, $"{where}: {t.MeanMs(expected):0.00} ms booked to {expected}");
        Assert.True(t.LastMs(expected) >= Spinner.SpinMs && t.WorstMs(expected) >= Spinner.SpinMs, where);
        Assert.True(t.BytesPerFrame(expected) >= Spinner.AllocatedBytes, $"{where}: {t.BytesPerFrame(expected)} bytes booked to {expected}");
        for (int p = 0; p < FrameTimings.PhaseCount; p++)
        {
            // Another phase's figure stays well under the spin even on a loaded machine.
            if ((FramePhase)p == expected) continue;
            Assert.True(t.MeanMs((FramePhase)p) < Spinner.SpinMs / 2, $"{where}: {t.MeanMs((FramePhase)p):0.00} ms booked to {(FramePhase)p}");
            // Other phases may allocate a little, but less than 4096 / 4 = 1024 bytes per frame.
            Assert.True(t.BytesPerFrame((FramePhase)p) < Spinner.AllocatedBytes / 4, $"{where}: {t.BytesPerFrame((FramePhase)p)} bytes booked to {(FramePhase)p}");
        }
    }
}
