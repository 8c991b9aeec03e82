namespace Holdfire.Bench;

/// <summary>The same as <see cref="MenuWindowBench"/> in a 1080 x 1920 window (the display must hold it).</summary>
public sealed class MenuWindowLargeBench : IBenchmark
{
    public string Name => "menu-window-1080";

    public void Run(BenchReport report) => MenuWindowRun.Run(report, 1080, 1920);
}
