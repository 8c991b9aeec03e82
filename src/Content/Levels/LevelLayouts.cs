using Content.Names;

namespace Content.Levels;

/// <summary>
/// The authored layouts and which one each level name opens. The first location has practice
/// layouts of its own (dummies, no mobs): every dummy stands in the open, in a clear line from the
/// spawn point, so a player who lets go of the stick sees the hero clear the level, and one who walks
/// a little still finds every dummy in sight. Later locations cycle through the mob levels, with cover
/// to use, whose mobs the balance's growth per chunk makes sturdier.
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

    // ---- the campaign after the first location: mobs (letters in LevelLayout.MobLetters)

    public const string Graveyard = """
        title: Graveyard
        ---
        ####E####
        #...b...#
        #.......#
        #.......#
        #.o...o.#
        #..z.z..#
        #.......#
        #.......#
        #.......#
        #...S...#
        #########
        """;

    public const string Crossfire = """
        title: Crossfire
        ---
        #####E#####
        #.........#
        #.g.....g.#
        #.........#
        #..o...o..#
        #....z....#
        #.........#
        #.z.....z.#
        #.........#
        #....S....#
        ###########
        """;

    public const string BounceHouse = """
        title: Bounce house
        ---
        #####E#####
        #.........#
        #..u...x..#
        #.........#
        #....#....#
        #....#....#
        #.u.....z.#
        #.........#
        #.........#
        #....S....#
        ###########
        """;

    public const string Stampede = """
        title: Stampede
        ---
        ####E####
        #.......#
        #...r...#
        #.......#
        #.c...c.#
        #.......#
        ##..o..##
        #.......#
        #...g...#
        #.......#
        #.......#
        #...S...#
        #########
        """;

    public const string FrogPond = """
        title: Frog pond
        ---
        #####E#####
        #.........#
        #..h...l..#
        #.........#
        #.o.....o.#
        #....h....#
        #.........#
        #.z.....z.#
        #.........#
        #....S....#
        ###########
        """;

    public const string Siege = """
        title: Siege
        zone: trigger 2 8 10 8; count 4; delay 0.5; every 0.8 1.4; mobs z 50 u 25 c 25
        ---
        #####E#####
        #.........#
        #.m.....m.#
        #....e....#
        #.1.....1.#
        #..##.##..#
        #.........#
        #.1.....1.#
        #.........#
        #.........#
        #....S....#
        ###########
        """;

    public const string Ambush = """
        title: Ambush
        group: g 3 3, g 7 3 | e 5 3 | m 5 2, z 3 4, z 7 4
        zone: start; count 6; delay 2; every 1.5 2.5; near 14; mobs z 40 x 20 h 20 g 20
        ---
        ####E####
        #1.....1#
        #.......#
        #.......#
        #.......#
        #1.o.o.1#
        #.......#
        #.......#
        #1.....1#
        #.......#
        #...S...#
        #########
        """;

    // The arena: a round yard with spawn points all around the edge and an inner ring of them, four
    // pillars for cover; the "arena" line is the ring's diameter at each wave of a phase.
    public const string Ring = """
        title: Arena
        arena: 32 27 22 17 13
        ---
               #####
             ###...###
           ##.+..+..+.##
          ##...........##
          #.+.........+.#
         #.......+.......#
         #+...o.....o...+#
        ##...+.......+...##
        #.................#
        #.+......S......+.#
        #.................#
        ##...+.......+...##
         #+...o.....o...+#
         #.......+.......#
          #.+.........+.#
          ##...........##
           ##.+..+..+.##
             ###...###
               #####
        """;

    /// <summary>The first location's run, in order: one dummy, then a few more, all in the open.</summary>
    public static readonly string[] FirstLocation = { FirstSteps, FirstPair, FirstPillars, FirstHall, FirstYard };

    /// <summary>What later locations cycle through, easiest first; each location starts one level further on.</summary>
    public static readonly string[] Campaign = { Graveyard, Crossfire, BounceHouse, Stampede, FrogPond, Siege, Ambush };

    /// <summary>The layout text a level name opens.</summary>
    public static string For(string levelName)
    {
        if (levelName == LevelNames.Arena) return Ring;
        for (int location = 1; location <= LevelNames.CampaignLocations; location++)
            for (int level = 0; level < LevelNames.LevelsPerLocation; level++)
            {
                if (LevelNames.City(location, level) != levelName) continue;
                return location == 1 ? FirstLocation[level % FirstLocation.Length] : Campaign[(location - 2 + level) % Campaign.Length];
            }
        return FirstSteps;
    }
}
