using System.Text;
using Content.Audio;
using Engine;

namespace Desktop;

/// <summary>
/// <c>Holdfire --export-sounds DIR</c>: writes every synthesized clip as a mono 16-bit WAV file for
/// listening and metering outside the game. It opens no window and no sound device and takes no save
/// lock, so it runs on a build machine; each file's loudness and peak go to the log.
/// </summary>
internal static class SoundExport
{
    public const string Argument = "--export-sounds";
    public const int CannotWriteExitCode = 73;

    public static bool Wants(string[] args) => args.Length > 0 && args[0] == Argument;

    public static int Run(string[] args)
    {
        if (args.Length != 2 || string.IsNullOrWhiteSpace(args[1]))
        {
            Log.Error($"{Argument} takes one folder to write the sounds into, e.g. {Argument} ./sounds");
            return RunTapes.BadArgumentsExitCode;
        }
        string folder = Path.GetFullPath(args[1]);
        try
        {
            Directory.CreateDirectory(folder);
            var entries = SoundCatalogue.All();
            var names = FileNames(entries);
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                using (var file = new FileStream(Path.Combine(folder, names[i]), FileMode.Create, FileAccess.Write))
                    WavFile.Write(file, e.Clip);
                float lufs = ClipMastering.MeasureLufs(e.Clip.Samples, e.Clip.Frequency, e.Kind);
                float peak = e.Clip.Samples.Max(MathF.Abs);
                Log.Info($"{names[i]}: {e.Kind}, {lufs:0.0} LUFS, peak {20 * MathF.Log10(MathF.Max(peak, 1e-6f)):0.0} dBFS, {e.Clip.Length:0.000} s");
            }
            Log.Info($"Wrote {entries.Count} sounds to {folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"The sounds could not be written to {folder}: {e.Message.TrimEnd('.')}. Give a folder that can be created and written.");
            return CannotWriteExitCode;
        }
    }

    /// <summary>One safe, distinct file name per entry, from its group and clip name: "shotgun_shot-shotgun_2.wav".</summary>
    public static string[] FileNames(IReadOnlyList<CatalogueEntry> entries)
    {
        var stems = entries.Select(e => Safe(e.Group) + "_" + Safe(e.Clip.Name)).ToArray();
        var counts = stems.GroupBy(s => s).ToDictionary(g => g.Key, g => g.Count());
        var seen = new Dictionary<string, int>();
        var names = new string[stems.Length];
        for (int i = 0; i < stems.Length; i++)
        {
            int n = seen[stems[i]] = seen.GetValueOrDefault(stems[i]) + 1;
            names[i] = (counts[stems[i]] > 1 ? $"{stems[i]}_{n}" : stems[i]) + ".wav";
        }
        return names;
    }

    // Lower-case letters and digits only, anything else one dash: safe on every file system and in a shell.
    private static string Safe(string text)
    {
        var b = new StringBuilder();
        foreach (char c in text.ToLowerInvariant())
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') b.Append(c);
            else if (b.Length > 0 && b[^1] != '-') b.Append('-');
        }
        string s = b.ToString().Trim('-');
        return s.Length == 0 ? "sound" : s;
    }
}
