/// <summary>
/// Where a development build fetches a newer balance document and where it keeps the fetched copy.
/// Settings in one place so a developer points the build at another server without a code change.
/// </summary>
public static class DevConfigSettings
{
    /// <summary>Answers a GET with the balance document. A developer's machine by default.</summary>
    public static string BalanceUrl { get; set; } = "http://127.0.0.1:8642/holdfire/balance.json";

    /// <summary>Key of the kept copy in the plain preferences store.</summary>
    public static string BalancePrefsKey { get; set; } = "DevBalanceConfig";

    /// <summary>How long a fetch may take before it counts as a network error.</summary>
    public static float TimeoutSeconds { get; set; } = 15f;
}
