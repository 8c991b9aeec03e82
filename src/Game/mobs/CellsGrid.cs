using System.Numerics;
using Engine;

/// <summary>One square cell of the level's grid.</summary>
public sealed class Node
{
    public string name;
    public int x, y;
    public bool walkable = true;
    public bool closed, opened;
    public int id;
    public Node? parent;
    public List<Node> connectedNodes = new(4);
    public float g;
    public int h;
    public float f;
    public Vector3 nodePos;

    public Node(int x, int y, Vector3 position)
    {
        this.x = x;
        this.y = y;
        nodePos = position;
        name = " x=" + x.ToString(System.Globalization.CultureInfo.InvariantCulture) + " y=" + y.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override string ToString() => name;
}

/// <summary>A cell blocked for a while because a mover could not get into it.</summary>
public sealed class TimedObstacle
{
    public Node node = null!;
    public float setTime;
}

/// <summary>
/// The level's coarse grid of square cells over the floor (x along the grid's columns, y along the
/// depth), stretched along the depth like the world. Cells are walkable unless an obstacle stands on
/// them, the layout walls them, or a timed obstacle holds them.
/// </summary>
public sealed class CellsGrid : Component, IUpdate
{
    public static CellsGrid? instance
    {
        get => RunLocal<InstanceSlot<CellsGrid>>.State.Value;
        private set => RunLocal<InstanceSlot<CellsGrid>>.State.Value = value;
    }

    public int gridSizeX = 8;
    public int gridSizeY = 8;
    public float CellSize = 8f;
    public Node[] nodes = Array.Empty<Node>();
    public float timedObstacleTimeout = 3f;
    public List<TimedObstacle> timedObstacles = new();
    /// <summary>Ids of cells authored as never walkable (walls, holes).</summary>
    public List<int> blockedCells = new();

    protected override void Awake()
    {
        instance = this;
        Build();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        // The world's depth stretch is known by now; cell centres follow it.
        PlaceNodes();
    }

    /// <summary>Makes the nodes and their neighbours; centres are placed again before the first frame.</summary>
    public void Build()
    {
        if (gridSizeX <= 0 || gridSizeY <= 0)
        {
            Log.Error($"CellsGrid '{Name}': a grid of {gridSizeX} x {gridSizeY} cells has no cells; give it at least 1 x 1.");
            gridSizeX = Math.Max(1, gridSizeX);
            gridSizeY = Math.Max(1, gridSizeY);
        }
        nodes = new Node[gridSizeX * gridSizeY];
        for (int x = 0; x < gridSizeX; x++)
            for (int y = 0; y < gridSizeY; y++)
            {
                var node = new Node(x, y, Vector3.Zero) { id = x + y * gridSizeX };
                nodes[node.id] = node;
            }
        PlaceNodes();
        for (int x = 0; x < gridSizeX; x++)
            for (int y = 0; y < gridSizeY; y++)
            {
                var node = nodes[x + y * gridSizeX];
                node.connectedNodes.Clear();
                Offer(node, -1, 0);
                Offer(node, 0, -1);
                Offer(node, 0, 1);
                Offer(node, 1, 0);
            }
        foreach (int id in blockedCells)
            if (id >= 0 && id < nodes.Length) nodes[id].walkable = false;
    }

    private void Offer(Node node, int dx, int dy)
    {
        int nx = node.x + dx, ny = node.y + dy;
        if (nx < 0 || ny < 0 || nx >= gridSizeX || ny >= gridSizeY) return;
        if (dx == 0 && dy == 0 || Math.Abs(dx) == Math.Abs(dy)) return;
        node.connectedNodes.Add(nodes[nx + ny * gridSizeX]);
    }

    private void PlaceNodes()
    {
        float s = WorldController.scale;
        var origin = Transform.Position;
        foreach (var node in nodes)
            node.nodePos = origin + new Vector3(CellSize * node.x, 0f, CellSize * node.y * s) + new Vector3(CellSize / 2f, 0f, CellSize / 2f * s);
    }

