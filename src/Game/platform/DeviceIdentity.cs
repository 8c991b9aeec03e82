using System.Security.Cryptography;
using System.Text;

namespace Infrastructure.Analytics;

/// <summary>
/// This machine's identifier for analytics: derived from the system's machine id and the game's
/// name, so it is stable for this game but tells nothing about the machine to anyone else. Without
/// a machine id, a random one for this run.
/// </summary>
public static class DeviceIdentity
{
    private static readonly Lazy<string> s_id = new(Read);

    public static string Id => s_id.Value;

    public static string Model => Environment.OSVersion.VersionString + " " + System.Runtime.InteropServices.RuntimeInformation.OSArchitecture;

    /// <summary>
    /// The user's locale as a language tag ("de-DE"). With invariant globalization .NET knows none, so
    /// the POSIX locale variables are read; without any, "und" (undetermined).
    /// </summary>
    public static string Locale
    {
        get
        {
            string name = System.Globalization.CultureInfo.CurrentCulture.Name;
            if (name.Length > 0) return name;
            foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                string? value = Environment.GetEnvironmentVariable(variable);
                if (string.IsNullOrEmpty(value)) continue;
                string tag = value.Split('.', '@')[0].Replace('_', '-');
                return tag is "C" or "POSIX" ? "und" : tag;
            }
            return "und";
        }
    }

    private static string Read()
    {
        string? machine = null;
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path)) machine = File.ReadAllText(path).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (!string.IsNullOrEmpty(machine)) break;
        }
        if (string.IsNullOrEmpty(machine)) return Guid.NewGuid().ToString("N");
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(machine + "/" + Engine.AppPaths.GameFolderName));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }
}
