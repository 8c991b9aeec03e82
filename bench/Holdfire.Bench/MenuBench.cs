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

    /// <summary>
    /// The whole map, swipe by swipe as a finger does (a press, 40 frames of drag, a lift and the coast), to
    /// one end and back again: every chunk comes in and leaves. Figures: frame cost, bytes, collections,
    /// each phase, the chunk pool at the end, and how often the camera reached each end.
    /// </summary>
    private static void EndToEnd(BenchReport report, HeadlessHost host, WorldMapController map, Action frame)
    {
        float Z() => map.cameraContainerObj!.Transform.Position.Z;
        float low = map.scrollingMin, high = map.scrollingMax + map.chunkSize * Math.Max(0, WorldMapManager.instance!.chunks.Count - 1);
        const int SwipeFrames = 40;
        const float SwipePixels = 600f;
        // On the map's left side between the top bar and the buttons at the bottom (a press on a button
        // belongs to the interface, not to the map).
        var start = new Vector2(150, 460);
        float lowest = Z(), highest = Z();
        // A swipe that moved the camera no more than this found an end: the next ones go the other way.
        const float Stuck = 0.05f;
        float direction = 1f, swipeFrom = Z();
        int endsReached = 0, swipe = 0;
        var press = start;
        void Frame()
        {
            int k = swipe % (SwipeFrames + 20);
            if (k == 0)
            {
                if (swipe > 0 && MathF.Abs(Z() - swipeFrom) <= Stuck)
                {
                    direction = -direction;
                    if (Z() <= low + 0.5f || Z() >= high - 0.5f) endsReached++;
                }
                swipeFrom = Z();
                press = direction > 0 ? start : start with { Y = start.Y + SwipePixels };
                host.PointerDown(press);
            }
            if (k <= SwipeFrames) host.PointerMove(press with { Y = press.Y + direction * SwipePixels * k / SwipeFrames });
            if (k == SwipeFrames) host.PointerUp();
            swipe++;
            frame();
            lowest = MathF.Min(lowest, Z());
            highest = MathF.Max(highest, Z());
        }
        for (int i = 0; i < 600; i++) Frame();
        host.World.Timings.Reset();
        var sample = Measure.Time(3000, Frame);
        host.PointerUp();
        report.Timing("map swiped end to end and back, step + draw", sample);
        report.Phases(host.World);
        report.Figure("  map ends reached while measured and warmed up", endsReached, "ends");
        report.Figure("  map length", high - low, "units");
        report.Figure("  of it the camera covered", highest - lowest, "units");
        report.Pools(map.chunksPool, "chunk pool");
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

            EndToEnd(report, host, map, Frame);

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
            report.Memory();
            Log.Enabled = true;
            AppPaths.Override(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
