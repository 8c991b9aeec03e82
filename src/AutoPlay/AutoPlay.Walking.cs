using System.Numerics;
using Engine;

// Walking the mobs' cell grid: a breadth-first distance field toward the goal, and the floor around the hero.
public sealed partial class AutoPlay
{
    // The level being walked: its grid's free cells and the distance field toward the current goal.
    private CellsGrid? _grid;
    private bool[] _free = Array.Empty<bool>();
    private int[] _distance = Array.Empty<int>();
    private int[] _queue = Array.Empty<int>();
    private int _goalCell = -1;
    // Cells the hero can walk to from where it stands (a shut gate walls some off), found again when
    // the hero changes cell or a gate opens.
    private bool[] _reach = Array.Empty<bool>();
    private int _reachFrom = -1, _blockedCount = -1;

    /// <summary>The direction toward the next cell on the way to <paramref name="goal"/> (straight there when in the same cell).</summary>
    private Vector3 WalkTo(Vector3 at, Vector3 goal, float arrive)
    {
        var grid = Grid();
        var direct = goal - at;
        if (direct.Length() <= arrive) return Vector3.Zero;
        if (grid == null) return Vector3.Normalize(direct);
        int goalCell = grid.GetNode(goal).id;
        if (goalCell != _goalCell) Flood(grid, goalCell);
        var here = grid.GetNode(at);
        if (here.id == goalCell || _distance[here.id] < 0) return Vector3.Normalize(direct);
        // The neighbour nearest the goal, straight before diagonal; a diagonal only past two free
        // sides, so no wall corner is cut.
        Node? next = null;
        int best = _distance[here.id] * 2;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dy == 0) continue;
                var n = grid.GetNode(here.x + dx, here.y + dy);
                if (n == null || !_free[n.id] || _distance[n.id] < 0) continue;
                bool diagonal = dx != 0 && dy != 0;
                if (diagonal && !(Free(grid, here.x + dx, here.y) && Free(grid, here.x, here.y + dy))) continue;
                int score = _distance[n.id] * 2 + (diagonal ? 1 : 0);
                if (score < best) { best = score; next = n; }
            }
        if (next == null) return Vector3.Normalize(direct);
        var step = Flat(next.nodePos) - at;
        return step.LengthSquared() > 1e-6f ? Vector3.Normalize(step) : Vector3.Normalize(direct);
    }

    private bool Free(CellsGrid grid, int x, int y) => grid.GetNode(x, y) is { } n && _free[n.id];

    private bool FreeAt(Vector3 p)
    {
        var grid = Grid();
        if (grid == null) return true;
        var n = grid.GetNode(p);
        return _free[n.id] && Vector3.Distance(Flat(n.nodePos), p) < grid.CellSize * 1.5f;
    }

    private Vector3 AnyFreeDirection(Vector3 at, Vector3 wanted)
    {
        // Turned a quarter one way or the other at random, then any way with floor.
        var side = new Vector3(-wanted.Z, 0f, wanted.X);
        if (side == Vector3.Zero) side = Vector3.UnitX;
        if (Rng.Range(0, 2) == 0) side = -side;
        if (FreeAt(at + side * 1.5f)) return side;
        if (FreeAt(at - side * 1.5f)) return -side;
        return wanted == Vector3.Zero ? Vector3.UnitZ : -wanted;
    }

    private CellsGrid? Grid()
    {
        var grid = CellsGrid.instance;
        if (grid == null || grid.nodes.Length == 0) return null;
        // A gate that opens takes its cells off the blocked list: the same grid, with more floor.
        if (ReferenceEquals(grid, _grid) && grid.blockedCells.Count == _blockedCount) return grid;
        _grid = grid;
        _goalCell = -1;
        _reachFrom = -1;
        _blockedCount = grid.blockedCells.Count;
        int n = grid.nodes.Length;
        if (_free.Length < n) { _free = new bool[n]; _distance = new int[n]; _queue = new int[n]; _reach = new bool[n]; }
        for (int i = 0; i < n; i++) _free[i] = true;
        foreach (int id in grid.blockedCells)
            if (id >= 0 && id < n) _free[id] = false;
        return grid;
    }

    /// <summary>Steps from every free cell to <paramref name="goal"/>, breadth first (-1 where the goal cannot be reached).</summary>
    private void Flood(CellsGrid grid, int goal)
    {
        _goalCell = goal;
        int n = grid.nodes.Length;
        for (int i = 0; i < n; i++) _distance[i] = -1;
        int head = 0, tail = 0;
        _distance[goal] = 0;
        _queue[tail++] = goal;
        while (head < tail)
        {
            var node = grid.nodes[_queue[head++]];
            foreach (var next in node.connectedNodes)
            {
                if (!_free[next.id] || _distance[next.id] >= 0) continue;
                _distance[next.id] = _distance[node.id] + 1;
                _queue[tail++] = next.id;
            }
        }
    }

    /// <summary>
    /// Whether the hero at <paramref name="from"/> can walk to <paramref name="to"/> on the grid (to its
    /// cell or one beside it: a mob hugging a wall may stand nearest a wall's cell). True without a grid.
    /// </summary>
    private bool Reachable(Vector3 from, Vector3 to)
    {
        var grid = Grid();
        if (grid == null) return true;
        int start = grid.GetNode(from).id;
        if (start != _reachFrom) FloodReach(grid, start);
        var node = grid.GetNode(to);
        if (_reach[node.id]) return true;
        foreach (var next in node.connectedNodes)
            if (_reach[next.id]) return true;
        return false;
    }

    private void FloodReach(CellsGrid grid, int start)
    {
        _reachFrom = start;
        int n = grid.nodes.Length;
        for (int i = 0; i < n; i++) _reach[i] = false;
        int head = 0, tail = 0;
        _reach[start] = true;
        _queue[tail++] = start;
        while (head < tail)
            foreach (var next in grid.nodes[_queue[head++]].connectedNodes)
            {
                if (!_free[next.id] || _reach[next.id]) continue;
                _reach[next.id] = true;
                _queue[tail++] = next.id;
            }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
