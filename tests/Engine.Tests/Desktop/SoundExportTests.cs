/*
 * Checks the sound export from outside: the built game runs as a child process and the WAV files
 * it leaves are read back with WavReader. The nested Export fixture does one successful run, which
 * the tests of this class share, so they must only read its folder. The expected file names come
 * from the sound catalogue rather than from the folder, so a missing file shows up as a failure.
 * The refusal cases need a spoiled folder, so each starts a run of its own in a fresh TempFolder.
 */
using System.Diagnostics;
using Content.Audio;
using Desktop;
using Engine.Tests.Audio;
using Engine.Tests.Prefs;

namespace Engine.Tests.Desktop;

/// <summary>
/// The game run as <c>Holdfire --export-sounds DIR</c> with no display, and every file it writes read
/// back and metered: effects by their loudest 400 ms (K-weighted), music over the whole loop (gated).
/// </summary>
public sealed class SoundExportTests : IClassFixture<SoundExportTests.Export>
{
    public sealed class Export : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the root exists by the time
        /// Folder is built from it.
        /// </summary>
        private readonly TempFolder _root = new();
        public string Folder => Path.Combine(_root.Path, "sounds");
        public readonly int Code;
        public readonly string Stderr;
        /// <summary>
        /// The sounds folder is only named here and not created, so the export has to make it.
        /// </summary>
        public Export() => (Code, Stderr) = RunTheGame(_root, "--export-sounds", Folder);
        public void Dispose() => _root.Dispose();
    }

    private readonly Export _export;
    public SoundExportTests(Export export) => _export = export;

    /// <summary>
    /// One decibel below full scale as a sample value: 10^(-1/20) is about 0.891.
    /// </summary>
    private static readonly float OneDbUnder = MathF.Pow(10f, -1f / 20f);

    public static TheoryData<string> Files()
    {
        // One case per catalogue name, so a failure names its clip.
        var data = new TheoryData<string>();
        foreach (var name in SoundExport.FileNames(SoundCatalogue.All())) data.Add(name);
        return data;
    }

    private static bool IsMusic(string file) => file.Contains("_music-", StringComparison.Ordinal);

    [Fact]
    public void Export_WritesOneFileForEveryClip_AndEndsWithZero()
    {
        // Assert.True rather than Equal, so that a failed run shows what the game printed to
        // stderr.
        Assert.True(_export.Code == 0, _export.Stderr);
        var expected = SoundExport.FileNames(SoundCatalogue.All());
        // Two clips with one name would overwrite each other and leave fewer files than clips.
        Assert.Equal(expected.Length, expected.Distinct().Count());
        // Both sides are sorted because a directory listing has no promised order; an extra file
        // fails as well as a missing one.
        Assert.Equal(expected.Order(), Directory.GetFiles(_export.Folder).Select(Path.GetFileName).Order());
        Assert.All(expected, n => Assert.Matches("^[a-z0-9-]+(_[a-z0-9-]+)+\\.wav$", n));
        Assert.Contains($"Wrote {expected.Length} sounds", _export.Stderr);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void ExportedClip_IsEvenlyLoud_UnderFullScale_CleanAtItsEnds_AndWithoutHiss(string file)
    {
        var wav = WavReader.Read(Path.Combine(_export.Folder, file));
        Assert.Equal((44100, 1, 16), (wav.SampleRate, wav.Channels, wav.BitsPerSample));
        var x = wav.Samples;
        bool music = IsMusic(file);

        // An effect is judged by its loudest moment, as its silence would drag an average down.
        // Music is averaged over the loop, and the two kinds have their own ranges below.
        float lufs = music ? Engine.Loudness.IntegratedLufs(x, wav.SampleRate, loop: true) : Engine.Loudness.MomentaryMaxLufs(x, wav.SampleRate);
        if (music) Assert.InRange(lufs, -23f, -18f);
        else Assert.InRange(lufs, -20f, -12f);

        float peak = x.Max(MathF.Abs);
        Assert.True(peak <= OneDbUnder, $"peak {20 * MathF.Log10(peak):0.00} dBFS");
        float truePeak = TruePeak(x, music);
        // The curve between samples may rise above the samples, so it gets 6% more room: 0.891 *
        // 1.06 is about 0.945, or -0.5 dB.
        Assert.True(truePeak <= OneDbUnder * 1.06f, $"peak between samples {20 * MathF.Log10(truePeak):0.00} dBTP");
        Assert.True(MathF.Abs(x.Average()) < 0.001f, $"DC offset {x.Average()}");

        double hiss = Spectrum.ShareAboveDb(x, wav.SampleRate, 16000);
        Assert.True(hiss < -40, $"{hiss:0.0} dB of the power above 16 kHz");

        // At 44100 Hz this is 220 samples.
        int edge = wav.SampleRate / 200;   // 5 ms
        float largestStep = 0f;
        // Steps are measured from both ends at once; the last one reads x[^220], so a clip must
        // hold at least 220 samples.
        for (int i = 1; i < edge; i++) largestStep = MathF.Max(largestStep, MathF.Max(MathF.Abs(x[i] - x[i - 1]), MathF.Abs(x[^i] - x[^(i + 1)])));
        if (music)
        {
            // Played round, the seam must look like any other step near it.
            float seam = MathF.Abs(x[0] - x[^1]);
            // The limit scales with the steps nearby, and the added 0.002 keeps a loop that is
            // almost silent at its ends from failing over rounding.
            Assert.True(seam <= largestStep * 1.5f + 0.002f, $"the loop's seam jumps by {seam}, the 5 ms beside it by at most {largestStep}");
        }
        else
        {
            Assert.True(MathF.Abs(x[0]) < 0.002f && MathF.Abs(x[^1]) < 0.002f, $"starts at {x[0]}, ends at {x[^1]}");
            // The last 44 samples at 44100 Hz.
            float lastMs = x[^(wav.SampleRate / 1000)..].Max(MathF.Abs);
            Assert.True(lastMs < 0.2f, $"still at {lastMs} in the last millisecond: no fade");
        }
    }

    [Fact]
    public void LoudnessByKind_KeepsStepsUnderShots_MobFallsUnderShots_AndTheHerosFallUnderTheBlast()
    {
        var files = SoundExport.FileNames(SoundCatalogue.All()).ToList();
        // Max and Min throw on an empty sequence, so a filter that matches no file fails the test
        // instead of passing it unseen.
        float Loudest(Func<string, bool> pick) => files.Where(pick).Max(Lufs);
        float Quietest(Func<string, bool> pick) => files.Where(pick).Min(Lufs);
        float Lufs(string f) => Engine.Loudness.MomentaryMaxLufs(WavReader.Read(Path.Combine(_export.Folder, f)).Samples, 44100);
        bool Shotgun(string f) => f.StartsWith("shotgun_", StringComparison.Ordinal);

        Assert.True(Loudest(f => f.StartsWith("hero_step", StringComparison.Ordinal)) < Quietest(f => f.Contains("_shot", StringComparison.Ordinal)));
        // The margin is one loudness unit: with the quietest shotgun sound at -14, the loudest mob
        // death must be below -15.
        Assert.True(Loudest(f => f.EndsWith("_mobdeath.wav", StringComparison.Ordinal)) < Quietest(Shotgun) - 1f);
        Assert.True(Lufs("hero_hero-death.wav") <= Lufs("grenade_explosion.wav"));
    }

    public static TheoryData<string, string[], int, string> Refusals => new()
    {
        { "no folder", new[] { "--export-sounds" }, RunTapes.BadArgumentsExitCode, "takes one folder" },
        { "a folder under a file", new[] { "--export-sounds", "{root}/notes.txt/sounds" }, SoundExport.CannotWriteExitCode, "could not be written" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Export_SaysWhyAndEndsNonZero_WhenItCannotWrite(string what, string[] args, int code, string said)
    {
        using var root = new TempFolder();
        File.WriteAllText(root.File("notes.txt"), "a file where a folder should be");
        // The temporary path is not known when the cases are listed, so {root} is filled in here.
        var (exit, stderr) = RunTheGame(root, args.Select(a => a.Replace("{root}", root.Path)).ToArray());
        Assert.True(exit == code, $"{what}: exit {exit}, {stderr}");
        Assert.Contains(said, stderr);
        // The file standing in the way must come through the failed export unchanged.
        Assert.Equal("a file where a folder should be", File.ReadAllText(root.File("notes.txt")));
    }

    // Four points between each pair of samples, by a windowed sinc: where a converter's output really peaks.
    private static float TruePeak(float[] x, bool loop)
    {
        // The sum takes 16 samples on each side of the point, k from -15 to 16.
        const int half = 16;
        float peak = 0f;
        for (int i = 0; i < x.Length; i++)
            for (int phase = 1; phase < 4; phase++)
            {
                // Phases 1 to 3 give t = 0.25, 0.5 and 0.75, so d below is never 0 and the sinc
                // never divides by zero. The samples themselves are added at the end.
                double t = phase / 4.0, sum = 0;
                for (int k = -half + 1; k <= half; k++)
                {
                    int at = i + k;
                    // Outside a one-shot clip counts as silence; a loop wraps round. The remainder
                    // keeps its sign in C#, hence the second one: with 100 samples, -3 becomes 97.
                    if (at < 0 || at >= x.Length) { if (!loop) continue; at = ((at % x.Length) + x.Length) % x.Length; }
                    // The window is 1 at d = 0 and would reach 0 at a distance of 16, so the
                    // cut-off sinc fades out instead of stopping short.
                    double d = k - t, sinc = Math.Sin(Math.PI * d) / (Math.PI * d), w = 0.5 + 0.5 * Math.Cos(Math.PI * d / half);
                    sum += x[at] * sinc * w;
                }
                peak = MathF.Max(peak, MathF.Abs((float)sum));
            }
        return MathF.Max(peak, x.Max(MathF.Abs));
    }

    private static (int Code, string Stderr) RunTheGame(TempFolder root, params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Holdfire")) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        // No display and a save folder of its own: the export must need neither.
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY", "HOLDFIRE_SCENE", "HOLDFIRE_AUTOPLAY" }) start.Environment.Remove(name);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(root.Path, "data");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(root.Path, "state");
        using var game = Process.Start(start)!;
        // Stderr is read in the background while stdout is drained, as a child that fills an
        // unread pipe would block and never end.
        var stderr = game.StandardError.ReadToEndAsync();
        game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), "the export did not end");
        return (game.ExitCode, stderr.Result);
    }
}
