/*
 * Feeds the curve check small runs of twelve locations, one list for each player profile. A base
 * set sits exactly on the permitted limits and must give no findings; the theory then changes one
 * location of one profile and expects a single message naming it. The remaining tests cover
 * locations missing from a run and the JSON round trip of one location's record.
 */
namespace Game.Tests.EndToEnd;

/// <summary>The difficulty curve's bounds, on small made-up runs: each case breaks one bound or none.</summary>
public sealed class CurveReportTests
{
    // Twelve locations in three chunks of four; the first is the practice one.
    private static List<LocationPlay> Run(params (int Location, int Deaths, bool Walled)[] changes)
    {
        // Integer division numbers the chunks from 0: locations 1 to 4 give 0, 5 to 8 give 1, 9 to
        // 12 give 2. The messages count them from 1.
        var plays = Enumerable.Range(1, 12).Select(n => new LocationPlay { Location = n, Chunk = (n - 1) / 4, Completed = true }).ToList();
        foreach (var (n, deaths, walled) in changes) { plays[n - 1].Deaths = deaths; plays[n - 1].Walled = walled; }
        return plays;
    }

    /// <summary>
    /// Builds new lists on every call, because the tests alter the runs they get. The standing
    /// profile's range starts at 2 and has 11 entries, so locations 2 to 12 are walled with one
    /// death and location 1 keeps none.
    /// </summary>
    private static Dictionary<PlayerProfile, List<LocationPlay>> WithinBounds() => new()
    {
        [PlayerProfile.Novice] = Run((2, 2, false), (6, 1, false), (11, 5, true)),
        [PlayerProfile.Average] = Run((5, 1, false), (12, 4, false)),
        [PlayerProfile.Expert] = Run((9, 1, false)),
        [PlayerProfile.Standing] = Run(Enumerable.Range(2, 11).Select(n => (n, 1, true)).ToArray()),
    };

    /// <summary>
    /// Each row replaces the deaths and walled flag of one location. Setting the novice's location
    /// 6 to 0, for example, removes the only death in chunk 2, so the message is about the chunk
    /// and not the location.
    /// </summary>
    public static TheoryData<string, PlayerProfile, int, int, bool, string> Broken() => new()
    {
        { "a third novice death in chunk 1", PlayerProfile.Novice, 3, 3, false, "novice: 3 deaths in location 3" },
        { "a novice walled in chunk 1", PlayerProfile.Novice, 4, 1, true, "novice: 1 deaths in location 4 (walled)" },
        { "no novice death in chunk 2", PlayerProfile.Novice, 6, 0, false, "novice: no death in chunk 2" },
        { "no novice death in chunk 3", PlayerProfile.Novice, 11, 0, false, "novice: no death in chunk 3" },
        { "an average player walled in chunk 2 without dying", PlayerProfile.Average, 7, 0, true, "average: 0 deaths in location 7 (walled)" },
        { "a second average death in chunk 2", PlayerProfile.Average, 8, 2, false, "average: 2 deaths in location 8" },
        { "an expert death in chunk 1", PlayerProfile.Expert, 4, 1, false, "expert: 1 deaths in location 4" },
        { "no expert death in chunk 3", PlayerProfile.Expert, 9, 0, false, "expert: no death in chunk 3" },
        { "a location won standing", PlayerProfile.Standing, 7, 0, false, "standing: location 7 was won without walking" },
    };

    [Fact]
    public void Check_FindsNothing_WhenEveryProfileKeepsItsBounds_AtTheirEdges()
    {
        // Average deaths past chunk 2 and standing at the practice location are free.
        Assert.Empty(CurveReport.Check(WithinBounds(), 12));
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Check_NamesTheBoundBroken(string what, PlayerProfile profile, int location, int deaths, bool walled, string expected)
    {
        var runs = WithinBounds();
        runs[profile][location - 1].Deaths = deaths;
        runs[profile][location - 1].Walled = walled;
        var broken = CurveReport.Check(runs, 12);
        // Exactly one finding is allowed, so a change that also trips a second bound fails. Only
        // the start is compared, leaving the rest of the wording free.
        Assert.True(broken.Count == 1 && broken[0].StartsWith(expected, StringComparison.Ordinal), $"{what}: {string.Join("; ", broken)}");
    }

    [Fact]
    public void Check_NamesALocationNeverCompleted()
    {
        var runs = WithinBounds();
        // Removes indexes 9 to 11, which are locations 10 to 12. The four deaths at location 12 go
        // too, but they broke no bound, so only the three missing locations are reported, in
        // order.
        runs[PlayerProfile.Average].RemoveRange(9, 3);
        Assert.Equal(["average: location 10 was not completed", "average: location 11 was not completed", "average: location 12 was not completed"],
            CurveReport.Check(runs, 12));
    }

    [Fact]
    public void ALocationPlay_SurvivesTheTripThroughJson_ThatCarriesItOutOfItsPlayingProcess()
    {
        var play = new LocationPlay { Location = 9, Chunk = 2, Deaths = 3, Walled = true, Seconds = 61.5f, LowestHealth = 0f, PlayerLevel = 17, Weapon = "minigun", Completed = true };
        // The damage entry is filled in after construction and compared by key, because it has to
        // survive the round trip along with the plain values.
        play.DamageBy["BossToad"] = 1.5f;
        var back = System.Text.Json.JsonSerializer.Deserialize<LocationPlay>(System.Text.Json.JsonSerializer.Serialize(play))!;
        Assert.Equal((9, 2, 3, true, 61.5f, 0f, 17, "minigun", true), (back.Location, back.Chunk, back.Deaths, back.Walled, back.Seconds, back.LowestHealth, back.PlayerLevel, back.Weapon, back.Completed));
        Assert.Equal(1.5f, back.DamageBy["BossToad"]);
    }
}
