using Content.Levels;
using Engine;

namespace Game.Tests.Levels;

/// <summary>
/// Every shipped layout as built, on the mobs' cell grid: each gate shuts off floor while it stands,
/// and once the gates are open every open cell (side rooms and the bays off the way included) and the
/// exit's front are reached from the spawn.
/// </summary>
public sealed class NavGridReachTests
{
    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        foreach (var f in typeof(LevelLayouts).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (f.IsLiteral && f.FieldType == typeof(string)) data.Add(f.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void EveryOpenCellAndTheExit_AreReachedOnTheGrid_OnceTheGatesOpen(string name)
    {
        var text = (string)typeof(LevelLayouts).GetField(name)!.GetRawConstantValue()!;
        var layout = LevelLayout.Parse(name, text);
        // The level content alone: the hero and the interface are missing on purpose.
        TestLog.Expect("is not registered");
        var host = new HeadlessHost();
        LevelContent.Register(host.World);
        LevelContent.RegisterLevel(host.World, "Reach.0", text);
        host.LoadScene("Reach.0");
        host.Step();
        var grid = CellsGrid.instance!;
        var gates = host.World.Roots.SelectMany(r => r.GetComponentsInChildren<GateOpener>()).ToList();
        Assert.Equal(layout.Gates.Count, gates.Count);

        Node NodeOf(Cell c)
        {
            var p = layout.CellCentre(c.Col, c.Row);
            return grid.GetNode(new System.Numerics.Vector3(p.X, 0f, p.Z * WorldController.scale));
        }
        var open = new List<Cell>();
        for (int r = 0; r < layout.Height; r++)
            for (int c = 0; c < layout.Width; c++)
                if (LevelLayout.IsOpenWithGatesOpen(layout[c, r])) open.Add(new Cell(c, r));
        var spawn = NodeOf(layout.SpawnCell);

        int shutIn = open.Count(c => !Reached(grid, spawn).Contains(NodeOf(c).id));
        if (gates.Count > 0) Assert.True(shutIn > 0, $"{name}: its gates shut nothing off");
        else Assert.Equal(0, shutIn);

        foreach (var gate in gates) gate.Open();
        var reached = Reached(grid, spawn);
        foreach (var c in open)
            Assert.True(reached.Contains(NodeOf(c).id), $"{name}: the cell at column {c.Col + 1}, row {c.Row + 1} is not reached from the spawn");
        if (layout.ExitRun is { } exit)
            Assert.Contains(Enumerable.Range(exit.FirstCol, exit.LastCol - exit.FirstCol + 1),
                col => LevelLayout.IsOpen(layout[col, exit.Row + 1]) && reached.Contains(NodeOf(new Cell(col, exit.Row + 1)).id));
    }

    private static HashSet<int> Reached(CellsGrid grid, Node from)
    {
        var seen = new HashSet<int> { from.id };
        var queue = new Queue<Node>(new[] { from });
        while (queue.Count > 0)
            foreach (var n in queue.Dequeue().connectedNodes)
                if (n.walkable && seen.Add(n.id)) queue.Enqueue(n);
        return seen;
    }
}
