namespace Holdfire.Bench;

/// <summary>The main menu in a real 540 x 960 window beside the empty window's floor (see <see cref="MenuWindowRun"/>).
/// Needs a display: `Xvfb :7 -screen 0 1080x1920x24 &amp; DISPLAY=:7 dotnet run -c Release --project bench/Holdfire.Bench menu-window`.</summary>
public sealed class MenuWindowBench : IBenchmark
{
    public string Name => "menu-window";

    public void Run(BenchReport report) => MenuWindowRun.Run(report, 540, 960);
}