    /// <summary>The node whose centre is nearest the point over the floor; the lowest index wins a tie.</summary>
    public Node GetNode(Vector3 position)
    {
        Node best = nodes[0];
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < nodes.Length; i++)
        {
            var p = nodes[i].nodePos;
            float dx = p.X - position.X, dz = p.Z - position.Z;
            float d = dx * dx + dz * dz;
            if (d < bestD) { bestD = d; best = nodes[i]; }
        }
        return best;
    }

    /// <summary>The node at a cell, or none outside the grid.</summary>
    public Node? GetNode(int x, int y) => x < 0 || y < 0 || x >= gridSizeX || y >= gridSizeY ? null : nodes[x + y * gridSizeX];

    /// <summary>Blocks the cell for <see cref="timedObstacleTimeout"/> seconds.</summary>
    public void AddTimedObstacle(Node? node)
    {
        if (node == null) return;
        foreach (var t in timedObstacles) if (t.node == node) return;
        timedObstacles.Add(new TimedObstacle { node = node, setTime = Time.GameTime });
        node.walkable = false;
    }

    public void Update()
    {
        float now = Time.GameTime;
        for (int i = timedObstacles.Count - 1; i >= 0; i--)
        {
            var t = timedObstacles[i];
            if (now - t.setTime <= timedObstacleTimeout) continue;
            t.node.walkable = true;
            timedObstacles.RemoveAt(i);
        }
    }

    /// <summary>Clears every search mark; each search is followed by this.</summary>
    public void ResetNodes()
    {
        foreach (var n in nodes)
        {
            n.closed = n.opened = false;
            n.g = n.f = 0f;
            n.h = 0;
            n.parent = null;
        }
    }
}

/// <summary>Estimates of the remaining steps of a grid search.</summary>
public static class Heuristic
{
    public static int Manhattan(int dx, int dy) => dx + dy;
}

/// <summary>The shared result list of every grid search.</summary>
public static class Util
{
    /// <summary>Kept per world, like the grid it searches.</summary>
    public static List<Node> path => RunLocal<SearchLists>.State.path;

    public static List<Node> Backtrace(Node node)
    {
        var path = Util.path;
        path.Clear();
        for (Node? n = node; n != null; n = n.parent) path.Add(n);
        path.Reverse();
        return path;
    }
}

/// <summary>
/// Best-first search over the grid's cells. Step costs are scaled down against the whole-cell estimate,
/// which makes the search head for the goal quickly; on a small grid that is all a mob needs.
/// </summary>
public static class PathFinder
{
    public static List<Node> openList => RunLocal<SearchLists>.State.openList;

    /// <summary>The cells from start to end inclusive (the shared list of <see cref="Util"/>), or none.</summary>
    public static List<Node>? GetPath(Node start, Node end)
    {
        var openList = PathFinder.openList;
        start.g = 0f;
        start.f = 0f;
        openList.Clear();
        openList.Add(start);
        start.opened = true;
        while (openList.Count > 0)
        {
            int bestIdx = 0;
            for (int i = 1; i < openList.Count; i++)
                if (openList[i].f < openList[bestIdx].f) bestIdx = i;
            var node = openList[bestIdx];
            openList.RemoveAt(bestIdx);
            node.closed = true;
            if (node == end) return Util.Backtrace(end);
            int k = node.connectedNodes.Count;
            foreach (var n in node.connectedNodes)
            {
                if (n.closed || !n.walkable) continue;
                float c = n.x == node.x || n.y == node.y ? 1f : 1.4142135f;
                if (n.opened && !(node.g + c < n.g)) continue;
                n.g = (node.g + c) * k / 9f;
                n.h = Heuristic.Manhattan(Math.Abs(n.x - end.x), Math.Abs(n.y - end.y));
                n.f = n.g + n.h;
                n.parent = node;
                if (!n.opened)
                {
                    openList.Add(n);
                    n.opened = true;
                }
            }
        }
        return null;
    }
}

/// <summary>The lists every grid search of one world shares.</summary>
internal sealed class SearchLists
{
    public readonly List<Node> openList = new(64);
    public readonly List<Node> path = new(64);
}
