using Game.Tests.Mobs;

namespace Game.Tests.Levels;

/// <summary>The level says once that its last mob fell, and the exit opens from that alone.</summary>
public sealed class LevelClearedTests : MobFixture
{
    private const string TwoDummies = """
        ---
        ##E##
        #T.T#
        #...#
        #...#
        #.S.#
        #####
        """;

    // Three mobs four seconds apart: killed as they come, the level holds no living mob between two.
    private const string ZoneAtStart = """
        zone: start; count 3; every 4 4; mobs z 100
        ---
        ###E###
        #1...1#
        #.....#
        #..1..#
        #.....#
        #.....#
        #..S..#
        #######
        """;

    public static TheoryData<string, bool> Levels() => new() { { TwoDummies, false }, { ZoneAtStart, true } };

    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelCleared_IsRaisedOnceAtTheLastKill_AndTheExitOpensFromIt(string layout, bool emptiesBeforeTheZoneIsDone)
    {
        Enter(layout);
        Disarm();
        var exit = WorldController.instance!;
        int raised = 0;
        Game.LevelCleared += () => raised++;
        int kills = 0;
        bool emptiedEarly = false;
        for (int frame = 0; frame < 1200 && raised == 0; frame++)
        {
            Host.Step();
            foreach (var mob in Game.targets.ToArray())
            {
                bool zonesDone = Game.mobsSpawnZones.TrueForAll(z => z.IsFinished);
                bool last = zonesDone && Game.targets.Count == 1;
                mob.ApplyDamage(1e7f, false, null);
                kills++;
                emptiedEarly |= !zonesDone && Game.targets.Count == 0;
                // Nothing earlier, even with the list empty while a zone still has mobs to give; at the
                // last kill the event, and the doors open inside that same call, with no frame between.
                Assert.Equal(last ? 1 : 0, raised);
                Assert.Equal(last, exit.worldCleared);
            }
        }
        Assert.Equal(1, raised);
        Assert.True(kills >= 2, $"{kills} kills");
        Assert.Equal(emptiesBeforeTheZoneIsDone, emptiedEarly);

        // The fallen are destroyed a few seconds later: that takes them out again, and says nothing new.
        Host.StepSeconds(5f);
        Assert.Equal(1, raised);
        Assert.True(Game.IsCleared);
        Assert.True(exit.nextLevelTriggerObj!.ActiveSelf);
    }
}
