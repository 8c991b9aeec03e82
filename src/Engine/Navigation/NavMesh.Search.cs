namespace Engine;

/// <summary>
/// The searches behind <see cref="CalculatePath"/>. A jump-point search finds reachable goals: along open
/// rows it jumps from turn to turn instead of queueing every cell, which keeps a long path across a level
/// cheap. A target out of reach makes it scan the whole region anyway, and then plain A* finds the
/// explored cell nearest the target for the partial path.
/// </summary>
public sealed partial class NavMesh
{
    private const float Diagonal = 1.41421356f;

    /// <summary>Fills the cell chain from start to goal (or to the reachable cell nearest it) and returns its last cell.</summary>
    internal int FindCells(int start, int goal, out bool complete)
    {
        _cells.Clear();
        // A blocked goal (a target inside a pillar) is never reached, and a search for it sweeps the whole
        // region to find the cell nearest it. The walkable cell nearest it is usually in reach: aim there.
        int aim = _walkable[goal] ? goal : NearestWalkable(goal);
        if (aim >= 0 && JumpSearch(start, aim))
        {
            complete = aim == goal;
            ExpandJumps(aim);
            return aim;
        }
        int found = Search(start, goal, out complete);
        for (int c = found; c >= 0; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        return found;
    }

    /// <summary>The walkable cell nearest a cell by the search's own distance, or -1 on an empty mesh.
    /// Rings grow outward until no farther ring can hold a nearer cell.</summary>
    private int NearestWalkable(int cell)
    {
        int cx = cell % Width, cz = cell / Width;
        int best = -1;
        float bestH = float.MaxValue;
        int maxR = Math.Max(Width, Depth);
        for (int r = 1; r <= maxR && r < bestH; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            {
                // Only the ring's border: its top and bottom rows whole, the other rows at both ends.
                int step = dz == -r || dz == r ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += step)
                {
                    if (!Walk(cx + dx, cz + dz)) continue;
                    int n = cx + dx + (cz + dz) * Width;
                    float h = Heuristic(n, cx, cz);
                    if (h < bestH) { bestH = h; best = n; }
                }
            }
        }
        return best;
    }

    /// <summary>The chain of cells found by the last <see cref="FindCells"/>, start first.</summary>
    internal IReadOnlyList<int> LastCells => _cells;

