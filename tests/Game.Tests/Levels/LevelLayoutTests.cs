/*
 * Checks how LevelLayout reads a level's text and what LevelBuilder and LevelContent make of the
 * result. The parsing tests work on short strings alone: bad text must give an exact message, good
 * text exact cells, wall blocks or a mirrored variant. The tests that open scenes create their own
 * HeadlessHost, register levels in it, load them by name and look for the WorldController among
 * the world's roots. They announce expected log messages before loading, because only level
 * content is registered there. Cells in the asserts count from 0, while header lines and error
 * messages count columns and rows from 1.
 */
using Content.Levels;
using Content.Names;
using Engine;

namespace Game.Tests.Levels;

public sealed class LevelLayoutTests
{
    [Theory]
    [InlineData("---\n#S#\n#Q#", "line 3: unknown cell 'Q' in column 2")]
    [InlineData("---\n#.#\n#.#", "no spawn 'S'")]
    [InlineData("---\n#S#\n#S#", "line 3: a second spawn")]
    [InlineData("---\n#E#E#\n#.S.#", "line 2: exit cell in column 4 is apart")]
    [InlineData("cell: wide\n---\n#S#", "line 1: 'wide' is not a number")]
    [InlineData("cell: 0\n---\n#S#", "line 1: cell size 0 must be above 0")]
    [InlineData("view: 1 2 3\n---\n#S#", "line 1: view needs four numbers")]
    [InlineData("colour: red\n---\n#S#", "line 1: unknown header key 'colour'")]
    [InlineData("#S#", "line 1: '#S#' is not a header line")]
    [InlineData("title: x", "no '---' line")]
    [InlineData("---\n\n", "the grid is empty")]
    [InlineData("---\n#G#\n#S#", "gate cell at column 2, row 1 has no 'gate:' line")]
    [InlineData("zone: start; count 1; mobs z 100\ngate: 2 2 2 2 after 1\n---\n#G#\n#S#\n#1#", "line 2: the gate's cell at column 2, row 2 is 'S'")]
    [InlineData("zone: start; count 1; mobs z 100\ngate: 2 1 2 1 after 2\n---\n#G#\n#S#\n#1#", "line 2: the gate waits on zone 2, and the layout has 1")]
    [InlineData("zone: none; count 1; mobs z 100\ngate: 2 1 2 1 after 1\n---\n#G#\n#S#\n#1#", "line 2: the gate waits on zone 1, which never opens")]
    [InlineData("zone: start; count 1; mobs z 100\ngate: 2 1 2 1 after 1\ngate: 2 1 2 1 after 1\n---\n#G#\n#S#\n#1#", "line 3: the gate's cell at column 2, row 1 belongs to the gate on line 2")]
    [InlineData("gate: 2 1 after 1\n---\n#G#\n#S#", "line 1: '2 1 after 1' is not a gate")]
    public void Parse_NamesTheLevelAndLine_ForBadLayouts(string text, string expected)
    {
        var e = Assert.Throws<LevelLayoutException>(() => LevelLayout.Parse("City9.9", text));
        // The level's name must open the message; the second check leaves room for words between
        // that prefix and the expected part.
        Assert.StartsWith("Level 'City9.9', ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Parse_ReadsCellsFromTheFarEndDown_AndPadsShortRows()
    {
        // The rows differ in length on purpose: the longest has five characters and sets the
        // width, and '#..S' has only four.
        var layout = LevelLayout.Parse("L", "cell: 1.5\n---\n #EE#\n#.T.H\n#..S\n#####");
        Assert.Equal(5, layout.Width);
        Assert.Equal(4, layout.Height);
        // The run is row, first column, last column: row 0, columns 2 to 3. A space before the
        // first wall counts as a column.
        Assert.Equal((0, 2, 3), layout.ExitRun);
        Assert.Equal(new Cell(3, 2), layout.SpawnCell);
        // Both T and H are read as targets, in reading order, and the flag tells them apart: false
        // for T, true for H.
        Assert.Equal(new[] { (new Cell(2, 1), false), (new Cell(4, 1), true) }, layout.Targets);
        // Column 4 lies past the end of '#..S', so it reads as a space and not as a wall or floor.
        Assert.Equal(' ', layout[4, 2]);
        // The bottom row is z = 0 and the grid is centred on x.
        Assert.Equal(new System.Numerics.Vector3(1.5f, 0f, 1.5f), layout.CellCentre(3, 2));
    }

    /// <summary>
    /// A run of wall cells grows downwards only while the next row has a run with the same first
    /// and last column. The stub at column 2 of row 3 has no equal run above it, and the full
    /// bottom row matches neither the stub nor the sides, so both start new blocks.
    /// </summary>
    [Fact]
    public void Rectangles_MergeEqualRunsOfLaterRows_IntoOneBlock()
    {
        var layout = LevelLayout.Parse("L", "---\n#####\n#...#\n#.S.#\n#.#.#\n#####");
        var walls = LevelBuilder.Rectangles(layout, c => c == LevelLayout.Wall);
        // Top and bottom rows, the two side columns (rows 1-3) and the middle stub.
        Assert.Equal(5, walls.Count);
        // Read as first column, last column, top row, bottom row: the left wall, one cell wide,
        // from row 1 to row 3.
        Assert.Contains((0, 0, 1, 3), walls);
        // The wall cells counted row by row make 17, and the blocks cover 5 + 5 + 3 + 3 + 1 = 17.
        // A cell left out or covered twice would change the sum.
        Assert.Equal(5 + 2 + 2 + 3 + 5, walls.Sum(r => (r.Last - r.First + 1) * (r.Bottom - r.Top + 1)));
    }

    [Fact]
    public void EveryLevelName_OpensABuiltLevel_WithSpawnWorldAndSomethingToFight()
    {
        // Only the level content is registered here: the hero and the interface are missing on purpose.
        TestLog.Expect("is not registered");
        var host = new HeadlessHost();
        LevelContent.Register(host.World);
        foreach (var name in LevelNames.All)
        {
            Assert.True(host.World.Scenes.Exists(name), name);
            host.LoadScene(name);
            // One host loads the levels one after another, so Single also fails if the world of
            // the level before is still among the roots.
            var world = host.World.Roots.Select(r => r.GetComponent<WorldController>()).Single(w => w != null)!;
            Assert.NotNull(world.playerSpawnPoint);
            // One kind of opponent is enough. Bot spawn points are counted even when inactive, the
            // other kinds only as found by the default search.
            bool fight = world.GetComponentsInChildren<PracticeTarget>().Count > 0
                         || world.GetComponentsInChildren<BotSpawnPoint>(includeInactive: true).Count > 0
                         || world.GetComponentsInChildren<MobsSpawnZone>().Count > 0
                         || world.GetComponentsInChildren<BattleRoyaleController>().Count > 0;
            Assert.True(fight, name + " has nothing to fight");
            // The comparison works both ways: the Arena must have no exit trigger, and the other
            // levels must have one.
            Assert.Equal(name != LevelNames.Arena, world.nextLevelTriggerObj != null);
        }
    }

    /// <summary>
    /// In the first row only the layout is bad, which logs one error and opens the fallback. In the
    /// second the fallback has no spawn either, so a second error is logged and the bare room
    /// opens. Both must still offer a spawn point and an exit.
    /// </summary>
    [Theory]
    [InlineData("---\n#S#\n#Q#", LevelLayouts.FirstSteps, 1)]
    [InlineData("---\n#S#\n#Q#", "---\n#.#", 2)]
    public void RegisterLevel_OpensTheFallback_OrABareRoomWhenTheFallbackIsBrokenToo(string layout, string fallback, int errors)
    {
        TestLog.Expect("Level 'City9.9'");
        TestLog.Expect("is not registered");
        var lines = new List<(LogLevel Level, string Text)>();
        // The capture list is static state shared with other tests, so the finally block has to
        // take it away even when an assert fails.
        Log.Captured = lines;
        try
        {
            var host = new HeadlessHost();
            LevelContent.RegisterLevel(host.World, "City9.9", layout, fallback);
            host.LoadScene("City9.9");

            var world = host.World.Roots.Select(r => r.GetComponent<WorldController>()).Single(w => w != null)!;
            Assert.NotNull(world.playerSpawnPoint);
            Assert.NotNull(world.nextLevelTriggerObj);
            // Only lines that begin with this level's name are counted, so errors about other
            // unregistered content do not add to the number.
            Assert.Equal(errors, lines.Count(l => l.Level >= LogLevel.Error && l.Text.StartsWith("Level 'City9.9'", StringComparison.Ordinal)));
        }
        finally { Log.Captured = null; }
    }

    [Fact]
    public void Variant_MirrorsEveryPlaceAndSwapsMobs_LeavingTheOriginalAsItWas()
    {
        const string text = """
            group: z 2 2 | g 4 2
            zone: trigger 2 3 3 3; count 1; mobs z 50 c 50
            gate: 2 3 3 3 after 1
            ---
            #E###
            #.z1#
            #GG.#
            #S..#
            #####
            """;
        var original = LevelLayout.Parse("L", text);
        var swap = new Dictionary<string, string> { [MobNames.Zombie] = MobNames.ZombieBrute };

        // With a width of 5, mirroring sends column c to 4 - c and leaves rows alone. The swap
        // changes zombies only.
        var m = original.Variant("M", mirror: true, swap);

        Assert.Equal("M", m.Name);
        // The rows are mirrored but keep the letter z; the swapped mob shows up in the parsed
        // lists below, not in the grid text.
        Assert.Equal(new[] { "###E#", "#1z.#", "#.GG#", "#..S#", "#####" }, m.Rows);
        // The gate covers columns 1 to 2, which mirror to 3 and 2. The ends change places so that
        // From remains the left one.
        Assert.Equal((new Cell(2, 2), new Cell(3, 2)), (m.Gates[0].From, m.Gates[0].To));
        Assert.Equal(new Cell(3, 3), m.SpawnCell);
        Assert.Equal((0, 3, 3), m.ExitRun);
        Assert.Equal(new[] { (new Cell(2, 1), MobNames.ZombieBrute) }, m.Mobs);
        // The header says 'z 2 2', which is cell (1, 1) counted from 0, and 4 - 1 = 3.
        Assert.Equal(new Cell(3, 1), m.Groups[0].Alternatives[0][0].At);
        Assert.Equal(MobNames.ZombieBrute, m.Groups[0].Alternatives[0][0].Mob);
        Assert.Equal((new Cell(2, 2), new Cell(3, 2)), m.Zones[0].Trigger);
        Assert.Equal(new[] { new Cell(1, 1) }, m.Zones[0].Points);
        // The charger has no entry in the swap and stays as it is; the numbers beside both mobs
        // are carried over.
        Assert.Equal(new[] { (MobNames.ZombieBrute, 50), (MobNames.Charger, 50) }, m.Zones[0].Mobs);
        // The layout it came from is untouched: its zone keeps its own points.
        Assert.Equal(new[] { new Cell(3, 1) }, original.Zones[0].Points);
        // This zombie stands in the middle column, where mirroring moves nothing, so here only its
        // kind could betray a change to the source layout.
        Assert.Equal(new[] { (new Cell(2, 1), MobNames.Zombie) }, original.Mobs);
    }
}
