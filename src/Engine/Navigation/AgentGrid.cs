using System.Numerics;

namespace Engine;

/// <summary>
/// The agents of one navigation update sorted into square cells on the floor, so that an agent asks
/// only the cells around it for neighbours instead of every other agent. Cells are as wide as the
/// largest pair of radii, so two agents that overlap are always in the same or touching cells.
/// Neighbours come back in the order of the agent list, which keeps the sum of pushes (and so the
/// crowd's motion) exactly what a scan of every agent would give. Allocates only when the crowd grows.
/// </summary>
internal sealed class AgentGrid
{
    // Enough cells for a sparse crowd, few enough that a crowd spread over a huge floor stays cheap.
    private const int CellsPerAgent = 4;

    private int[] _head = new int[64];
    private int[] _next = new int[16];
    private Vector2[] _at = new Vector2[16];
    private float _minX, _minZ, _cell = 1f;
    private int _columns = 1, _rows = 1, _count;

    /// <summary>The largest radius of an agent on the mesh at the last build.</summary>
    public float MaxRadius { get; private set; }

    public void Build(List<NavMeshAgent> agents)
    {
        _count = agents.Count;
        if (_next.Length < _count)
        {
            _next = new int[_count * 2];
            _at = new Vector2[_count * 2];
        }
        float maxRadius = 0.01f;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < _count; i++)
        {
            var a = agents[i];
            var p = a.Transform.Position;
            _at[i] = new Vector2(p.X, p.Z);
            if (!a.IsOnNavMesh) continue;
            maxRadius = MathF.Max(maxRadius, a.Radius);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        if (minX > maxX) { minX = maxX = minZ = maxZ = 0f; }
        MaxRadius = maxRadius;
        _cell = 2f * maxRadius;
        int budget = Math.Max(64, _count * CellsPerAgent);
        // A crowd spread far and wide gets coarser cells rather than a huge table.
        while (Columns(maxX - minX) * (long)Columns(maxZ - minZ) > budget) _cell *= 2f;
        _minX = minX;
        _minZ = minZ;
        _columns = Columns(maxX - minX);
        _rows = Columns(maxZ - minZ);
        int cells = _columns * _rows;
        if (_head.Length < cells) _head = new int[Math.Max(cells, _head.Length * 2)];
        Array.Fill(_head, -1, 0, cells);
        // Pushed in reverse, so each cell lists its agents in the order of the agent list.
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!agents[i].IsOnNavMesh) { _next[i] = -1; continue; }
            int c = CellOf(_at[i]);
            _next[i] = _head[c];
            _head[c] = i;
        }
    }

    private int Columns(float extent) => (int)(extent / _cell) + 1;

    private int CellOf(Vector2 p)
    {
        int x = Math.Clamp((int)((p.X - _minX) / _cell), 0, _columns - 1);
        int z = Math.Clamp((int)((p.Y - _minZ) / _cell), 0, _rows - 1);
        return x + z * _columns;
    }

    /// <summary>
    /// Indices (in list order) of the agents on the mesh whose cells lie within <paramref name="reach"/>
    /// of <paramref name="point"/>: every agent nearer than that, and maybe a few farther ones.
    /// </summary>
    public void Near(Vector3 point, float reach, List<int> into)
    {
        into.Clear();
        int x0 = Math.Clamp((int)MathF.Floor((point.X - reach - _minX) / _cell), 0, _columns - 1);
        int x1 = Math.Clamp((int)MathF.Floor((point.X + reach - _minX) / _cell), 0, _columns - 1);
        int z0 = Math.Clamp((int)MathF.Floor((point.Z - reach - _minZ) / _cell), 0, _rows - 1);
        int z1 = Math.Clamp((int)MathF.Floor((point.Z + reach - _minZ) / _cell), 0, _rows - 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int i = _head[x + z * _columns]; i >= 0; i = _next[i]) into.Add(i);
        // A handful of neighbours at most: insertion sort restores the list order without allocating.
        for (int k = 1; k < into.Count; k++)
        {
            int v = into[k], j = k - 1;
            while (j >= 0 && into[j] > v) { into[j + 1] = into[j]; j--; }
            into[j + 1] = v;
        }
    }
}
