using Engine;
using Harrowen.Analytics;

namespace Infrastructure.Analytics;

/// <summary>Owns the aggregate adapter of the run and picks the services' keys for this build.</summary>
public static class AnalyticsMediator
{
    private sealed class Slot { public AggregateAnalyticsAdapter? Adapters; }

    /// <summary>The one aggregate, made on first use; its failures are logged, never raised to the game.</summary>
    public static AggregateAnalyticsAdapter Adapters => RunLocal<Slot>.State.Adapters ??= new AggregateAnalyticsAdapter(HandleException);

    /// <summary>Flurry's key for this build's store and analytics mode; empty elsewhere or when the setting is malformed.</summary>
    public static string FlurryApiKey
    {
        get
        {
            bool dev = GlobalGameController.DevAnalytics;
            string key = AnalyticsSettings.Target switch
            {
                ServiceTarget.Android => dev ? AnalyticsSettings.FlurryAndroidDevKey : AnalyticsSettings.FlurryAndroidKey,
                ServiceTarget.iOS => dev ? AnalyticsSettings.FlurryIosDevKey : AnalyticsSettings.FlurryIosKey,
                _ => "",
            };
            return Checked(key, AnalyticsSettings.IsFlurryKey, "Flurry API key", "20 capital letters and digits");
        }
    }

    public static string AppsFlyerKey =>
        Checked(AnalyticsSettings.AppsFlyerDevKey, AnalyticsSettings.IsAppsFlyerKey, "AppsFlyer developer key", "22 letters and digits");

    public static string AppId => AnalyticsSettings.Target switch
    {
        ServiceTarget.Android => AnalyticsSettings.AndroidAppId,
        ServiceTarget.iOS => AnalyticsSettings.IosAppId,
        _ => "",
    };

    public static bool HandleException(Exception e)
    {
        Log.Error("[AnalyticsMediator.HandleException] exception: " + e.GetType().Name + ", message: " + e.Message);
        return true;
    }

    // A malformed key would be refused by the service anyway; running keyless says so on every event.
    private static string Checked(string key, Func<string, bool> isWellFormed, string what, string form)
    {
        if (key.Length == 0 || isWellFormed(key)) return key;
        Log.Error($"[AnalyticsMediator] The {what} setting is not {form}; that service runs without a key. key: {AnalyticsSettings.Fingerprint(key)}");
        return "";
    }
}
