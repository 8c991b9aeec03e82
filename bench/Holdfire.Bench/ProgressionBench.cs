using Content.Progression;
using Engine;
using Harrowen.Storing;

namespace Holdfire.Bench;

/// <summary>
/// The progression managers on the shipped documents: start-up of configuration, equipment, items and
/// world map on an empty save; a coin payment (re-read of the stored coins, then the write with the
/// atomic replace); and the per-frame coins read of the main menu.
/// </summary>
public sealed class ProgressionBench : IBenchmark
{
    public string Name => "progression";

    public void Run(BenchReport report)
    {
        using var store = new BenchStore(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());
        try
        {
            Log.Enabled = false;

            // Each start is a new run: the managers' caches live in the world, so a new world starts them cold.
            void NewRun()
            {
                var host = store.NewRun();
                ProgressionContent.Register(host.World);
                var obj = new SceneObject("ConfigsSystem");
                var configs = ProgressionContent.AddConfigsSystem(obj, host.World);
                host.World.Spawn(obj);
                configs.Initialize();
                EquipmentManager.Initialize();
                ItemsManager.Initialize();
                WorldMapManager.Initialize();
            }

            var startUp = Measure.Loop(5, 50, () =>
            {
                Prefs.DeleteAll();
                NewRun();
            });
            report.Figure("start-up of the four on an empty save (a new world, storage installed)", startUp.MsPerIteration, "ms/op");

            var items = ItemsManager.instance!;
            var pay = Measure.Loop(20, 300, () => items.AddCoins(1));
            report.Figure("AddCoins (re-read and atomic write)", pay.MsPerIteration, "ms/op");
            report.Figure("AddCoins allocations", pay.BytesPerIteration, "B/op");

            int sum = 0;
            var read = Measure.Loop(1000, 100000, () => sum += items.GetItemCountUnsafe(ItemsManager.CoinsID));
            report.Figure("GetItemCountUnsafe (per-frame coins read)", read.MsPerIteration * 1_000_000.0, "ns/op");
            report.Figure("GetItemCountUnsafe allocations", read.BytesPerIteration, "B/op");
            if (sum == 0) throw new InvalidOperationException("The benchmark read no coins.");
        }
        finally
        {
            Log.Enabled = true;
        }
    }
}
