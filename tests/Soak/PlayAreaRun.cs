#if DEBUG
using Content;
using Engine;

namespace Holdfire.Soak;

/// <summary>
/// Every level of the map and then the arena, played headless at 540x960 by the automatic playthrough
/// from a fresh save, watched by <see cref="PlayAreaCheck"/>: prints, per level and in all, the share
/// of fight frames with a mob, a mob bullet or the hero under the interface, and the share of the
/// hero's shots at targets outside the play area. Exit 1 when the playthrough stalls, or, with
/// <c>--strict</c>, when either share is above zero.
/// </summary>
internal static class PlayAreaRun
{
    public const float CampaignGameSeconds = 60f * 60f;
    public const float ArenaGameSeconds = 6f * 60f;

    public static int Run(ulong seed, bool strict, int width = 540, int height = 960)
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdfire-play-area-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            AppPaths.Override(folder, folder);
            Prefs.Open(folder);
            using var host = new HeadlessHost(width, height, seed);
            ContentRegistry.RegisterAll(host.World);
            var auto = AutoPlay.Begin(host.World);
            host.LoadScene(ContentRegistry.StartupScene);
            var check = new PlayAreaCheck();
            int campaign = Content.Names.LevelNames.CampaignLocations;
            bool done = Play(host, check, () => auto.LocationsCompleted >= campaign, CampaignGameSeconds);
            if (!done) Console.Error.WriteLine($"play-area: the campaign stalled after {auto.LocationsCompleted} locations, doing '{auto.Doing}' in {host.World.Scenes.ActiveScene}");
            auto.Mode = AutoPlayMode.Arena;
            bool arena = Play(host, check, () => BattleRoyaleController.instance is { PhaseNum: >= 2 } || auto.Deaths > 0 && host.World.Scenes.ActiveScene != "Arena", ArenaGameSeconds);
            foreach (var (scene, tally) in check.Scenes)
                if (tally.FightFrames > 0 || tally.Shots > 0) Console.WriteLine($"{scene,-8} {tally}");
            Console.WriteLine("covers: " + string.Join(", ", check.Covers.OrderByDescending(c => c.Value).Select(c => $"{c.Key} {c.Value}")));
            var total = check.Total;
            Console.WriteLine($"all      {total}");
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"play-area: under the interface {total.CoveredShare:P2} of fight frames, shots at off-screen targets {total.OffScreenShare:P2}; levels cleared {auto.LevelsCleared}, deaths {auto.Deaths}, seed {seed}"));
            if (!done) return 1;
            if (strict && (total.CoveredFrames > 0 || total.OffScreenShots > 0)) return 1;
            return 0;
        }
        finally
        {
            AppPaths.Override(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static bool Play(HeadlessHost host, PlayAreaCheck check, Func<bool> done, float gameSeconds)
    {
        for (int frame = 0; frame < gameSeconds * 60f; frame++)
        {
            if (done()) return true;
            host.Step();
            check.Sample(host.World);
        }
        return done();
    }
}
#endif
