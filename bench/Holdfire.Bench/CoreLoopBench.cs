/*
 * Steps a world of 1,000 bare objects by a fixed 1/60 s a frame, with so little work in each
 * component that the engine's own cost of calling them shows.
 */
using Engine;

namespace Holdfire.Bench;

/// <summary>The frame loop with 1,000 active components that each run Update and LateUpdate.</summary>
public sealed class CoreLoopBench : IBenchmark
{
    public string Name => "core";

    private sealed class Spinner : Component, IUpdate, ILateUpdate
    {
        public float Angle;
        public void Update() => Angle += Time.DeltaTime * 90f;
        /// <summary>
        /// Wrapping after Update's addition keeps the angle under 360, so float precision does not
        /// fade over thousands of frames.
        /// </summary>
        public void LateUpdate() => Angle %= 360f;
    }

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost();
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("Spinner" + i);
            o.AddComponent<Spinner>();
            host.World.Spawn(o);
        }
        var frame = Measure.Run(20000, () => host.World.Step(1f / 60f));
        report.Timing("frame with 1,000 Update+LateUpdate components", frame);
    }
}
