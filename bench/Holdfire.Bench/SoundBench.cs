using System.Diagnostics;
using System.Numerics;
using Content.Audio;
using Content.Names;
using Engine;

namespace Holdfire.Bench;

/// <summary>
/// The sound work: how long synthesizing every clip takes the first time (a one-off at start-up and
/// at the first level), and a frame of a fight's sound traffic (positional hits handed out and given
/// back, the back key's stack asked) for time and allocation.
/// </summary>
public sealed class SoundBench : IBenchmark
{
    public string Name => "sound";

    public void Run(BenchReport report)
    {
        var watch = Stopwatch.StartNew();
        foreach (var id in WeaponNames.Templates.Keys) GameSounds.Shots(id);
        _ = GameSounds.MobHits; _ = GameSounds.WallHits; _ = GameSounds.Explosion; _ = GameSounds.Steps;
        _ = GameSounds.Click; _ = GameSounds.Coin; _ = GameSounds.Star; _ = GameSounds.Door; _ = GameSounds.LevelUp; _ = GameSounds.Defeat;
        report.Figure("synthesize every effect", watch.Elapsed.TotalMilliseconds, "ms");
        watch.Restart();
        _ = GameSounds.MenuMusic;
        report.Figure("synthesize the menu music (2 tracks)", watch.Elapsed.TotalMilliseconds, "ms");
        watch.Restart();
        _ = GameSounds.LevelMusic;
        report.Figure("synthesize the level music (3 tracks)", watch.Elapsed.TotalMilliseconds, "ms");

        // The sound card's thread limits every mixed buffer: 10 ms of stereo at 48 kHz, held down all the way.
        var limiter = new PeakLimiter(2, 48000);
        var mixed = new float[960];
        for (int i = 0; i < mixed.Length; i++) mixed[i] = 3f * MathF.Sin(i * 0.05f);
        var (limitMs, limitBytes) = Measure.Loop(200, 5000, () => limiter.Process(mixed));
        report.Figure("limiter: one 10 ms stereo buffer", limitMs, "ms");
        report.Figure("limiter: managed allocation", limitBytes, "bytes");

        var host = new HeadlessHost();
        host.World.Spawn(SoundContent.BuildSoundController());
        _ = Tarnwick.BackSystem.Instance.Register(() => { }, "Bench");
        host.Step();
        var sound = SoundController.instance!;
        var (idleMs, idleBytes) = Measure.Loop(300, 3000, () => host.Step());
        report.Figure("quiet frame: step only", idleMs, "ms");
        report.Figure("quiet frame: managed allocation", idleBytes, "bytes");
        var hits = GameSounds.MobHits;
        int n = 0;
        var (ms, bytes) = Measure.Loop(300, 3000, () =>
        {
            // Three hits a frame, each a positional sound of about a tenth of a second.
            for (int i = 0; i < 3; i++) sound.PlaySoundAtPoint(hits[n++ % hits.Length], new Vector3(i, 0f, 0f));
            host.Step();
        });
        report.Figure("fight frame: 3 point sounds + step", ms, "ms");
        report.Figure("fight frame: managed allocation", bytes, "bytes");
        host.Dispose();
    }
}
