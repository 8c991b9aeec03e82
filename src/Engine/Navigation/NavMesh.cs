using System.Numerics;

namespace Engine;

/// <summary>
/// A navigation mesh as a fine grid over the scene's walkable floor: a cell is walkable when floor lies
/// under its centre and no obstacle stands within the agent radius of it. Paths are found by a jump-point
/// search over the eight neighbours (no cutting past blocked corners) and then pulled straight where the
/// line between two points stays on walkable cells.
/// </summary>
public sealed partial class NavMesh
{
    private readonly bool[] _walkable;
    private readonly float[] _height;
    // A* scratch, sized once per bake so that a search allocates nothing.
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    // The open list grows on demand (a sweep of a big region holds many more entries than a path across
    // open rows) and keeps its size, so searches after the first large one allocate nothing.
    private int[] _heap = new int[256];
    private float[] _heapKey = new float[256];
    private readonly List<int> _cells = new();
    private readonly List<int> _turns = new();
    private int _search;

    public NavMesh(Vector3 origin, int width, int depth, float cellSize)
    {
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A mesh needs at least one cell each way.");
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        int n = width * depth;
        _walkable = new bool[n];
        _height = new float[n];
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    /// <summary>The minimum corner of the grid (x, floor height, z).</summary>
    public Vector3 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }

    public int WalkableCount
    {
        get { int n = 0; foreach (var w in _walkable) if (w) n++; return n; }
    }

    internal void SetCell(int x, int z, bool walkable, float height)
    {
        int i = x + z * Width;
        _walkable[i] = walkable;
        _height[i] = height;
    }