    private bool Walk(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && _walkable[x + z * Width];

    /// <summary>A fresh search with only <paramref name="start"/> open; returns the heap's size.</summary>
    private int BeginSearch(int start, int gx, int gz)
    {
        NextSearch();
        int heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _search;
        Push(ref heapCount, start, Heuristic(start, gx, gz));
        return heapCount;
    }

    private bool JumpSearch(int start, int goal)
    {
        int gx = goal % Width, gz = goal / Width;
        int heapCount = BeginSearch(start, gx, gz);
        while (heapCount > 0)
        {
            int cur = Pop(ref heapCount);
            if (_closed[cur] == _search) continue;
            _closed[cur] = _search;
            if (cur == goal) return true;
            int x = cur % Width, z = cur / Width;
            int p = _parent[cur];
            if (p < 0)
            {
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                        if ((dx != 0 || dz != 0) && CanStep(x, z, dx, dz)) Successor(ref heapCount, cur, x, z, dx, dz, goal, gx, gz);
                continue;
            }
            int sdx = Math.Sign(x - p % Width), sdz = Math.Sign(z - p / Width);
            if (sdx != 0 && sdz != 0)
            {
                if (Walk(x + sdx, z)) Successor(ref heapCount, cur, x, z, sdx, 0, goal, gx, gz);
                if (Walk(x, z + sdz)) Successor(ref heapCount, cur, x, z, 0, sdz, goal, gx, gz);
                if (CanStep(x, z, sdx, sdz)) Successor(ref heapCount, cur, x, z, sdx, sdz, goal, gx, gz);
            }
            else if (sdx != 0)
            {
                if (Walk(x + sdx, z)) Successor(ref heapCount, cur, x, z, sdx, 0, goal, gx, gz);
                for (int s = -1; s <= 1; s += 2)
                {
                    // A side cell is forced when the cell behind it is blocked: the parent could not reach it diagonally.
                    if (!Walk(x, z + s) || Walk(x - sdx, z + s)) continue;
                    Successor(ref heapCount, cur, x, z, 0, s, goal, gx, gz);
                    if (CanStep(x, z, sdx, s)) Successor(ref heapCount, cur, x, z, sdx, s, goal, gx, gz);
                }
            }
            else
            {
                if (Walk(x, z + sdz)) Successor(ref heapCount, cur, x, z, 0, sdz, goal, gx, gz);
                for (int s = -1; s <= 1; s += 2)
                {
                    if (!Walk(x + s, z) || Walk(x + s, z - sdz)) continue;
                    Successor(ref heapCount, cur, x, z, s, 0, goal, gx, gz);
                    if (CanStep(x, z, s, sdz)) Successor(ref heapCount, cur, x, z, s, sdz, goal, gx, gz);
                }
            }
        }
        return false;
    }

    /// <summary>One step is legal onto a walkable cell; a diagonal one also needs both side cells free.</summary>
    private bool CanStep(int x, int z, int dx, int dz) =>
        Walk(x + dx, z + dz) && (dx == 0 || dz == 0 || (Walk(x + dx, z) && Walk(x, z + dz)));

    private void Successor(ref int heapCount, int cur, int x, int z, int dx, int dz, int goal, int gx, int gz)
    {
        int jp = Jump(x + dx, z + dz, dx, dz, goal);
        if (jp < 0 || _closed[jp] == _search) return;
        int ax = Math.Abs(jp % Width - x), az = Math.Abs(jp / Width - z);
        float g = _g[cur] + Math.Max(ax, az) + (Diagonal - 1f) * Math.Min(ax, az);
        if (_seen[jp] == _search && g >= _g[jp]) return;
        _seen[jp] = _search;
        _g[jp] = g;
        _parent[jp] = cur;
        Push(ref heapCount, jp, g + Heuristic(jp, gx, gz));
    }

    /// <summary>Walks from a cell (already known to be a legal step) in one direction to the next cell where
    /// the path may turn: the goal, a cell with a forced neighbour, or (going diagonally) a cell from which a
    /// straight run finds one. -1 when the run ends at a wall.</summary>
    private int Jump(int x, int z, int dx, int dz, int goal)
    {
        if (dx == 0 || dz == 0) return JumpStraight(x, z, dx, dz, goal);
        while (true)
        {
            int i = x + z * Width;
            if (i == goal) return i;
            if (JumpStraight(x + dx, z, dx, 0, goal) >= 0 || JumpStraight(x, z + dz, 0, dz, goal) >= 0) return i;
            if (!CanStep(x, z, dx, dz)) return -1;
            x += dx;
            z += dz;
        }
    }

    /// <summary>A straight run from (x, z), which need not be walkable.</summary>
    private int JumpStraight(int x, int z, int dx, int dz, int goal)
    {
        while (Walk(x, z))
        {
            int i = x + z * Width;
            if (i == goal) return i;
            if (dx != 0)
            {
                if ((Walk(x, z + 1) && !Walk(x - dx, z + 1)) || (Walk(x, z - 1) && !Walk(x - dx, z - 1))) return i;
            }
            else if ((Walk(x + 1, z) && !Walk(x + 1, z - dz)) || (Walk(x - 1, z) && !Walk(x - 1, z - dz))) return i;
            x += dx;
            z += dz;
        }
        return -1;
    }

    /// <summary>Turns the chain of jump points into the chain of cells between them.</summary>
    private void ExpandJumps(int goal)
    {
        for (int c = goal; c >= 0; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        int jumps = _cells.Count;
        // Expand in place from the back, so the list grows without a second buffer.
        int total = 1;
        for (int k = 1; k < jumps; k++) total += Steps(_cells[k - 1], _cells[k]);
        int write = total - 1;
        for (int k = _cells.Count; k < total; k++) _cells.Add(0);
        for (int k = jumps - 1; k > 0; k--)
        {
            int to = _cells[k], from = _cells[k - 1];
            int n = Steps(from, to);
            int dx = Math.Sign(to % Width - from % Width), dz = Math.Sign(to / Width - from / Width);
            for (int s = 0; s < n; s++) _cells[write--] = to - s * (dx + dz * Width);
        }
    }

    private int Steps(int from, int to) => Math.Max(Math.Abs(to % Width - from % Width), Math.Abs(to / Width - from / Width));

    private void NextSearch()
    {
        _search++;
        if (_search == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _search = 1; }
    }

    private static readonly (int dx, int dz, float cost)[] s_steps =
    {
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, Diagonal), (1, -1, Diagonal), (-1, 1, Diagonal), (-1, -1, Diagonal),
    };

    /// <summary>A* from cell to cell; returns the goal, or the explored cell nearest it when out of reach.</summary>
    private int Search(int start, int goal, out bool complete)
    {
        int gx = goal % Width, gz = goal / Width;
        int heapCount = BeginSearch(start, gx, gz);
        int nearest = start;
        float nearestH = Heuristic(start, gx, gz);
        while (heapCount > 0)
        {
            int cur = Pop(ref heapCount);
            if (_closed[cur] == _search) continue;
            _closed[cur] = _search;
            if (cur == goal) { complete = true; return cur; }
            float h = Heuristic(cur, gx, gz);
            if (h < nearestH) { nearestH = h; nearest = cur; }
            int x = cur % Width, z = cur / Width;
            foreach (var (dx, dz, cost) in s_steps)
            {
                int nx = x + dx, nz = z + dz;
                if (!Walk(nx, nz)) continue;
                // Diagonals only where both side cells are free, so a path never squeezes past a corner.
                if (dx != 0 && dz != 0 && (!Walk(x + dx, z) || !Walk(x, z + dz))) continue;
                int n = nx + nz * Width;
                if (_closed[n] == _search) continue;
                float g = _g[cur] + cost;
                if (_seen[n] == _search && g >= _g[n]) continue;
                _seen[n] = _search;
                _g[n] = g;
                _parent[n] = cur;
                Push(ref heapCount, n, g + Heuristic(n, gx, gz));
            }
        }
        complete = false;
        return nearest;
    }

    private float Heuristic(int cell, int gx, int gz)
    {
        int dx = Math.Abs(cell % Width - gx), dz = Math.Abs(cell / Width - gz);
        // Octile distance, exact on an empty grid.
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    private void Push(ref int count, int cell, float key)
    {
        if (count == _heap.Length)
        {
            Array.Resize(ref _heap, count * 2);
            Array.Resize(ref _heapKey, count * 2);
        }
        int i = count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heap[i] = _heap[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop(ref int count)
    {
        int top = _heap[0];
        count--;
        if (count == 0) return top;
        int cell = _heap[count];
        float key = _heapKey[count];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) break;
            int r = l + 1;
            int c = r < count && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[c] >= key) break;
            _heap[i] = _heap[c];
            _heapKey[i] = _heapKey[c];
            i = c;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
        return top;
    }

}
