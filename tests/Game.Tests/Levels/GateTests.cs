using Engine;

namespace Game.Tests.Levels;

/// <summary>A gate holds the hero and the mobs' grid back while the fight it waits on lasts, and lets both through after.</summary>
public sealed class GateTests : LevelFixture
{
    // The hero shut in below a gate with one mob from its zone; the exit beyond.
    private const string Pen = """
        zone: start; count 1; mobs z 100
        gate: 2 4 6 4 after 1
        ---
        ###E###
        #.....#
        #.....#
        #GGGGG#
        #1...1#
        #..S..#
        #######
        """;

    [Fact]
    public void Gate_StaysShutWhileItsZonesMobLives_ThenOpensForTheHeroAndTheGrid()
    {
        Enter(Pen);
        var gate = Host.World.Roots.SelectMany(r => r.GetComponentsInChildren<GateOpener>()).Single();
        var grid = CellsGrid.instance!;
        Assert.True(Host.StepUntil(() => Game.targets.Count > 0, 120), "the zone released nothing");
        var mob = Game.targets[0];
        float gateZ = gate.Transform.Position.Z;

        // Walking at it, kept alive: the hero stays on its own side and the exit stays shut.
        Host.KeyDown(Key.W);
        for (int f = 0; f < 120; f++) { Host.Step(); Hero.CurrentHealth = Hero.MaxHealth; }
        Assert.False(gate.IsOpen);
        Assert.True(Hero.Transform.Position.Z < gateZ, $"the hero at {Hero.Transform.Position} got past the shut gate at z {gateZ}");
        Assert.All(gate.gridCells, id => Assert.False(grid.nodes[id].walkable));
        Assert.False(WorldController.instance!.worldCleared);

        mob.ApplyDamage(1e7f, false, null);
        Assert.True(Host.StepUntil(() => gate.IsOpen, 10), "the gate did not open when its zone's mob fell");
        Assert.NotEmpty(gate.gridCells);
        Assert.All(gate.gridCells, id => Assert.True(grid.nodes[id].walkable));
        Assert.True(Host.StepUntil(() => Game.levelCompleted, 6 * 60), $"the hero did not get through the open gate; at {Hero.Transform.Position}");
        Host.KeyUp(Key.W);
        Assert.Empty(Errors);
    }
}
