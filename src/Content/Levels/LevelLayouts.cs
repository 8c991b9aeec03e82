using Content.Names;

namespace Content.Levels;

/// <summary>
/// The authored practice layouts (dummies to shoot, no mobs) and which one each level name
/// opens. The first location has layouts of its own: every dummy stands in the open, in a clear line
/// from the spawn point, so a player who lets go of the stick sees the hero clear the level, and one
/// who walks a little still finds every dummy in sight. Pillars there are scenery at the sides; hiding
/// behind cover is for later locations, which cycle through the bigger layouts, whose dummies the
/// balance's growth per chunk makes sturdier.
/// </summary>
public static class LevelLayouts
{
    public const string FirstSteps = """
        title: First steps
        ---
        ###EEE###
        #.......#
        #.......#
        #...T...#
        #.......#
        #.......#
        #.......#
        #.......#
        #...S...#
        #########
        """;

    public const string FirstPair = """
        title: A pair
        ---
        ###EEE###
        #.......#
        #.T...T.#
        #.......#
        #o.....o#
        #.......#
        #.......#
        #...S...#
        #########
        """;

    public const string FirstPillars = """
        title: Pillars aside
        ---
        ###EEE###
        #.......#
        #..T.T..#
        #o.....o#
        #...T...#
        #.......#
        #o.....o#
        #.......#
        #...S...#
        #########
        """;

    public const string FirstHall = """
        title: The hall
        ---
          ##EEE##
          #.....#
          #..T..#
          #.....#
        ###.....###
        #.........#
        #..T...T..#
        #.........#
        #....S....#
        ###########
        """;

    public const string FirstYard = """
        title: Practice yard
        ---
        ####EEE####
        #.........#
        #..T...T..#
        #....H....#
        #o.......o#
        #.........#
        #o.......o#
        #..T...T..#
        #.........#
        #....S....#
        ###########
        """;

    public const string TwoDummies = """
        title: Two dummies
        ---
        ####E####
        #.......#
        #.T...T.#
        #.......#
        #..o.o..#
        #.......#
        #.......#
        #...S...#
        #########
        """;

    public const string BehindTheWall = """
        title: Behind the wall
        ---
        ####E####
        #.......#
        #...T...#
        #..###..#
        #.......#
        #.T...T.#
        #.......#
        #.......#
        #...S...#
        #########
        """;

    public const string Corridor = """
        title: Corridor
        ---
            #E#
          ###.###
          #.T.T.#
          #.....#
        ###.....###
        #..o...o..#
        #.........#
        #..T...T..#
        #.........#
        #....S....#
        ###########
        """;

    public const string Yard = """
        title: Yard
        ---
        #####E#####
        #.........#
        #..T...T..#
        #....H....#
        #.o.....o.#
        #.........#
        #..##.##..#
        #.........#
        #.T.....T.#
        #.........#
        #....S....#
        ###########
        """;

    public const string Gauntlet = """
        title: Gauntlet
        ---
        ####E####
        #...H...#
        #.o...o.#
        #.T...T.#
        #.......#
        ###...###
        #.......#
        #.T.o.T.#
        #.......#
        #.......#
        ###...###
        #.......#
        #.T...T.#
        #.......#
        #...S...#
        #########
        """;

    public const string Ring = """
        title: Practice ring
        ---
           #######
          ##.....##
         ##...T...##
        ##.........##
        #..T.....T..#
        #.....S.....#
        #..T.....T..#
        ##.........##
         ##...T...##
          ##.....##
           #######
        """;

    /// <summary>The first location's run, in order: one dummy, then a few more, all in the open.</summary>
    public static readonly string[] FirstLocation = { FirstSteps, FirstPair, FirstPillars, FirstHall, FirstYard };

    /// <summary>What later locations cycle through.</summary>
    public static readonly string[] Campaign = { TwoDummies, BehindTheWall, Corridor, Yard, Gauntlet };

    /// <summary>The layout text a level name opens.</summary>
    public static string For(string levelName)
    {
        if (levelName == LevelNames.Arena) return Ring;
        for (int location = 1; location <= LevelNames.CampaignLocations; location++)
            for (int level = 0; level < LevelNames.LevelsPerLocation; level++)
            {
                if (LevelNames.City(location, level) != levelName) continue;
                return location == 1 ? FirstLocation[level % FirstLocation.Length] : Campaign[(location + level) % Campaign.Length];
            }
        return FirstSteps;
    }
}
