using Engine;
using Harrowen.Storing;
using Infrastructure.Storage;

namespace Holdfire.Bench;

/// <summary>The storage facade with a 1 KB text: a write includes sealing and the atomic replace of the
/// preferences file (fsync of file and folder); a read is the look-up, Base64 and the authenticated open.</summary>
public sealed class StorageBench : IBenchmark
{
    public string Name => "storage";

    public void Run(BenchReport report)
    {
        // A key of a fixed install time: deriving it from the marker would read and write the real data
        // folder, since the throwaway one is set up only inside BenchStore.
        using (new BenchStore(StoringHelpers.DeriveMasterKey(1_766_570_000_123L)))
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
        }
    }
}
