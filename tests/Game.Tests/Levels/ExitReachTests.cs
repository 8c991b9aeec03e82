using System.Numerics;
using System.Reflection;
using Content.Levels;
using Engine;

namespace Game.Tests.Levels;

/// <summary>The way out: a hero seen touching the open pad leaves, and nothing in the way up to it holds the hero.</summary>
public sealed class ExitReachTests : LevelFixture
{
    // A wide room, the exit three cells wide; the pad reaches a cell into the room below the doorway.
    private const string Hall = """
        ---
        #####EEE#####
        #...........#
        #...........#
        #...........#
        #.....S.....#
        #############
        """;

    /// <summary>Stands the hero still with its ring <paramref name="gap"/> units from the pad's lower or side edge.</summary>
    [Theory]
    [InlineData("lower edge", -0.05f, true)]
    [InlineData("lower edge", 0.15f, false)]
    [InlineData("side edge", -0.05f, true)]
    [InlineData("side edge", 0.15f, false)]
    public void StandingHero_LeavesWhenItsRingTouchesThePad(string edge, float gap, bool leaves)
    {
        Enter(Hall, EmptyRoom);
        var pad = WorldController.instance!.nextLevelTriggerObj!;
        Assert.True(Host.StepUntil(() => pad.ActiveSelf, 60));
        var b = pad.GetComponent<BoxCollider>()!.Bounds;
        float reach = Hero.footprintRadius + gap;
        var at = edge == "lower edge"
            ? new Vector3((b.Min.X + b.Max.X) * 0.5f, 0f, b.Min.Z - reach)
            : new Vector3(b.Min.X - reach, 0f, b.Max.Z - 0.8f);
        var level = Game;
        PlaceHero(at);
        Host.StepSeconds(0.5f);
        Assert.True(level.levelCompleted == leaves, $"{edge}, ring {gap:+0.00;-0.00} from the pad: left {level.levelCompleted}");
    }

    // A pillar straight under a one-cell exit, the hero straight under both.
    private const string PillarUnderExit = """
        ---
        ####E####
        #.......#
        #.......#
        #...o...#
        #.......#
        #.......#
        #...S...#
        #########
        """;

    [Fact]
    public void HeroWalkingStraightUp_GetsRoundAPillarInTheWay_AndLeaves()
    {
        Enter(PillarUnderExit, EmptyRoom);
        Assert.True(Host.StepUntil(() => WorldController.instance!.nextLevelTriggerObj!.ActiveSelf, 60));
        var level = Game;
        Host.KeyDown(Key.W);
        Assert.True(Host.StepUntil(() => level.levelCompleted, 6 * 60), $"hero held at {Hero.Transform.Position}");
        Host.KeyUp(Key.W);
    }

    /// <summary>Every layout the game ships, whichever list it is in.</summary>
    public static TheoryData<string> AuthoredLayouts()
    {
        var data = new TheoryData<string>();
        foreach (var f in typeof(LevelLayouts).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.FieldType == typeof(string)) data.Add(f.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(AuthoredLayouts))]
    public void NoPillarOrCrate_StandsStraightBelowTheExit(string name)
    {
        var text = (string)typeof(LevelLayouts).GetField(name)!.GetRawConstantValue()!;
        var layout = LevelLayout.Parse(name, text);
        if (layout.ExitRun is not { } exit) return;
        for (int row = exit.Row + 1; row < layout.Height; row++)
            for (int col = exit.FirstCol; col <= exit.LastCol; col++)
                Assert.False(layout[col, row] is LevelLayout.Pillar or LevelLayout.Crate,
                    $"{name}: '{layout[col, row]}' at column {col + 1}, row {row + 1} stands under the exit");
    }
}
