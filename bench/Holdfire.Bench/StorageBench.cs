using Engine;
using Harrowen.Storing;
using Infrastructure.Storage;

namespace Holdfire.Bench;

/// <summary>The storage facade with a 1 KB text: a write includes sealing and the atomic replace of the
/// preferences file (fsync of file and folder); a read is the look-up, Base64 and the authenticated open.
/// Then a burst: frames that each write what a finished location writes.</summary>
public sealed class StorageBench : IBenchmark
{
    public string Name => "storage";

    public void Run(BenchReport report)
    {
        // A key of a fixed install time: deriving it from the marker would read and write the real data
        // folder, since the throwaway one is set up only inside BenchStore.
        using (var store = new BenchStore(StoringHelpers.DeriveMasterKey(1_766_570_000_123L)))
        {
            var storage = Storage.Shared;
            // A handful of other entries, as a real save has.
            for (int i = 0; i < 16; i++) storage.SetInt32("Entry" + i, i);

            // Two values that alternate, so every write is a change the store must put on disk.
            string a = new('a', 1024), b = new('b', 1024);
            int n = 0;
            var write = Measure.Loop(20, 300, () => storage.SetString("Items_Weapon", (n++ & 1) == 0 ? a : b));
            report.Figure("SetString 1 KB (with atomic write to disk)", write.MsPerIteration, "ms/op");
            report.Figure("SetString 1 KB allocations", write.BytesPerIteration, "B/op");

            int length = 0;
            var read = Measure.Loop(1000, 20000, () => length += storage.GetStringOrDefault("Items_Weapon", "").Length);
            report.Figure("GetStringOrDefault 1 KB", read.MsPerIteration * 1000.0, "us/op");
            report.Figure("GetStringOrDefault 1 KB allocations", read.BytesPerIteration, "B/op");
            if (length == 0) throw new InvalidOperationException("The benchmark read nothing back.");

            Burst(report, store.Host);
        }
        report.Memory();
    }

    /// <summary>Writes what a finished location writes in one frame: the coins, the items, the equipment,
    /// the ratings, the current location and the level, each a change.</summary>
    private sealed class BurstWriter : Component, IUpdate
    {
        public int Frame;
        public void Update()
        {
            var storage = Storage.Shared;
            int n = Frame++;
            storage.SetInt32("PlayerLevel", n);
            storage.SetString("Items_Currency", (n & 1) == 0 ? CoinsA : CoinsB);
            storage.SetString("Items_Weapon", (n & 1) == 0 ? WeaponsA : WeaponsB);
            storage.SetString("Equipment", (n & 1) == 0 ? "pistol" : "shotgun");
            storage.SetString("ComletedLocations", (n & 1) == 0 ? RatingsA : RatingsB);
            storage.SetInt32("CurrentLocationID", n);
            storage.SetInt32("CurrentWorldID", n & 1);
            storage.SetInt32("FirstStart", n & 1);
        }
    }

    private const int BurstWrites = 8;
    private static readonly string CoinsA = "{\"list\":[{\"ID\":\"coins\",\"count\":300}]}", CoinsB = CoinsA.Replace("300", "420");
    private static readonly string WeaponsA = "{\"list\":[" + string.Join(",", Enumerable.Range(0, 12).Select(i => $"{{\"ID\":\"weapon{i}\",\"count\":1}}")) + "]}",
        WeaponsB = WeaponsA.Replace("weapon0", "weaponX");
    private static readonly string RatingsA = "[" + string.Join(",", Enumerable.Range(0, 30).Select(i => i % 3 + 1)) + "]", RatingsB = RatingsA.Replace("[1", "[3");

    private static void Burst(BenchReport report, HeadlessHost host)
    {
        var o = new SceneObject("Writer");
        o.AddComponent<BurstWriter>();
        host.World.Spawn(o);
        var sample = Measure.Run(300, () => host.Step(), warmupSeconds: 0.5);
        // The same frames timed again for the phases (the warm-up above has been booked too).
        host.World.Timings.Reset();
        host.Step(100);
        report.Timing($"a frame of {BurstWrites} storage writes", sample);
        report.Phases(host.World);
        report.Figure("  one write", sample.MeanMs / BurstWrites, "ms");
    }
}
