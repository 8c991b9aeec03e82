#if DEBUG
using Content;
using Engine;
using Harrowen.Ads;

namespace Holdfire.Soak;

/// <summary>
/// How often the automatic playthrough meets an ad card: the campaign played headless from a fresh
/// save, entered at a named level (the third location's first by default), for some minutes of the
/// world's real time. Prints every card that opens (when, which kind, over which scene) and the count
/// of each kind. Debug builds only, as the practice run is.
/// </summary>
internal static class AdCensus
{
    public static int Run(ulong seed, int minutes, string level)
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdfire-adcensus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Environment.SetEnvironmentVariable("HOLDFIRE_LEVEL", level);
            Environment.SetEnvironmentVariable(AutoPlay.Variable, "1");
            AppPaths.Override(folder, folder);
            Prefs.Open(folder);
            using var host = new HeadlessHost(540, 960, seed);
            ContentRegistry.RegisterAll(host.World);
            var auto = AutoPlay.BeginFromEnvironment(host.World)!;
            Content.Levels.PracticeRunScene.LoadFirst(host.World, "Debug/Practice run");

            int interstitials = 0, rewarded = 0;
            DesktopAdCard? last = null;
            int frames = minutes * 60 * 60;
            for (int frame = 0; frame < frames; frame++)
            {
                host.Step();
                var card = DesktopAdCard.Showing;
                if (card == null || card == last) continue;
                last = card;
                if (card.Rewarded) rewarded++; else interstitials++;
                double t = host.World.Time.RealTimeExact;
                Console.WriteLine($"{(int)t / 60}:{(int)t % 60:00} {(card.Rewarded ? "rewarded" : "interstitial")} card '{card.Design}' over {host.World.Scenes.ActiveScene}");
            }
            Console.WriteLine($"{interstitials} interstitial and {rewarded} rewarded cards in {minutes} min from {level} (seed {seed}); " +
                              $"levels cleared {auto.LevelsCleared}, locations {auto.LocationsCompleted}, deaths {auto.Deaths}");
            return 0;
        }
        finally
        {
            AppPaths.Override(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
#endif
