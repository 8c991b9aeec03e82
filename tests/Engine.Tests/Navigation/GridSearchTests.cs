/*
 * Runs NavMesh's cell search, path straightening and segment test on small and large grids, and
 * compares the first two with distances worked out independently. RandomGrid makes the map, Legal
 * decides which of the moves in s_moves are allowed, and Dijkstra combines them into the true cost
 * from one start to each cell. Cells are numbered x + z * Width, so a remainder gives x and a
 * division gives z. FindCells and CalculatePath leave their cell chain in mesh.LastCells, which
 * the tests read straight after the call. Costs count cells, 1 for a straight step and the root of
 * 2 for a diagonal, and turn into world units only through CellSize.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

/// <summary>The grid search against a plain Dijkstra over the same moves, on random cluttered grids.</summary>
public class GridSearchTests
{
    private static readonly (int dx, int dz)[] s_moves = { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };

    /// <summary>
    /// One seed gives one grid, so a failure repeats. NextDouble lies in [0, 1), so blocked is the
    /// expected share of walls: 0 blocks no cell and 1 blocks them all.
    /// </summary>
    private static NavMesh RandomGrid(int seed, int size, double blocked)
    {
        var rng = new Random(seed);
        var mesh = new NavMesh(Vector3.Zero, size, size, 0.5f);
        for (int z = 0; z < size; z++)
            for (int x = 0; x < size; x++)
                mesh.SetCell(x, z, rng.NextDouble() >= blocked, 0f);
        return mesh;
    }

    /// <summary>
    /// A diagonal step also needs the two cells it passes between: going from (0, 0) to (1, 1)
    /// needs (1, 0) and (0, 1) open. Border cells are tried without a range check, so
    /// IsWalkableCell has to answer false off the grid.
    /// </summary>
    private static bool Legal(NavMesh m, int x, int z, int dx, int dz) =>
        m.IsWalkableCell(x + dx, z + dz) && (dx == 0 || dz == 0 || (m.IsWalkableCell(x + dx, z) && m.IsWalkableCell(x, z + dz)));

    /// <summary>
    /// Cost in cells from start to each cell, infinity where no legal route exists. It does not
    /// check that start itself is open, so callers do.
    /// </summary>
    private static float[] Dijkstra(NavMesh m, int start)
    {
        var dist = new float[m.Width * m.Depth];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[start] = 0f;
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out int cur, out float d))
        {
            // A cell that gets a shorter route is queued again, not updated. Its older entry comes
            // out later with a larger d and is skipped here.
            if (d > dist[cur]) continue;
            int x = cur % m.Width, z = cur / m.Width;
            foreach (var (dx, dz) in s_moves)
            {
                if (!Legal(m, x, z, dx, dz)) continue;
                int n = x + dx + (z + dz) * m.Width;
                float nd = d + (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f);
                if (nd < dist[n]) { dist[n] = nd; queue.Enqueue(n, nd); }
            }
        }
        return dist;
    }

    [Fact]
    public void FindCells_OnAMapOfNinetyThousandCells_KeepsEveryOpenCell()
    {
        // A sweep of a large cluttered region: the open list outgrows any small fixed bound.
        const int size = 300;
        // Counts this thread only, so tests on other threads do not disturb it. The limit below is
        // 300 * 300 * 40 = 3.6 million bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var mesh = RandomGrid(7, size, 0.25);
        long meshBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Scratch of a few arrays a cell, not eight open-list slots a cell reserved up front.
        Assert.True(meshBytes < size * size * 40L, $"the mesh took {meshBytes} bytes");

        int start = 0, goal = size * size - 1;
        // The bottom row and the right column are open, so the far corner is always in reach.
        for (int i = 0; i < size; i++) { mesh.SetCell(i, 0, true, 0f); mesh.SetCell(size - 1, i, true, 0f); }
        float best = Dijkstra(mesh, start)[goal];
        // Proves the goal reachable before the walls go up, so the failed search further down is
        // due to them alone.
        Assert.False(float.IsPositiveInfinity(best));

        // Walled off, the goal makes the search explore everything it can reach.
        mesh.SetCell(size - 2, size - 1, false, 0f);
        mesh.SetCell(size - 1, size - 2, false, 0f);
        // The corner has only three neighbours, (298, 299), (299, 298) and (298, 298), and this
        // blocks the last of them.
        mesh.SetCell(size - 2, size - 2, false, 0f);
        int nearest = mesh.FindCells(start, goal, out bool complete);
        Assert.False(complete);
        var reach = Dijkstra(mesh, start);
        int nx = nearest % size, nz = nearest / size;
        // Octile distance, the cost on an open grid: a diagonal for each unit of the smaller
        // offset and straight steps for the rest. Offsets 3 and 1 give 3 + 0.414 = 3.414.
        float nearestOctile = Math.Max(size - 1 - nx, size - 1 - nz) + 0.41421356f * Math.Min(size - 1 - nx, size - 1 - nz);
        for (int c = 0; c < size * size; c++)
        {
            // Cells out of reach, the open goal among them, may well be nearer and must not count.
            if (float.IsPositiveInfinity(reach[c])) continue;
            int dx = size - 1 - c % size, dz = size - 1 - c / size;
            Assert.True(Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz) >= nearestOctile - 1e-3f, $"cell {c} is nearer the goal than {nearest}");
        }

        // Reconnects the goal through the open right column. The same mesh is searched again, so
        // nothing left from the failed search may spoil this one.
        mesh.SetCell(size - 1, size - 2, true, 0f);
        mesh.FindCells(start, goal, out complete);
        Assert.True(complete);
        var cells = mesh.LastCells;
        float cost = 0f;
        for (int k = 1; k < cells.Count; k++)
            cost += cells[k] % size != cells[k - 1] % size && cells[k] / size != cells[k - 1] / size ? MathF.Sqrt(2f) : 1f;
        // Dijkstra runs again because the walls have changed since best was taken. One decimal
        // leaves room for float rounding over hundreds of steps.
        Assert.Equal(Dijkstra(mesh, start)[goal], cost, 1);
    }

    [Theory]
    [InlineData(1, 0.15)]
    [InlineData(2, 0.30)]
    [InlineData(3, 0.40)] // near the point where the grid breaks into islands
    public void FindCells_GivesAShortestLegalChain_OrReportsOutOfReach(int seed, double blocked)
    {
        const int size = 28;
        var mesh = RandomGrid(seed, size, blocked);
        var rng = new Random(seed * 31);
        // Trials with a blocked end are skipped, so the final assert on this count keeps the test
        // from passing on almost no paths.
        int checkedPaths = 0;
        for (int trial = 0; trial < 150; trial++)
        {
            int start = rng.Next(size * size), goal = rng.Next(size * size);
            if (!mesh.IsWalkableCell(start % size, start / size) || !mesh.IsWalkableCell(goal % size, goal / size)) continue;
            float best = Dijkstra(mesh, start)[goal];

            int last = mesh.FindCells(start, goal, out bool complete);

            Assert.Equal(!float.IsPositiveInfinity(best), complete);
            var cells = mesh.LastCells;
            Assert.Equal(start, cells[0]);
            Assert.Equal(last, cells[^1]);
            float cost = 0f;
            for (int k = 1; k < cells.Count; k++)
            {
                // Neighbours are judged by x and z, not by index: cells 27 and 28 are consecutive
                // numbers but lie at (27, 0) and (0, 1), opposite ends of two rows.
                int px = cells[k - 1] % size, pz = cells[k - 1] / size;
                int dx = cells[k] % size - px, dz = cells[k] / size - pz;
                Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1 && (dx != 0 || dz != 0), $"cells {cells[k - 1]} and {cells[k]} are not neighbours");
                Assert.True(Legal(mesh, px, pz, dx, dz), $"step from {cells[k - 1]} to {cells[k]} cuts a corner or enters a wall");
                cost += dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f;
            }
            // An unreachable goal has an infinite best, so the costs can be compared only for a
            // complete chain.
            if (complete) Assert.Equal(best, cost, 2);
            checkedPaths++;
        }
        Assert.True(checkedPaths > 40);
    }

    [Theory]
    [InlineData(7, 0.25)]
    [InlineData(8, 0.45)] // islands: the cell nearest a blocked goal is often out of reach
    public void FindCells_EndsAtTheReachableCellNearestABlockedGoal(int seed, double blocked)
    {
        const int size = 28;
        var mesh = RandomGrid(seed, size, blocked);
        var rng = new Random(seed * 13);
        static float Octile(int a, int b)
        {
            int dx = Math.Abs(a % size - b % size), dz = Math.Abs(a / size - b / size);
            return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
        }
        int checkedPaths = 0;
        for (int trial = 0; trial < 150; trial++)
        {
            int start = rng.Next(size * size), goal = rng.Next(size * size);
            if (!mesh.IsWalkableCell(start % size, start / size) || mesh.IsWalkableCell(goal % size, goal / size)) continue;
            var dist = Dijkstra(mesh, start);
            // Brute force over the cells Dijkstra reached. The open start is one of them, so Min
            // always has a value.
            float nearest = Enumerable.Range(0, size * size).Where(c => !float.IsPositiveInfinity(dist[c])).Min(c => Octile(c, goal));

            int last = mesh.FindCells(start, goal, out bool complete);

            Assert.False(complete);
            // Compares distances and not cells, since several reachable cells can be equally near
            // the goal.
            Assert.Equal(nearest, Octile(last, goal), 3);
            Assert.Equal(last, mesh.LastCells[^1]);
            // Chain cost as one per step plus 0.414 for each diagonal, where both x and z change:
            // four cells with one diagonal give 3 + 0.414. The route to the substitute cell must
            // be a shortest one too.
            Assert.Equal(dist[last], mesh.LastCells.Count - 1 + (MathF.Sqrt(2f) - 1f) * Enumerable.Range(1, mesh.LastCells.Count - 1)
                .Count(k => mesh.LastCells[k] % size != mesh.LastCells[k - 1] % size && mesh.LastCells[k] / size != mesh.LastCells[k - 1] / size), 2);
            checkedPaths++;
        }
        Assert.True(checkedPaths > 20);
    }

    [Theory]
    [InlineData(4, 0.15)]
    [InlineData(5, 0.30)]
    [InlineData(6, 0.40)]
    public void CalculatePath_KeepsEveryLegClear_AndNoLongerThanTheCellChain(int seed, double blocked)
    {
        const int size = 28;
        var mesh = RandomGrid(seed, size, blocked);
        var rng = new Random(seed * 17);
        // Reused for all trials, so corners left over from an earlier call would show up as a
        // wrong start, leg or length.
        var path = new NavMeshPath();
        int checkedPaths = 0;
        for (int trial = 0; trial < 150; trial++)
        {
            int sx = rng.Next(size), sz = rng.Next(size), gx = rng.Next(size), gz = rng.Next(size);
            if (!mesh.IsWalkableCell(sx, sz) || !mesh.IsWalkableCell(gx, gz)) continue;
            Vector3 from = mesh.CellCenter(sx, sz), to = mesh.CellCenter(gx, gz);

            // Must succeed even when the goal is out of reach; Status then tells a partial path
            // from a complete one, and only a complete one has to end at to.
            Assert.True(mesh.CalculatePath(from, to, path));

            var corners = path.Corners;
            Assert.Equal(from, corners[0]);
            float length = 0f;
            for (int k = 1; k < corners.Count; k++)
            {
                Assert.True(mesh.IsClear(corners[k - 1], corners[k]), $"leg {corners[k - 1]} to {corners[k]} crosses a blocked cell or cuts a corner");
                length += Vector3.Distance(corners[k - 1], corners[k]);
            }
            var cells = mesh.LastCells;
            // Counted in cells, while length is in world units: ten straight steps are 10 * 0.5 =
            // 5 units. Straightening may shorten the chain but not lengthen it.
            float chain = 0f;
            for (int k = 1; k < cells.Count; k++)
                chain += cells[k] % size != cells[k - 1] % size && cells[k] / size != cells[k - 1] / size ? MathF.Sqrt(2f) : 1f;
            Assert.True(length <= chain * mesh.CellSize + 1e-3f, $"straightened path {length} is longer than its cell chain {chain * mesh.CellSize}");
            if (path.Status == NavMeshPathStatus.PathComplete) { Assert.Equal(to, corners[^1]); checkedPaths++; }
        }
        Assert.True(checkedPaths > 20);
    }

    [Theory]
    // A segment through the point where two blocked cells touch diagonally must count as blocked.
    [InlineData(0.6f, 1.4f, 1.3f, 0.7f, false)]
    [InlineData(0.5f, 0.5f, 1.5f, 1.5f, false)]      // straight through both blocked cells
    [InlineData(0.25f, 0.25f, 1.75f, 0.3f, true)]    // along the open bottom row
    [InlineData(1.6f, 0.25f, 1.9f, 1.1f, true)]
    public void IsClear_RefusesSegments_ThatTouchABlockedCell(float ax, float az, float bx, float bz, bool clear)
    {
        // 4 x 4 cells of 0.5; cells (1, 1) and (2, 2) blocked, touching only at the point (1, 1).
        var mesh = new NavMesh(Vector3.Zero, 4, 4, 0.5f);
        for (int z = 0; z < 4; z++)
            for (int x = 0; x < 4; x++)
                mesh.SetCell(x, z, !((x == 1 && z == 1) || (x == 2 && z == 2)), 0f);
        // In the first case x + z stays 2, so the segment crosses the open cells (1, 2) and (2, 1)
        // and meets the blocked ones only at their shared point. In the last, x stays above 1.5,
        // the right edge of cell (2, 2).
        Assert.Equal(clear, mesh.IsClear(new Vector3(ax, 0, az), new Vector3(bx, 0, bz)));
    }
}
