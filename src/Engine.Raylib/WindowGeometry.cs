using System.Globalization;
using System.Text.Json;

namespace Engine.RaylibBackend;

/// <summary>The window's last windowed size and place, and whether it was borderless full screen.</summary>
public sealed record WindowGeometry(int? X, int? Y, int Width, int Height, bool Borderless)
{
    public const string FileName = "window.json";

    /// <summary>
    /// Smallest window: half the portrait frame, where the smallest labels are still some 8 pixels tall
    /// and every button still takes a click. Below this the interface stops being readable.
    /// </summary>
    public const int MinWidth = 270, MinHeight = 480;

    /// <summary>
    /// The size a <paramref name="width"/> x <paramref name="height"/> window must grow to so that it is
    /// at least the minimum, or null when it is already. A monitor smaller than the minimum caps it (one
    /// of 0 x 0, not known, does not). The window system's size limits are only a hint, which X without
    /// a window manager ignores, so the platform asks this every frame.
    /// </summary>
    public static (int Width, int Height)? GrownToMinimum(int width, int height, int monitorWidth, int monitorHeight)
    {
        int minW = monitorWidth > 0 ? Math.Min(MinWidth, monitorWidth) : MinWidth;
        int minH = monitorHeight > 0 ? Math.Min(MinHeight, monitorHeight) : MinHeight;
        if (width >= minW && height >= minH) return null;
        return (Math.Max(width, minW), Math.Max(height, minH));
    }

    /// <summary>Portrait 540 x 960 where the system puts it (no saved place).</summary>
    public static WindowGeometry Default { get; } = new(null, null, 540, 960, false);

    [System.Text.Json.Serialization.JsonIgnore]
    public bool HasPosition => X.HasValue && Y.HasValue;

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>
    /// Reads the saved geometry; a missing file gives the default quietly, a damaged one gives the
    /// default with a logged error (the next save replaces it).
    /// </summary>
    public static WindowGeometry Load(string path)
    {
        if (!File.Exists(path)) return Default;
        try
        {
            var g = JsonSerializer.Deserialize<WindowGeometry>(File.ReadAllText(path), s_json);
            if (g == null || g.Width <= 0 || g.Height <= 0) throw new JsonException("width and height must be positive");
            return g;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Window geometry '{path}' is unreadable ({e.Message}); opening at the default size. Delete the file if this repeats.");
            return Default;
        }
    }

    /// <summary>Writes the geometry atomically; a failure is logged, since a lost window size costs nothing.</summary>
    public void Save(string path)
    {
        try { AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, s_json)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save the window geometry to '{path}': {e.Message}. Check that the folder is writable.");
        }
    }

    /// <summary>Largest side a window opens with before the monitors are known; a saved size beyond
    /// any screen (a hand-edited file) would otherwise ask the graphics driver for a giant surface.</summary>
    public const int MaxOpeningSide = 4096;

    /// <summary>The size to open the window with: the saved one, within the minimum and <see cref="MaxOpeningSide"/>.</summary>
    public WindowGeometry ForOpening() => this with
    {
        Width = Math.Clamp(Width, MinWidth, MaxOpeningSide),
        Height = Math.Clamp(Height, MinHeight, MaxOpeningSide),
    };

    /// <summary>
    /// Fits the geometry onto one of the monitors: the one holding the window's centre, else the first.
    /// The size shrinks to the monitor (keeping the minimum), and the window moves fully onto it, so a
    /// monitor unplugged since the last run never leaves the window off screen.
    /// </summary>
    public WindowGeometry ClampTo(IReadOnlyList<Rect> monitors)
    {
        if (monitors.Count == 0) return this;
        var screen = monitors[0];
        if (HasPosition)
        {
            // Monitors left of or above the primary one have negative coordinates; those are real places.
            var centre = new System.Numerics.Vector2(X!.Value + Width / 2f, Y!.Value + Height / 2f);
            foreach (var m in monitors)
                if (m.Contains(centre)) { screen = m; break; }
        }

        int w = Math.Clamp(Width, Math.Min(MinWidth, (int)screen.Width), Math.Max((int)screen.Width, 1));
        int h = Math.Clamp(Height, Math.Min(MinHeight, (int)screen.Height), Math.Max((int)screen.Height, 1));
        if (!HasPosition) return this with { Width = w, Height = h };
        int x = Math.Clamp(X!.Value, (int)screen.X, (int)(screen.XMax - w));
        int y = Math.Clamp(Y!.Value, (int)screen.Y, (int)(screen.YMax - h));
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height} at {(HasPosition ? $"{X},{Y}" : "the system's choice")}{(Borderless ? " borderless" : "")}");
}
