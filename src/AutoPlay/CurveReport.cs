using System.Globalization;
using System.Text;

/// <summary>
/// The difficulty curve as the profiles met it: a table of deaths and time per location, and the
/// bounds their deaths should keep to. Chunks are counted from 0 here and from 1 in the lines printed.
/// </summary>
public static class CurveReport
{
    /// <summary>
    /// Each bound the runs break, as a line (empty when all hold): the novice clears the first chunk with at most
    /// two deaths a location and dies somewhere in every later chunk; the average player dies at most
    /// once a location in the first two chunks; the expert never dies in the first chunk and dies at
    /// least once in the third; nothing after the first location is won without walking.
    /// </summary>
    public static List<string> Check(IReadOnlyDictionary<PlayerProfile, List<LocationPlay>> runs, int locations)
    {
        var broken = new List<string>();
        foreach (var (profile, plays) in runs)
        {
            for (int n = 1; n <= locations; n++)
                if (!plays.Exists(p => p.Location == n && p.Completed)) broken.Add($"{Name(profile)}: location {n} was not completed");
            foreach (var p in plays)
            {
                if (profile == PlayerProfile.Novice && p.Chunk == 0 && (p.Deaths > 2 || p.Walled))
                    broken.Add($"novice: {p.Deaths} deaths in location {p.Location}{(p.Walled ? " (walled)" : "")}, at most 2 in chunk 1");
                if (profile == PlayerProfile.Average && p.Chunk <= 1 && (p.Deaths > 1 || p.Walled))
                    broken.Add($"average: {p.Deaths} deaths in location {p.Location}{(p.Walled ? " (walled)" : "")}, at most 1 in chunks 1-2");
                if (profile == PlayerProfile.Expert && p.Chunk == 0 && p.Deaths > 0)
                    broken.Add($"expert: {p.Deaths} deaths in location {p.Location}, none in chunk 1");
                if (profile == PlayerProfile.Standing && p.Location > 1 && !p.Lost)
                    broken.Add($"standing: location {p.Location} was won without walking");
            }
            foreach (var chunk in plays.Select(p => p.Chunk).Distinct())
            {
                int deaths = plays.Where(p => p.Chunk == chunk).Sum(p => p.Deaths);
                bool mustDie = (profile == PlayerProfile.Novice && chunk >= 1) || (profile == PlayerProfile.Expert && chunk == 2);
                if (mustDie && deaths == 0) broken.Add($"{Name(profile)}: no death in chunk {chunk + 1}");
            }
        }
        return broken;
    }

    /// <summary>
    /// One line a location: each profile's deaths, minutes:seconds and the least health it had left (0 % after
    /// a death), or the standing player's won / fell / idle.
    /// </summary>
    public static string Table(IReadOnlyDictionary<PlayerProfile, List<LocationPlay>> runs, int locations)
    {
        var profiles = runs.Keys.OrderBy(p => p == PlayerProfile.Standing ? 9 : -(int)p).ToList();
        var sb = new StringBuilder();
        sb.Append("location chunk");
        foreach (var p in profiles) sb.Append(' ').Append(Name(p).PadLeft(Width));
        sb.AppendLine();
        for (int n = 1; n <= locations; n++)
        {
            var chunk = runs.Values.SelectMany(r => r).FirstOrDefault(p => p.Location == n)?.Chunk;
            sb.Append(n.ToString(CultureInfo.InvariantCulture).PadLeft(8)).Append(' ')
              .Append((chunk is { } c ? (c + 1).ToString(CultureInfo.InvariantCulture) : "-").PadLeft(5));
            foreach (var profile in profiles)
            {
                var play = runs[profile].FirstOrDefault(p => p.Location == n);
                sb.Append(' ').Append(Cell(profile, play).PadLeft(Width));
            }
            sb.AppendLine();
        }
        sb.Append("deaths".PadLeft(14));
        foreach (var p in profiles) sb.Append(' ').Append(runs[p].Sum(l => l.Deaths).ToString(CultureInfo.InvariantCulture).PadLeft(Width));
        sb.AppendLine();
        return sb.ToString();
    }

    /// <summary>The hero's level and weapon as each profile entered each location.</summary>
    public static string Kit(IReadOnlyDictionary<PlayerProfile, List<LocationPlay>> runs, int locations)
    {
        var profiles = runs.Keys.OrderBy(p => p == PlayerProfile.Standing ? 9 : -(int)p).ToList();
        var sb = new StringBuilder("kit at entry  ");
        foreach (var p in profiles) sb.Append(' ').Append(Name(p).PadLeft(Width + 6));
        sb.AppendLine();
        for (int n = 1; n <= locations; n++)
        {
            sb.Append(n.ToString(CultureInfo.InvariantCulture).PadLeft(14));
            foreach (var profile in profiles)
            {
                var play = runs[profile].FirstOrDefault(p => p.Location == n);
                sb.Append(' ').Append((play == null ? "-" : $"L{play.PlayerLevel} {play.Weapon}").PadLeft(Width + 6));
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>
    /// Per chunk and profile, the damage the hero took by the kind of mob that dealt it, in whole
    /// health bars summed over the chunk's locations: where the curve's pressure comes from.
    /// </summary>
    public static string Damage(IReadOnlyDictionary<PlayerProfile, List<LocationPlay>> runs)
    {
        var profiles = runs.Keys.OrderBy(p => p == PlayerProfile.Standing ? 9 : -(int)p).ToList();
        var sb = new StringBuilder();
        foreach (var chunk in runs.Values.SelectMany(r => r).Select(p => p.Chunk).Distinct().Order())
            foreach (var profile in profiles)
            {
                var by = new Dictionary<string, float>();
                foreach (var play in runs[profile].Where(p => p.Chunk == chunk))
                    foreach (var (kind, share) in play.DamageBy) by[kind] = by.GetValueOrDefault(kind) + share;
                if (by.Count == 0) continue;
                sb.Append(CultureInfo.InvariantCulture, $"damage chunk {chunk + 1} {Name(profile),-8} {by.Values.Sum(),5:0.0}:");
                foreach (var (kind, share) in by.OrderByDescending(k => k.Value).Take(6))
                    sb.Append(CultureInfo.InvariantCulture, $" {kind} {share:0.0}");
                sb.AppendLine();
            }
        return sb.ToString();
    }

    private const int Width = 14;

    private static string Cell(PlayerProfile profile, LocationPlay? play)
    {
        if (play == null) return "not reached";
        string time = play.Completed ? $"{(int)play.Seconds / 60}:{(int)play.Seconds % 60:00}" : "unfinished";
        if (profile == PlayerProfile.Standing) return (play.Deaths > 0 ? "fell" : play.Walled ? "idle" : "won") + " " + time;
        return $"{play.Deaths}{(play.Walled ? "W" : "")} {time} {play.LowestHealth * 100f:0}%";
    }

    public static string Name(PlayerProfile profile) => profile.ToString().ToLowerInvariant();
}
