using Infrastructure.Storage;

/// <summary>
/// One arena run as the end panel tells it, and the best one kept in the save. A run is better when
/// it got further (phase, then wave), then with more kills, then having lasted longer.
/// </summary>
public readonly record struct ArenaRun(int Phase, int Wave, int Kills, int Seconds)
{
    public const string PhaseKey = "ArenaBestPhase", WaveKey = "ArenaBestWave", KillsKey = "ArenaBestKills", SecondsKey = "ArenaBestSeconds";

    public bool IsEmpty => Phase <= 0 && Wave <= 0 && Kills <= 0 && Seconds <= 0;

    public bool IsBetterThan(ArenaRun other) =>
        Phase != other.Phase ? Phase > other.Phase
        : Wave != other.Wave ? Wave > other.Wave
        : Kills != other.Kills ? Kills > other.Kills
        : Seconds > other.Seconds;

    /// <summary>The best run in the save; none (all zero) when nothing was kept, or when what was kept makes no sense.</summary>
    public static ArenaRun LoadBest()
    {
        var s = Storage.Shared;
        var run = new ArenaRun(s.GetInt32OrDefault(PhaseKey, 0), s.GetInt32OrDefault(WaveKey, 0), s.GetInt32OrDefault(KillsKey, 0), s.GetInt32OrDefault(SecondsKey, 0));
        if (run.Phase < 0 || run.Wave < 0 || run.Kills < 0 || run.Seconds < 0)
        {
            Engine.Log.Error($"ArenaRun: the saved best run {run} holds a negative number; it is ignored and the next run takes its place.");
            return default;
        }
        return run;
    }

    /// <summary>Keeps <paramref name="run"/> as the best when it beats the saved one; true when it did.</summary>
    public static bool Record(ArenaRun run)
    {
        if (!run.IsBetterThan(LoadBest())) return false;
        var s = Storage.Shared;
        s.SetInt32(PhaseKey, run.Phase);
        s.SetInt32(WaveKey, run.Wave);
        s.SetInt32(KillsKey, run.Kills);
        s.SetInt32(SecondsKey, run.Seconds);
        return true;
    }
}
