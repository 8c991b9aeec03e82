using System.Diagnostics;
using Engine;

/// <summary>
/// The web addresses the game links to: its three social pages and its privacy policy. Empty means the
/// page does not exist yet and its button opens nothing. Kept per run so tests can set their own.
/// </summary>
public static class LinkSettings
{
    private sealed class Values
    {
        public string youtube = "";
        public string facebook = "";
        public string instagram = "";
        public string privacyPolicy = "";
    }

    private static Values V => RunLocal<Values>.State;

    public static string YoutubeUrl { get => V.youtube; set => V.youtube = value ?? ""; }
    public static string FacebookUrl { get => V.facebook; set => V.facebook = value ?? ""; }
    public static string InstagramUrl { get => V.instagram; set => V.instagram = value ?? ""; }
    public static string PrivacyPolicyUrl { get => V.privacyPolicy; set => V.privacyPolicy = value ?? ""; }
}

/// <summary>Opens a web page in the player's browser.</summary>
public interface IUrlOpener
{
    /// <summary>True when the browser was asked to open the page.</summary>
    bool Open(string url);
}

/// <summary>
/// Opens pages for the game: only absolute http and https addresses pass, anything else is refused
/// with a logged reason. The opener of the run can be replaced (tests count the pages asked for).
/// </summary>
public static class UrlOpener
{
    private sealed class Slot { public IUrlOpener Opener = new XdgUrlOpener(); }

    public static IUrlOpener Current
    {
        get => RunLocal<Slot>.State.Opener;
        set => RunLocal<Slot>.State.Opener = value ?? new XdgUrlOpener();
    }

    /// <summary>The address as a safe web address, or null: absolute, http or https, no spaces or control characters.</summary>
    public static string? Validate(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        foreach (var ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    /// <summary>Opens the page when the address is set and safe; false (and a logged reason) otherwise.</summary>
    public static bool TryOpen(string? url, string what)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Info($"Links: no address is set for the {what} page; nothing to open.");
            return false;
        }
        var safe = Validate(url);
        if (safe == null)
        {
            Log.Warning($"Links: the {what} address '{url}' is not an http or https address; it is not opened.");
            return false;
        }
        return Current.Open(safe);
    }
}

/// <summary>
/// The desktop's browser through xdg-open. The address goes as one argument straight to the program,
/// never through a shell, so nothing in it can run as a command.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    /// <summary>How the browser is started: xdg-open with the address as its only argument, no shell.</summary>
    public static ProcessStartInfo StartInfo(string url)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }

    public bool Open(string url)
    {
        try
        {
            using var process = Process.Start(StartInfo(url));
            return process != null;
        }
        catch (Exception e)
        {
            Log.Warning($"Links: could not start xdg-open for '{url}' ({e.Message}); is a desktop browser installed?");
            return false;
        }
    }
}
