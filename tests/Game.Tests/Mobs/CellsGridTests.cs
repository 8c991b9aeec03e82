/*
 * Checks the walking grid on its own, in a bare headless host without a level: node links, path
 * searches, and cells blocked by timed or moving obstacles. Grid spawns a configured CellsGrid and
 * steps once, after which the tests read nodes by index or by world point. Tests that search call
 * ResetNodes between searches, since both run over the same nodes.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Mobs;

public sealed class CellsGridTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The sizes are set inside the AddComponent callback, before the object is spawned and
    /// stepped, so the grid is built from them. Changing them on the returned grid would come too
    /// late for its nodes.
    /// </summary>
    private CellsGrid Grid(int x = 8, int y = 8, float cell = 2f, float timeout = 3f)
    {
        var o = new SceneObject("Grid");
        var grid = o.AddComponent<CellsGrid>(g => { g.gridSizeX = x; g.gridSizeY = y; g.CellSize = cell; g.timedObstacleTimeout = timeout; });
        _host.World.Spawn(o);
        _host.Step();
        return grid;
    }

    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(7, 7, 2)]
    [InlineData(0, 3, 3)]
    [InlineData(5, 7, 3)]
    [InlineData(3, 4, 4)]
    public void Nodes_HaveTheirOrthogonalNeighboursOnly(int x, int y, int count)
    {
        var grid = Grid();
        var node = grid.GetNode(x, y)!;
        Assert.Equal(count, node.connectedNodes.Count);
        Assert.All(node.connectedNodes, n => Assert.Equal(1, Math.Abs(n.x - x) + Math.Abs(n.y - y)));
        Assert.Equal(" x=" + x + " y=" + y, node.name);
        // With 2-unit cells the edge is 1 unit from the centre, so an offset of 0.4 stays in the
        // same cell. The 3 units of height must not matter.
        Assert.Same(node, grid.GetNode(node.nodePos + new Vector3(0.4f, 3f, -0.4f)));
    }

    [Fact]
    public void ASearchFromACellToItself_IsOneNode_SoThereIsNoNextWaypoint()
    {
        var grid = Grid();
        var node = grid.GetNode(2, 2)!;
        var path = PathFinder.GetPath(node, node);
        Assert.Same(node, Assert.Single(path!));
        grid.ResetNodes();
        // The mover is never spawned; GetNextWaypoint is called on it directly, and a path of one
        // node leaves it nothing to return but null.
        var mover = new SceneObject("Mover").AddComponent<CellularNavigation>();
        Assert.Null(mover.GetNextWaypoint(node, node));
    }

    [Fact]
    public void ASearch_GoesAroundBlockedCells_AndFailsWhenTheGoalIsWalledIn()
    {
        var grid = Grid();
        // A wall across column 3 with one gap at the top.
        for (int y = 0; y < 7; y++) grid.GetNode(3, y)!.walkable = false;
        // Copied into a list before the reset, so the checks below read a fixed path. Column 3 is
        // blocked for y 0 to 6, which leaves (3, 7) as the sole crossing.
        var path = PathFinder.GetPath(grid.GetNode(0, 0)!, grid.GetNode(6, 0)!)!.ToList();
        grid.ResetNodes();
        Assert.Equal(grid.GetNode(0, 0), path[0]);
        Assert.Equal(grid.GetNode(6, 0), path[^1]);
        Assert.Contains(grid.GetNode(3, 7), path);
        Assert.All(path, n => Assert.True(n.walkable));
        for (int i = 1; i < path.Count; i++) Assert.Equal(1, Math.Abs(path[i].x - path[i - 1].x) + Math.Abs(path[i].y - path[i - 1].y));

        // Closing the gap cuts the grid in two. An unreachable goal must give null, not an empty
        // path.
        grid.GetNode(3, 7)!.walkable = false;
        Assert.Null(PathFinder.GetPath(grid.GetNode(0, 0)!, grid.GetNode(6, 0)!));
        grid.ResetNodes();
    }

    [Fact]
    public void ATimedObstacle_BlocksItsCellForTheTimeout_ThenFreesIt()
    {
        var grid = Grid(timeout: 1f);
        var node = grid.GetNode(4, 4)!;
        // Adding the same node twice must leave one entry, and null must be ignored.
        grid.AddTimedObstacle(node);
        grid.AddTimedObstacle(node);
        grid.AddTimedObstacle(null);
        Assert.Single(grid.timedObstacles);
        Assert.False(node.walkable);
        // The timeout is 1 second, so the cell is still blocked at 0.9 and must be free by 1.1.
        _host.StepSeconds(0.9f);
        Assert.False(node.walkable);
        _host.StepSeconds(0.2f);
        Assert.True(node.walkable);
        Assert.Empty(grid.timedObstacles);
    }

    [Fact]
    public void ADynamicObstacle_FreesItsOldCellAndBlocksTheNewOneInTheSameFrame()
    {
        var grid = Grid();
        var o = new SceneObject("Crate");
        o.Transform.Position = grid.GetNode(1, 1)!.nodePos;
        o.AddComponent<CellObstacle>(c => c.dynamic = true);
        _host.World.Spawn(o);
        _host.Step(2);
        Assert.False(grid.GetNode(1, 1)!.walkable);
        o.Transform.Position = grid.GetNode(2, 1)!.nodePos;
        // A single step must do both halves, or the crate would for a frame hold two cells or
        // none.
        _host.Step();
        Assert.True(grid.GetNode(1, 1)!.walkable);
        Assert.False(grid.GetNode(2, 1)!.walkable);
    }

    [Fact]
    public void CellCentres_AreStretchedAlongTheDepthLikeTheWorld()
    {
        var world = new SceneObject("World");
        world.AddComponent<WorldController>();
        _host.World.Spawn(world);
        // The scale has to be set before the grid is made, because the node positions are read
        // from it then. A cell of 2 becomes 2 * 1.5 = 3 deep and stays 2 wide.
        world.Transform.LocalScale = new Vector3(1f, 1f, 1.5f);
        var grid = Grid(cell: 2f);
        var a = grid.GetNode(0, 0)!.nodePos;
        var b = grid.GetNode(0, 1)!.nodePos;
        var c = grid.GetNode(1, 0)!.nodePos;
        Assert.Equal(3f, b.Z - a.Z, 3);
        Assert.Equal(2f, c.X - a.X, 3);
    }
}
