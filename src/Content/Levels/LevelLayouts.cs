using Content.Names;

namespace Content.Levels;

/// <summary>
/// The authored layouts and which one each level name opens (<see cref="PlanFor"/>). The first
/// location has practice layouts of its own (dummies, no mobs), one lesson each: walking (a dummy
/// round a corner), letting go to shoot and the exit (dummies in the open, in a clear line from the
/// spawn), cover (dummies behind a wall), then a yard of all of it. Later locations take the mob
/// layouts of their chunk in turn, mirrored on a second use, peopled with the chunk's kinds of mob,
/// which the balance's growth per chunk makes sturdier.
/// </summary>
public static class LevelLayouts
{
    // ---- the first location: practice dummies, one lesson a level

    // Walking: the dummy waits round the corner at the top of a passage, out of the hero's line.
    public const string FirstSteps = """
        title: First steps
        ---
        #####EEE#
        #.......#
        #.T.....#
        #.......#
        ######..#
        ######..#
        ######..#
        ######..#
        ######..#
        ######S.#
        #########
        """;

    // Aiming: two dummies in the open, in reach; letting go is all it takes.
    public const string FirstPair = """
        title: Let go to shoot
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

    // The exit: three dummies in reach, then the walk out past the pillars.
    public const string FirstPillars = """
        title: The way out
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

    // Cover: the dummies stand behind a wall that stops the hero's shots; walk round it for a clear line.
    public const string FirstCover = """
        title: Behind cover
        ---
        ###EEE###
        #.......#
        #.T...T.#
        #.......#
        #.#####.#
        #.......#
        #.......#
        #...S...#
        #########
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
        #B.......B#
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

    // The two at the top keep to the far corners until the hero walks up past the wall: the house
    // is not won from the spawn.
    public const string BounceHouse = """
        title: Bounce house
        zone: trigger 1 3 9 3; count 2; delay 0.3; every 0.6 1; mobs u 50 x 50
        ---
        #####E#####
        #1.......1#
        #.........#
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
        ##.o.o.##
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

    public const string BackAlley = """
        title: Back alley
        ---
        ###EEE###
        #.......#
        #..z.z..#
        #B.....B#
        #...u...#
        #.......#
        #B..z..B#
        #.......#
        #.......#
        #...S...#
        #########
        """;

    // Crates to hide behind; the gunners keep to the far side of theirs, and walking up past the
    // middle wakes a few more in the far corners: the yard is not won from the spawn.
    public const string Courtyard = """
        title: Courtyard
        zone: trigger 1 4 9 4; count 3; delay 0.3; every 0.8 1.3; reuse; mobs z 60 g 40
        ---
        #####E#####
        #1.......1#
        #..g...g..#
        #.B.....B.#
        #.........#
        #....h....#
        #.z.....z.#
        #.........#
        #...B.B...#
        #.........#
        #....S....#
        ###########
        """;

    public const string Market = """
        title: Market
        ---
        #####E#####
        #.........#
        #.g.....g.#
        #.........#
        #.BB...BB.#
        #....c....#
        #.........#
        #.BB...BB.#
        #..z...z..#
        #.........#
        #....S....#
        ###########
        """;

    // A wall with two gates; stepping up to it wakes the spawner behind the hero.
    public const string Fortress = """
        title: Fortress
        zone: trigger 2 8 10 8; count 4; delay 0.3; every 0.8 1.3; mobs z 60 h 40
        ---
        #####E#####
        #.........#
        #...e.e...#
        #.........#
        ###.###.###
        #.........#
        #....m....#
        #.........#
        #.1.....1.#
        #.........#
        #.1..S..1.#
        ###########
        """;

    public const string Gauntlet = """
        title: Gauntlet
        ---
        ####EEE####
        #.........#
        #...b.b...#
        #.........#
        #.o.....o.#
        #...r.....#
        #.........#
        #.B.....B.#
        #.....c...#
        #.........#
        #.o.....o.#
        #..z...z..#
        #.........#
        #....S....#
        ###########
        """;

    // ---- shapes that turn: the way out is not straight up from the spawn

    // Three bands joined at alternate ends: the walk zig-zags up to an exit on the far side, past a
    // bay beside the spawn and an alcove off the top band, each holding a mob.
    public const string Switchback = """
        title: Switchback
        ---
        #EEE#########
        #.......#####
        #...g...#...#
        #.....o.#.h.#
        #####...#...#
        #...........#
        #..u.....z..#
        #...........#
        #...#########
        #...#.......#
        #...#...c...#
        #...........#
        #.........S.#
        #############
        """;

    // A spine with rooms off both sides; the exit is in the far-left room, reached through a door in
    // the spine's side. The rooms on the right are dead ends with a mob each.
    public const string Wings = """
        title: Wings
        ---
        #EEE#########
        #...#########
        #...#...#...#
        #.b.....#.u.#
        #...#...#...#
        #####...##.##
        #...#.......#
        #.z.....o...#
        #...#.......#
        ##.###...####
        #.......#...#
        #..g....#.x.#
        #.......#...#
        #....S......#
        #############
        """;

    // The hero starts shut in a pen whose corners release a few mobs (none that leap: a leap clears the
    // pen's wall); the gate in its side sinks once they are down, and the way runs up a passage and
    // back across the hall to the exit.
    public const string HoldingPen = """
        title: Holding pen
        zone: start; count 4; delay 1.5; every 1.2 2; mobs z 60 c 40
        gate: 9 10 9 12 after 1
        ---
        #EEE#########
        #...........#
        #..g....g...#
        #...........#
        #....o...o..#
        #...........#
        #########...#
        #########...#
        #1.....1#...#
        #.......G...#
        #...S...G.z.#
        #.......G...#
        #1.....1#...#
        #############
        """;

