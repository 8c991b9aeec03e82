using System.Numerics;
using Content;
using Engine;

namespace Holdfire.Bench;

/// <summary>
/// The main menu headless through the real start-up, on a temporary save: an idle frame over the map
/// (step and draw), a frame of dragging the map back and forth (the chunk slots refill as it goes),
/// and a frame with the armory open. Figures: frame cost and bytes allocated per frame. Goal: 0 bytes.
/// </summary>
public sealed class MenuBench : IBenchmark
{
    public string Name => "menu";

    private static SceneObject? Find(HeadlessHost host, string name)
    {
        foreach (var root in host.World.Roots)
            foreach (var t in root.GetComponentsInChildren<UIButton>(includeInactive: true))
                if (t.SceneObject.Name == name) return t.SceneObject;
        return null;
    }

    public void Run(BenchReport report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "holdfire-menu-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Log.Enabled = false;
            // The save, its first-run marker and the log all go to the temporary folder.
            AppPaths.Override(folder, folder);
            Prefs.Open(folder);
            var host = new HeadlessHost(720, 1280);
            ContentRegistry.RegisterAll(host.World);
            host.LoadScene(ContentRegistry.StartupScene);
            for (int i = 0; i < 600 && MainMenuController.instance == null; i++) host.Step();
            host.Step(200);
            // The first start's privacy notice, accepted.
            Find(host, "AcceptButton")?.GetComponent<UIButton>()?.Click();
            host.Step(10);
            void Frame() { host.World.Step(1f / 60f); host.World.Draw(); }

            report.Timing("menu idle, step + draw", Measure.Run(2000, Frame));

            // Pressed on the map's left side, clear of the buttons (a press on one belongs to the interface).
            var press = new Vector2(150, 760);
            var map = WorldMapController.instance!;
            float lowest = float.MaxValue, highest = float.MinValue;
            int t = 0;
            host.PointerDown(press);
            report.Timing("map dragged up and down, step + draw", Measure.Run(2000, () =>
            {
                // Three seconds up the map and three back, so chunks leave and come back.
                t++;
                host.PointerMove(press with { Y = press.Y - 400f * MathF.Sin(t * MathF.PI / 180f) });
                Frame();
                float z = map.cameraContainerObj!.Transform.Position.Z;
                lowest = MathF.Min(lowest, z);
                highest = MathF.Max(highest, z);
            }));
            host.PointerUp();
            report.Figure("map camera travel while dragged", highest - lowest, "units");
            host.Step(120);

            MainMenuController.instance!.ShowArmoryWindow();
            host.Step(10);
            report.Timing("armory open, step + draw", Measure.Run(2000, Frame));
            MainMenuController.instance!.HideArmoryWindow();
            host.Step(10);

            // A small drag that stays within the same chunks: no slot is refilled.
            // MENU_PROBE=ticks counts its allocation samples by type.
            using var ticks = Environment.GetEnvironmentVariable("MENU_PROBE") == "ticks" ? new AllocationTicks() : null;
            t = 0;
            host.PointerDown(press);
            report.Timing("map dragged a little, step + draw", Measure.Run(2000, () =>
            {
                t++;
                host.PointerMove(press with { Y = press.Y - 40f * MathF.Sin(t * MathF.PI / 180f) });
                Frame();
            }));
            host.PointerUp();
            if (ticks != null)
                foreach (var (type, n) in ticks.Types.OrderByDescending(p => p.Value)) Console.WriteLine($"    {n,5} samples  {type}");
        }
        finally
        {
            Log.Enabled = true;
            AppPaths.Override(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
