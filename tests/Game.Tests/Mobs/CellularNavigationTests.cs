/*
 * Lets a bare walking component loose in a small room and checks that it reaches the hero's cell
 * and replans when it is held up. Mover spawns it without a mob around it, and the level's shared
 * CellsGrid.instance supplies the cells it walks on. The tests give it no target; they only step
 * the host and watch its position and nextNode.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Mobs;

public sealed class CellularNavigationTests : MobFixture
{
    private const string Room = """
        ---
        #######
        #.....#
        #.....#
        #.....#
        #.....#
        #..S..#
        #######
        """;

    /// <summary>
    /// Returns before any step has run, so nextNode is not to be relied on until the host has been
    /// stepped.
    /// </summary>
    private CellularNavigation Mover(Vector3 at)
    {
        var o = new SceneObject("Mover");
        o.Transform.Position = at;
        var mover = o.AddComponent<CellularNavigation>(m => { m.moveSpeed = 3f; m.rotationSpeed = 10f; m.startDelay = 0f; });
        Host.World.Spawn(o);
        return mover;
    }

    [Fact]
    public void AMover_WalksCellByCellToTheHerosCell()
    {
        Enter(Room);
        Disarm();
        var grid = CellsGrid.instance!;
        var mover = Mover(grid.GetNode(CellPoint(Room, 1, 1)).nodePos);
        var heroCell = grid.GetNode(Hero.Transform.Position);
        Assert.True(Host.StepUntil(() => grid.GetNode(mover.Transform.Position) == heroCell, 600), "the mover never reached the hero's cell");
        // Standing on the target cell it has nowhere further to go.
        Host.Step(60);
        Assert.Null(mover.nextNode);
    }

    [Fact]
    public void AMoverHeldBack_BlocksTheCellItCouldNotEnter_AndPlansAroundIt()
    {
        Enter(Room);
        Disarm();
        var grid = CellsGrid.instance!;
        var mover = Mover(grid.GetNode(CellPoint(Room, 3, 1)).nodePos);
        Assert.True(Host.StepUntil(() => mover.nextNode != null, 30));
        var wanted = mover.nextNode!;
        mover.canMove = false;
        // Holding it for longer than stayNodeTimeout makes it give up on the wanted cell; the
        // extra 0.2 seconds leaves time to block that cell and choose another.
        Host.StepSeconds(mover.stayNodeTimeout + 0.2f);
        Assert.False(wanted.walkable);
        Assert.Contains(grid.timedObstacles, t => t.node == wanted);
        Assert.NotNull(mover.nextNode);
        Assert.NotSame(wanted, mover.nextNode);
        // Let go, it walks on; the cell is given back after the grid's timeout.
        mover.canMove = true;
        // The cell was blocked before this wait began, so waiting one full timeout is enough to
        // see it freed.
        Host.StepSeconds(grid.timedObstacleTimeout);
        Assert.True(wanted.walkable);
    }
}
