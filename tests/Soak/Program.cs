namespace Holdfire.Soak;

internal static class Program
{
    // Before anything hashes: a seeded run must repeat in the next process too.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void FixHashing() => Engine.RepeatableHashing.Apply();

    // Usage: dotnet run --project tests/Soak -- soak [arena frames] [loads]
    //        dotnet run --project tests/Soak -- kill-loop [rounds]
    //        dotnet run --project tests/Soak -- curve SEED [locations] [profiles]  (e.g. 1 12 novice,average,expert,standing)
    //        (curve-play SEED LOCATIONS PROFILE: one profile of the curve, run by the curve in a child process)
    //        dotnet run --project tests/Soak -- play SEED FRAMES [--record FILE]   (Debug builds)
    //        dotnet run --project tests/Soak -- replay FILE                        (Debug builds)
    //        dotnet run --project tests/Soak -- play-area [SEED] [--strict]         (Debug builds)
    //        dotnet run --project tests/Soak -- ad-census SEED MINUTES [LEVEL]     (Debug builds)
    // Exit code 0 when every check held, 1 when one failed (the reasons are printed), 2 for a wrong command.
    private static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "";
        int Number(int index, int fallback) => args.Length > index && int.TryParse(args[index], out int n) && n > 0 ? n : fallback;
        switch (command)
        {
            case "soak": return Soak.Run(Number(1, 100_000), Number(2, 200));
            case "kill-loop": return KillLoop.Run(Number(1, 200));
            case "curve" when args.Length >= 2 && ulong.TryParse(args[1], out ulong curveSeed):
            {
                var profiles = args.Length >= 4 ? Curve.ParseProfiles(args[3]) : Enum.GetValues<PlayerProfile>().ToList();
                if (profiles == null) { Console.Error.WriteLine($"curve: profiles are {string.Join(", ", Enum.GetNames<PlayerProfile>())}, comma-separated"); return 2; }
                return Curve.Run(curveSeed, Math.Min(Number(2, Content.Names.LevelNames.CampaignLocations), Content.Names.LevelNames.CampaignLocations), profiles);
            }
#if DEBUG
            case "play" when args.Length >= 3 && ulong.TryParse(args[1], out ulong seed) && int.TryParse(args[2], out int frames) && frames > 0:
                return Determinism.Play(seed, frames, args.Length >= 5 && args[3] == "--record" ? args[4] : null);
            case "replay" when args.Length >= 2: return Determinism.Replay(args[1]);
            case "play-area":
                return PlayAreaRun.Run(args.Length > 1 && ulong.TryParse(args[1], out ulong areaSeed) ? areaSeed : 1, args.Contains("--strict"));
            case "ad-census" when args.Length >= 3 && ulong.TryParse(args[1], out ulong adSeed) && int.TryParse(args[2], out int minutes) && minutes > 0:
                return AdCensus.Run(adSeed, minutes, args.Length >= 4 ? args[3] : "City3.0");
#endif
            case Curve.PlayCommand when args.Length >= 4 && ulong.TryParse(args[1], out ulong playSeed) && int.TryParse(args[2], out int playLocations)
                                        && Curve.ParseProfiles(args[3]) is [var playProfile]:
                return Curve.PlayAndPrint(playSeed, playLocations, playProfile);
            case KillLoop.WriterCommand when args.Length > 1: return KillLoop.Write(args[1]);
            default:
                Console.Error.WriteLine("Commands: soak [arena frames] [loads], kill-loop [rounds], curve SEED [locations] [profiles], play SEED FRAMES [--record FILE], replay FILE, play-area [SEED] [--strict], ad-census SEED MINUTES [LEVEL]");
                return 2;
        }
    }
}
