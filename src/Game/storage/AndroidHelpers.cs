using Engine;

namespace Harrowen.Storing;

/// <summary>Where the install time comes from. On the desktop it is the first-run marker in the data folder.</summary>
public static class AndroidHelpers
{
    public static bool TryGetFirstInstallTime(out long milliseconds, out string? errorMessage) =>
        FirstRunMarker.TryReadOrCreate(AppPaths.DataFolder, () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            out milliseconds, out errorMessage);
}