    public bool IsWalkableCell(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[x + z * Width];

    public Vector3 CellCenter(int x, int z) =>
        new(Origin.X + (x + 0.5f) * CellSize, _height[Math.Clamp(x, 0, Width - 1) + Math.Clamp(z, 0, Depth - 1) * Width], Origin.Z + (z + 0.5f) * CellSize);

    public (int X, int Z) CellOf(Vector3 p) =>
        ((int)MathF.Floor((p.X - Origin.X) / CellSize), (int)MathF.Floor((p.Z - Origin.Z) / CellSize));

    /// <summary>True when the point's cell is walkable (height is not checked).</summary>
    public bool IsWalkable(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return IsWalkableCell(x, z);
    }

    /// <summary>Floor height under a point, or the point's own height off the mesh.</summary>
    public float HeightAt(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return IsWalkableCell(x, z) ? _height[x + z * Width] : p.Y;
    }

    /// <summary>The walkable point nearest <paramref name="point"/> within <paramref name="maxDistance"/>
    /// (measured over the floor and in height).</summary>
    public bool SampleNearest(Vector3 point, float maxDistance, out NavMeshHit hit) => Sample(point, maxDistance, false, out hit);

    /// <summary>As <see cref="SampleNearest"/>, measuring over the floor only (a standing agent's pivot may sit above it).</summary>
    public bool SampleNearestFlat(Vector3 point, float maxDistance, out NavMeshHit hit) => Sample(point, maxDistance, true, out hit);

    private bool Sample(Vector3 point, float maxDistance, bool flat, out NavMeshHit hit)
    {
        hit = default;
        var (cx, cz) = CellOf(point);
        int reach = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        float best = float.MaxValue;
        for (int z = Math.Max(0, cz - reach); z <= Math.Min(Depth - 1, cz + reach); z++)
            for (int x = Math.Max(0, cx - reach); x <= Math.Min(Width - 1, cx + reach); x++)
            {
                if (!_walkable[x + z * Width]) continue;
                // The nearest point of the cell's square, at the floor's height.
                float minX = Origin.X + x * CellSize, minZ = Origin.Z + z * CellSize;
                var q = new Vector3(Math.Clamp(point.X, minX, minX + CellSize), _height[x + z * Width], Math.Clamp(point.Z, minZ, minZ + CellSize));
                float d = flat ? (q.X - point.X) * (q.X - point.X) + (q.Z - point.Z) * (q.Z - point.Z) : Vector3.DistanceSquared(q, point);
                if (d < best) { best = d; hit.Position = q; }
            }
        if (best == float.MaxValue || best > maxDistance * maxDistance) return false;
        hit.Distance = MathF.Sqrt(best);
        hit.Hit = true;
        return true;
    }

    /// <summary>
    /// Fills <paramref name="path"/> from <paramref name="from"/> toward <paramref name="to"/>. False (and an
    /// invalid path) when the start is off the mesh; a partial path when the target cannot be reached.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.ClearCorners();
        float snap = CellSize * 2f;
        if (!SampleNearestFlat(from, snap, out var start)) return false;
        bool targetOnMesh = SampleNearestFlat(to, snap, out var end);
        var (sx, sz) = CellOf(start.Position);
        var (ex, ez) = targetOnMesh ? CellOf(end.Position) : ClampCell(CellOf(to));
        int found = FindCells(sx + sz * Width, ex + ez * Width, out bool complete);
        complete &= targetOnMesh;
        var last = complete ? end.Position : CellCenterOf(found);
        BuildCorners(start.Position, last, path.Corners);
        path.Status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    private (int, int) ClampCell((int X, int Z) c) => (Math.Clamp(c.X, 0, Width - 1), Math.Clamp(c.Z, 0, Depth - 1));

    private Vector3 CellCenterOf(int i) => CellCenter(i % Width, i / Width);

    /// <summary>Pulls the cell chain straight: from each corner, go to the farthest turn of the chain still
    /// in clear sight. Only turns are tried, because between two of them the chain runs straight and is clear
    /// by construction; testing every cell made a long path cost twice as much.</summary>
    private void BuildCorners(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        FindTurns();
        corners.Add(start);
        var anchor = start;
        int at = 0;
        while (at + 1 < _turns.Count && !IsClear(anchor, end))
        {
            int j = at + 1;
            while (j + 1 < _turns.Count && IsClear(anchor, CellCenterOf(_turns[j + 1]))) j++;
            anchor = CellCenterOf(_turns[j]);
            corners.Add(anchor);
            at = j;
        }
        if (Vector3.DistanceSquared(corners[^1], end) > 1e-8f) corners.Add(end);
    }

    /// <summary>The first and last cells of the chain and every cell where its direction changes.</summary>
    private void FindTurns()
    {
        _turns.Clear();
        if (_cells.Count == 0) return;
        _turns.Add(_cells[0]);
        for (int k = 1; k + 1 < _cells.Count; k++)
            if (_cells[k] - _cells[k - 1] != _cells[k + 1] - _cells[k]) _turns.Add(_cells[k]);
        if (_cells.Count > 1) _turns.Add(_cells[^1]);
    }

    /// <summary>True when every cell the segment touches is walkable. The walk goes cell by cell along the
    /// line; where it passes exactly through a cell corner both side cells must be free, so a line never
    /// slips between two blocked cells that meet at a corner.</summary>
    public bool IsClear(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Z) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, bz = (b.Z - Origin.Z) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkableCell(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        // Distance along the segment (0 to 1) to the next vertical and horizontal cell border.
        float tdx = sx == 0 ? float.PositiveInfinity : 1f / MathF.Abs(dx);
        float tdz = sz == 0 ? float.PositiveInfinity : 1f / MathF.Abs(dz);
        float tx = sx == 0 ? float.PositiveInfinity : (sx > 0 ? x + 1 - ax : ax - x) * tdx;
        float tz = sz == 0 ? float.PositiveInfinity : (sz > 0 ? z + 1 - az : az - z) * tdz;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tx - tz) < 1e-5f)
            {
                // Through a corner: both neighbours and the diagonal cell.
                if (!IsWalkableCell(x + sx, z) || !IsWalkableCell(x, z + sz)) return false;
                x += sx; z += sz; tx += tdx; tz += tdz;
            }
            else if (tx < tz) { x += sx; tx += tdx; }
            else { z += sz; tz += tdz; }
            if (!IsWalkableCell(x, z)) return false;
        }
        return true;
    }
}
