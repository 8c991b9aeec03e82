using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Content;
using Engine;

namespace Holdfire.Soak;

/// <summary>
/// The whole game headless for a long while, from the real start-up on a fresh save: the arena played by
/// a scripted thumb (step away from the nearest mob, let go and fire, a new run after each death) for many frames, then the
/// first location's level and the main menu loaded again and again. Fails on any logged exception, on a
/// pool that grows past its bound, on managed memory that keeps rising over the loads, or on a stored
/// value that changed although nothing the soak did writes it.
/// </summary>
internal static class Soak
{
    private const int MaxFramesPerLoad = 60 * 30;
    private const int LongestRun = 12_000;

    private sealed class Findings
    {
        public readonly List<string> Failures = new();
        public readonly List<string> Errors = new();
        public int ErrorCount, ExceptionCount;
        public void Fail(string what) { if (Failures.Count < 40) Failures.Add(what); }
    }

    public static int Run(int arenaFrames, int loads)
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdfire-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var found = new Findings();
        Log.AddSink((level, text) =>
        {
            lock (found)
            {
                if (level == LogLevel.Exception) { found.ExceptionCount++; found.Fail("exception logged: " + FirstLine(text)); }
                else if (level == LogLevel.Error) { found.ErrorCount++; if (found.Errors.Count < 20) found.Errors.Add(FirstLine(text)); }
            }
        });
        var clock = Stopwatch.StartNew();
        try
        {
            AppPaths.Override(folder, folder);
            Prefs.Open(folder);
            using var host = new HeadlessHost(540, 960) { DrawFrames = true };
            ContentRegistry.RegisterAll(host.World);
            host.LoadScene(ContentRegistry.StartupScene);
            if (!host.StepUntil(() => MainMenuController.instance != null && ScenesManager.instance is { SceneLoaded: true }, MaxFramesPerLoad))
                return Report(found, "the start-up never reached the main menu", clock);
            Click(host, "AcceptButton");
            host.Step(10);

            var prefsFile = Path.Combine(folder, PrefsStore.FileName);
            PlayArena(host, arenaFrames, found, prefsFile);

            var before = Entries(prefsFile);
            LoadAgainAndAgain(host, loads, found, prefsFile, before);
        }
        finally
        {
            AppPaths.Override(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        return Report(found, null, clock);
    }

    private static string FirstLine(string text) => text.Split('\n')[0];

    // ------------------------------------------------------------ the arena

    /// <summary>Every weapon of the catalogue takes its turn, a run each.</summary>
    private static readonly string[] Weapons = Content.Names.WeaponNames.Templates.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Puts the run's weapon in the hero's hands (that writes the items and the equipment), then the arena.</summary>
    private static bool EnterArena(HeadlessHost host, int run, string prefsFile, out Dictionary<string, string> stored)
    {
        string id = Weapons[run % Weapons.Length];
        var items = ItemsManager.instance!;
        if (items.GetItem(id) == null) items.AddItem(ItemsManager.CreateItem(id, ItemType.Weapon, 1), save: true);
        var equipment = EquipmentManager.instance!;
        if (equipment.equipment.TryGetValue(SlotType.Weapon, out var slot)) slot.Clear();
        equipment.EquipItem(items.GetItem(id)!);
        stored = Entries(prefsFile);
        return EnterArena(host);
    }

    private static void PlayArena(HeadlessHost host, int frames, Findings found, string prefsFile)
    {
        if (!EnterArena(host, 0, prefsFile, out var stored)) { found.Fail("the arena did not start from the menu"); return; }
        int runs = 1, deadFrames = 0, runFrames = 0, mostMobs = 0, highestWave = 0;
        var mostPooled = new Dictionary<string, (int Count, int Bound)>();
        var heap = new List<double>();
        var menuHeap = new List<double>();
        var press = new Vector2(270, 250);
        for (int f = 0; f < frames; f++)
        {
            var game = GameController.instance;
            var hero = game?.MyPlayer;
            // A run ends with the hero's death, or after a while with the Menu button, so every weapon gets its turn.
            bool over = hero == null || hero.IsKilled || ++runFrames > LongestRun;
            if (over)
            {
                host.PointerUp();
                // A look at the end panel, then the menu and a new run.
                if (++deadFrames == 120)
                {
                    // A run of the arena pays nothing and writes nothing.
                    Compare(stored, Entries(prefsFile), $"arena run {runs}", found);
                    Click(host, "MainMenuButton");
                    if (!host.StepUntil(() => MainMenuController.instance != null && ScenesManager.instance is { SceneLoaded: true }, MaxFramesPerLoad))
                    { found.Fail($"frame {f}: the arena's menu button did not lead to the main menu"); return; }
                    menuHeap.Add(GC.GetTotalMemory(forceFullCollection: true) / 1048576.0);
                    if (!EnterArena(host, runs, prefsFile, out stored)) { found.Fail($"frame {f}: the arena did not start again"); return; }
                    runs++;
                    deadFrames = 0;
                    runFrames = 0;
                }
                host.Step();
                continue;
            }
            // A cycle of three seconds: one of walking away from the nearest mob (back towards the middle when
            // near the ring's edge), two standing still, when the hero fires.
            int k = f % 180;
            if (k == 0) host.PointerDown(press);
            if (k < 60) host.PointerMove(press + 90f * Away(hero!, game!) * Math.Min(1f, k / 10f));
            if (k == 60) host.PointerUp();
            host.Step();

            mostMobs = Math.Max(mostMobs, game!.targets.Count);
            if (BattleRoyaleController.instance is { } waves) highestWave = Math.Max(highestWave, (waves.PhaseNum - 1) * 5 + waves.WaveNum + 1);
            if (f % 600 == 0 && game.poolManager is { } pools) CheckPools(pools, mostPooled, found, f);
            if (f % 10_000 == 9_999) heap.Add(GC.GetTotalMemory(forceFullCollection: true) / 1048576.0);
        }
        host.PointerUp();
        Compare(stored, Entries(prefsFile), $"arena run {runs}", found);
        Console.WriteLine($"arena: {frames} frames, {runs} runs (the weapons in turn), most mobs at once {mostMobs}, furthest wave {highestWave}");
        Console.WriteLine("  managed heap every 10,000 frames (MB): " + string.Join(" ", heap.Select(h => h.ToString("0.0"))));
        CheckNotRising(menuHeap, "in the menu between arena runs", found);
        foreach (var (name, (count, bound)) in mostPooled.OrderBy(p => p.Key, StringComparer.Ordinal))
            Console.WriteLine($"  pool {name,-24} at most {count,4} objects (bound {bound})");
        // Leave for the menu, where the loads begin.
        Click(host, "MainMenuButton");
        host.StepUntil(() => MainMenuController.instance != null && ScenesManager.instance is { SceneLoaded: true }, MaxFramesPerLoad);
    }

    /// <summary>The thumb's direction on screen (up the screen is up the floor): away from the nearest mob, or
    /// towards the ring's middle when the hero stands in its outer third.</summary>
    private static Vector2 Away(PlayerController hero, GameController game)
    {
        var at = new Vector2(hero.Transform.Position.X, hero.Transform.Position.Z);
        if (BattleRoyaleController.instance?.zoneController is { } zone)
        {
            var middle = new Vector2(zone.flatCenter.X, zone.flatCenter.Z);
            if (Vector2.Distance(at, middle) > zone.CurrentZoneRadius * 0.65f) return SafeNormal(middle - at);
        }
        Vector2 nearest = default;
        float best = float.MaxValue;
        foreach (var t in game.targets)
        {
            if (t.IsKilled || t.transform is not { } place) continue;
            var p = new Vector2(place.Position.X, place.Position.Z);
            float d = Vector2.DistanceSquared(p, at);
            if (d < best) { best = d; nearest = p; }
        }
        return best == float.MaxValue ? Vector2.UnitY : SafeNormal(at - nearest);
    }

    private static Vector2 SafeNormal(Vector2 v) => v.LengthSquared() > 1e-6f ? Vector2.Normalize(v) : Vector2.UnitY;

    private static bool EnterArena(HeadlessHost host)
    {
        Click(host, "ArenaButton");
        return host.StepUntil(() => GameController.instance is { RoundStarted: true } && BattleRoyaleController.instance != null
                                    && ScenesManager.instance is { SceneLoaded: true }, MaxFramesPerLoad);
    }

    /// <summary>A pool may grow with the fight, up to four times its authored size (at least 64 objects).</summary>
    private static void CheckPools(PoolManager pools, Dictionary<string, (int Count, int Bound)> most, Findings found, int frame)
    {
        foreach (var (name, list) in pools.pool)
        {
            int authored = 0;
            foreach (var entry in pools.records) if (entry.poolName == name) authored = Math.Max(authored, entry.count);
            int bound = Math.Max(64, authored * 4);
            var seen = most.GetValueOrDefault(name);
            if (list.Count > seen.Count) most[name] = (list.Count, bound);
            if (list.Count > bound) found.Fail($"frame {frame}: pool {name} holds {list.Count} objects, past its bound {bound}");
        }
    }

    // ------------------------------------------------------------ the loads

    private static void LoadAgainAndAgain(HeadlessHost host, int loads, Findings found, string prefsFile, Dictionary<string, string> stored)
    {
        var heap = new List<double>();
        var roots = new List<int>();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < loads; i++)
        {
            Click(host, "PlayButton");
            if (!host.StepUntil(() => GameController.instance is { RoundStarted: true } && ScenesManager.instance is { SceneLoaded: true }, MaxFramesPerLoad))
            { found.Fail($"load {i}: the level did not start from the menu's Play"); return; }
            host.Step(30);
            ScenesManager.instance!.LoadScene(ScenesManager.MainMenuScene, ScenesManager.LoadDelaySeconds);
            if (!host.StepUntil(() => MainMenuController.instance != null && ScenesManager.instance is { SceneLoaded: true }, MaxFramesPerLoad))
            { found.Fail($"load {i}: the main menu did not come back"); return; }
            heap.Add(GC.GetTotalMemory(forceFullCollection: true) / 1048576.0);
            roots.Add(host.World.Roots.Count);
            Compare(stored, Entries(prefsFile), $"load {i}", found);
        }
        Console.WriteLine($"loads: {loads} times the level and the menu in {clock.Elapsed.TotalSeconds:0.0} s");
        if (heap.Count < 10) return;
        CheckNotRising(heap, "after a load", found);
        int fifth = heap.Count / 5;
        Console.WriteLine($"  scene roots in the menu: first {roots[0]}, last {roots[^1]}, most {roots.Max()}");
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"  process peak memory {self.PeakWorkingSet64 / 1048576.0:0.0} MB, now {self.WorkingSet64 / 1048576.0:0.0} MB");
        if (roots[^1] > roots[fifth]) found.Fail($"scene roots in the menu grow over the loads: {roots[fifth]} then {roots[^1]}");
    }

    /// <summary>Heap samples taken in the same state (the menu): the first fifth warms caches up (the text cache
    /// fills to its bound), then the heap must settle, the last fifth no higher than the second by much.</summary>
    private static void CheckNotRising(List<double> heap, string when, Findings found)
    {
        // At least three samples a side: one sample swings by a megabyte or more with what the last run left for the collector.
        int fifth = Math.Max(3, heap.Count / 5);
        if (heap.Count < 3 * fifth) return;
        double early = Median(heap.GetRange(fifth, fifth)), late = Median(heap.GetRange(heap.Count - fifth, fifth));
        Console.WriteLine($"  managed heap {when} (MB): first {heap[0]:0.0}, early {early:0.0}, late {late:0.0}, last {heap[^1]:0.0}");
        if (late > early * 1.10 + 2.0) found.Fail($"the managed heap {when} keeps rising: {early:0.0} MB then {late:0.0} MB");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    // ------------------------------------------------------------ helpers

    /// <summary>Clicks the first button of that name that is on screen.</summary>
    private static void Click(HeadlessHost host, string name)
    {
        foreach (var root in host.World.Roots)
            foreach (var button in root.GetComponentsInChildren<UIButton>(includeInactive: false))
                if (button.SceneObject.Name == name && button.SceneObject.ActiveInHierarchy)
                {
                    button.Click();
                    return;
                }
    }

    /// <summary>Every raw entry of the save, by its stored name.</summary>
    private static Dictionary<string, string> Entries(string prefsFile)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(prefsFile)) return entries;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(prefsFile));
        foreach (var section in doc.RootElement.EnumerateObject())
            if (section.Value.ValueKind == JsonValueKind.Object)
                foreach (var entry in section.Value.EnumerateObject()) entries[section.Name + "/" + entry.Name] = entry.Value.GetRawText();
        return entries;
    }

    private static void Compare(Dictionary<string, string> before, Dictionary<string, string> after, string during, Findings found)
    {
        foreach (var (name, value) in before)
            if (!after.TryGetValue(name, out var now)) found.Fail($"{during}: the stored entry {name} is gone");
            else if (now != value) found.Fail($"{during}: the stored entry {name} changed");
        foreach (var name in after.Keys)
            if (!before.ContainsKey(name)) found.Fail($"{during}: a stored entry {name} appeared");
    }

    private static int Report(Findings found, string? stopped, Stopwatch clock)
    {
        if (stopped != null) found.Fail(stopped);
        Console.WriteLine($"soak: {clock.Elapsed.TotalSeconds:0.0} s; {found.ErrorCount} errors and {found.ExceptionCount} exceptions logged");
        foreach (var e in found.Errors) Console.WriteLine("  error: " + e);
        foreach (var f in found.Failures) Console.WriteLine("  FAILED " + f);
        if (found.Failures.Count == 0) Console.WriteLine("  every check held");
        return found.Failures.Count == 0 ? 0 : 1;
    }
}