    // A yard with one way on: stepping into it wakes its spawner, and the gate to the room with the
    // exit sinks once that fight is won. A side room on the left opens onto the yard.
    public const string Gatehouse = """
        title: Gatehouse
        zone: trigger 2 9 12 9; count 4; delay 0.5; every 1 1.6; mobs z 50 u 25 c 25
        gate: 9 5 11 5 after 1
        ---
        #########EEE#
        #....#......#
        #.g..#..g...#
        #....#......#
        #....###GGG##
        #...........#
        #.1.......1.#
        #....o.o....#
        #..1.....1..#
        ####.....####
        #...........#
        #..z........#
        #.....S.....#
        #############
        """;

    // The arena: a round yard with spawn points all around the edge and an inner ring of them, four
    // pillars for cover; the "arena" line is the ring's diameter at each wave of a phase. The first
    // ring's edge shows in the play area from the middle, so the player sees it from the first wave.
    public const string Ring = """
        title: Arena
        arena: 16 15 14 13 12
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

    /// <summary>The first location's run, in order: walking, aiming, the exit, cover, then all of it.</summary>
    public static readonly string[] FirstLocation = { FirstSteps, FirstPair, FirstPillars, FirstCover, FirstYard };

    /// <summary>Every mob layout, easiest first (the debug scene of mob levels plays them in this order).</summary>
    public static readonly string[] Campaign =
        { Graveyard, BackAlley, Crossfire, BounceHouse, FrogPond, Courtyard, Stampede, Market, Switchback, Wings, Siege, Ambush, HoldingPen, Gatehouse, Fortress, Gauntlet };

    /// <summary>
    /// What each chunk's locations draw from, in order; a location takes the next five, and a layout met
    /// a second time in its chunk comes mirrored. The first chunk (after the practice location) keeps to
    /// the open layouts and plain mobs, the later ones add cover, spawners, ambushes, ways that turn,
    /// side rooms and gated fights.
    /// </summary>
    private static readonly string[][] ChunkLayouts =
    {
        new[] { Graveyard, BackAlley, Crossfire, BounceHouse, FrogPond, Courtyard, Stampede, Market },
        new[] { Crossfire, Switchback, Courtyard, Gatehouse, FrogPond, Wings, Ambush, HoldingPen, Siege, BackAlley },
        new[] { Stampede, HoldingPen, Siege, Switchback, Fortress, Wings, Gauntlet, Gatehouse, Market, Graveyard },
    };

    /// <summary>
    /// The mobs each chunk puts in place of a layout's own: the first chunk calms the hardest kinds down
    /// to their plain cousins, the last sends the elite ones; the middle chunk plays the layouts as drawn
    /// but sends rams for chargers: a long, plain lane that costs a hero who stands in it dearly and one
    /// who steps aside nothing.
    /// </summary>
    private static readonly Dictionary<string, string>?[] ChunkMobs =
    {
        new()
        {
            [MobNames.GunnerElite] = MobNames.Gunner, [MobNames.Mortar] = MobNames.Gunner, [MobNames.Ram] = MobNames.Charger,
            [MobNames.ZombieBrute] = MobNames.Zombie, [MobNames.Leaper] = MobNames.Hopper, [MobNames.SpikeBall] = MobNames.Bouncer,
        },
        new() { [MobNames.Charger] = MobNames.Ram },
        new()
        {
            [MobNames.Gunner] = MobNames.GunnerElite, [MobNames.Charger] = MobNames.Ram, [MobNames.Hopper] = MobNames.Leaper,
            [MobNames.Bouncer] = MobNames.SpikeBall,
        },
    };

    /// <summary>How many locations each chunk of the world map holds; the map document's chunks agree (a test keeps them so).</summary>
    public const int LocationsPerChunk = 4;

    /// <summary>One level name's layout text, the chunk whose ground and mobs it gets, and whether it is seen in a mirror.</summary>
    public readonly record struct LevelPlan(string Layout, int Chunk, bool Mirror);

    /// <summary>The 0-based chunk of a location's global number.</summary>
    public static int ChunkOf(int locationNum) => Math.Max(0, locationNum - 1) / LocationsPerChunk;

    /// <summary>The swaps of a chunk's mobs (none for a chunk that plays its layouts as drawn).</summary>
    public static IReadOnlyDictionary<string, string>? MobsOfChunk(int chunk) => ChunkMobs[Math.Clamp(chunk, 0, ChunkMobs.Length - 1)];

    public static LevelPlan PlanFor(string levelName)
    {
        // The arena sits in the last chunk of the map and takes its ground.
        if (levelName == LevelNames.Arena) return new LevelPlan(Ring, ChunkOf(LevelNames.CampaignLocations), false);
        for (int location = 1; location <= LevelNames.CampaignLocations; location++)
            for (int level = 0; level < LevelNames.LevelsPerLocation; level++)
            {
                if (LevelNames.City(location, level) != levelName) continue;
                if (location == 1) return new LevelPlan(FirstLocation[level % FirstLocation.Length], 0, false);
                int chunk = ChunkOf(location);
                var pool = ChunkLayouts[Math.Min(chunk, ChunkLayouts.Length - 1)];
                // The practice location is the first chunk's first; its mob locations count from the next.
                int firstInChunk = chunk == 0 ? 2 : chunk * LocationsPerChunk + 1;
                int k = (location - firstInChunk) * LevelNames.LevelsPerLocation + level;
                return new LevelPlan(pool[k % pool.Length], chunk, k / pool.Length % 2 == 1);
            }
        return new LevelPlan(FirstSteps, 0, false);
    }

    /// <summary>The layout text a level name opens.</summary>
    public static string For(string levelName) => PlanFor(levelName).Layout;
}
