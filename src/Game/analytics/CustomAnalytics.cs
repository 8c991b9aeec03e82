using System.Collections;
using System.Globalization;
using Engine;
using Infrastructure.Analytics;

/// <summary>
/// Posts one event as a web form to the game's own server, in the development analytics mode only.
/// A failed post is tried again every minute of game time, the form built anew each time, up to
/// <see cref="AnalyticsSettings.CustomEventMaxAttempts"/> posts in all.
/// </summary>
public static class CustomAnalytics
{
    public const float RetrySeconds = 60f;

    public static void SendEvent(int analyticsEventId, int currentLocationNum)
    {
        if (!GlobalGameController.DevAnalytics) return;
        var server = AnalyticsSettings.UsableAddress(AnalyticsSettings.CustomEventsUrl, out var fault);
        if (server == null)
        {
            if (fault != null)
                Log.Error("[CustomAnalytics.SendEvent] The event server address cannot be used (" + fault + "); nothing is posted. CustomEventsUrl: " +
                          AnalyticsSettings.CustomEventsUrl);
            return;
        }
        Routines.Run(Post(new Uri(server, AnalyticsSettings.CustomEventsPath), analyticsEventId, currentLocationNum));
    }

    /// <summary>The form's fields in the order the server reads them.</summary>
    internal static List<KeyValuePair<string, string>> BuildForm(int analyticsEventId, int currentLocationNum)
    {
        int location = currentLocationNum < 0 ? AnalyticsEvents.MaxLocationNum : currentLocationNum;
        return new()
        {
            new("event_id", Number(analyticsEventId)),
            new("level", Number(PlayerStats.CurrentLevel)),
            new("location", Number(location)),
            new("device_id", DeviceIdentity.Id),
            new("device_model", DeviceIdentity.Model),
            new("platform", Number(GlobalGameController.Platform)),
            new("version", GlobalGameController.bundleVersion),
            new("release", GlobalGameController.IsDevelopmentBuild ? "0" : "1"),
        };
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static IEnumerator Post(Uri uri, int analyticsEventId, int currentLocationNum)
    {
        int attempts = AnalyticsSettings.CustomEventMaxAttempts;
        for (int attempt = 1; ; attempt++)
        {
            var request = AnalyticsHttp.PostAsync(uri, new FormUrlEncodedContent(BuildForm(analyticsEventId, currentLocationNum)));
            while (!request.IsCompleted) yield return null;
            string? fault = request.Result.Fault;
            if (fault == null) yield break;
            if (attempt >= attempts)
            {
                // A server that keeps failing would otherwise keep a routine and a post a minute for every event.
                Log.Warning("[CustomAnalytics.SendEvent] eventId: " + Number(analyticsEventId) + ", error: " + fault + ", givenUpAfter: " + Number(attempt));
                yield break;
            }
            Log.Warning("[CustomAnalytics.SendEvent] eventId: " + Number(analyticsEventId) + ", error: " + fault + ", retryIn: 60");
            yield return Wait.Seconds(RetrySeconds);
        }
    }
}
