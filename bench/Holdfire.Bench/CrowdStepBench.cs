using Engine;

namespace Holdfire.Bench;

/// <summary>
/// The crowd of <see cref="CrowdScene"/> headless: the world's step alone (agents, limbs, bullets, bars,
/// numbers), then step and draw into the null backend. Goal: a step's p99 under 2 ms with 200 agents
/// and 0 bytes a frame once warm.
/// </summary>
public sealed class CrowdStepBench : IBenchmark
{
    public string Name => "crowd";

    public void Run(BenchReport report)
    {
        Log.Enabled = false;
        foreach (int figures in new[] { 100, 200 })
        {
            var size = CrowdScene.Goal with { Figures = figures, Bars = figures };
            var host = new HeadlessHost();
            host.World.Scenes.Register("crowd", w => CrowdScene.Build(w, size));
            host.World.Scenes.LoadNow("crowd");
            var step = Measure.Run(1200, () => host.World.Step(1f / 60f), warmupSeconds: 2.0);
            report.Timing($"step, {size}", step);
            var drawn = Measure.Run(600, () => { host.World.Step(1f / 60f); host.World.Draw(); });
            report.Timing("  step and draw (null backend)", drawn);
        }
        // The agents' own update, with neighbours from the grid and from a scan of every agent.
        foreach (int agents in new[] { 200, 800 })
        {
            var host = new HeadlessHost();
            host.World.Scenes.Register("crowd", w => CrowdScene.Build(w, new CrowdSize(agents, 0, 0, 0)));
            host.World.Scenes.LoadNow("crowd");
            host.Step(30);
            var nav = host.World.GetSystem<NavigationSystem>();
            foreach (bool byGrid in new[] { true, false })
            {
                nav.SeparateByGrid = byGrid;
                var update = Measure.Run(300, () => nav.Update(1f / 60f), warmupSeconds: 0.5);
                report.Timing($"navigation update, {agents} agents, {(byGrid ? "grid" : "every pair")}", update);
            }
        }
        Log.Enabled = true;
    }
}
