using Infrastructure.Analytics;

namespace Holdfire.Bench;

/// <summary>
/// Recording one gameplay event on the desktop event service with a collect address set: the line in
/// the local log plus the atomic rewrite (fsync of file and folder) of the unsent-events file, with
/// few and with many events waiting. Nothing is sent: no upload is asked for.
/// </summary>
public sealed class AnalyticsBench : IBenchmark
{
    public string Name => "analytics";

    public void Run(BenchReport report)
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdfire-bench-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (int waiting in new[] { 10, 500, 2000 })
            {
                string unsent = Path.Combine(folder, waiting + "-unsent.json");
                var service = new DesktopEventService(new ServiceLog(Path.Combine(folder, waiting + ".jsonl")), unsent, "bench");
                service.Start(new EventServiceConfig(false, AnalyticsSettings.EventServiceDevKey, AnalyticsSettings.EventServiceLiveKey, 0,
                    "http://127.0.0.1:9", "", true, "0.3.2"));
                var gameEvent = new GameEvent("enterLevel").Add("maxLocationNum", 3).Add("locationNum", 4).Add("levelNum", 2)
                    .Add("userLevel", 5).Add("weaponID", "pistol");
                int old = AnalyticsSettings.MaxUnsentEvents;
                AnalyticsSettings.MaxUnsentEvents = waiting;
                for (int i = 0; i < waiting; i++) service.RecordEvent(gameEvent);
                var record = Measure.Loop(5, 100, () => service.RecordEvent(gameEvent));
                AnalyticsSettings.MaxUnsentEvents = old;
                report.Figure($"RecordEvent, {waiting} waiting", record.MsPerIteration, "ms/op");
                report.Figure($"RecordEvent, {waiting} waiting, allocations", record.BytesPerIteration, "B/op");
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
