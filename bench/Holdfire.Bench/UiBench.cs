/*
 * Loads the widget gallery into one headless host and times frames, hit tests and scrolling on it
 * in turn, so each measurement starts from the state the previous one left.
 */
using System.Numerics;
using Engine;

namespace Holdfire.Bench;

/// <summary>The widget gallery headless: a frame with its interface draw, a hit test, and a fling through the list.</summary>
public sealed class UiBench : IBenchmark
{
    public string Name => "ui";

    public void Run(BenchReport report)
    {
        Log.Enabled = false;
        var host = new HeadlessHost(720, 1280);
        Content.Debug.DebugScenes.RegisterAll(host.World);
        host.LoadScene("Debug/Widget gallery");
        host.Step(5);
        var ui = host.World.GetSystem<UISystem>();

        var frame = Measure.Run(2000, () => { host.World.Step(1f / 60f); host.World.Draw(); });
        // The widget count is read after the run, so it describes the last frame drawn.
        report.Timing($"gallery frame, step + draw ({ui.LastDrawn.Count} widgets)", frame);

        var hit = Measure.Run(2000, () => ui.Raycast(new Vector2(360, 255)));
        report.Timing("raycast at a list item", hit, "call");

        var scroll = host.World.Roots.SelectMany(r => r.GetComponentsInChildren<UIScrollView>()).First();
        var (moveMs, _) = Measure.Loop(10, 500, () =>
        {
            scroll.MoveRelative(new Vector3(0, 84, 0));
            // A non-zero offset means the move has left the list's bounds; resetting then lets the
            // 84-unit moves repeat for the whole loop instead of drifting ever further out.
            if (scroll.CalculateConstrainOffset() != Vector3.Zero) scroll.ResetPosition();
        });
        report.Figure("scroll one item with recycling", moveMs, "ms");
        Log.Enabled = true;
    }
}
