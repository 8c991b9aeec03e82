namespace Content.Levels;

/// <summary>A gate of the layout: a block of 'G' cells that stays shut until zone <see cref="Zone"/> has released all its mobs and they are down.</summary>
public sealed record LevelGate(Cell From, Cell To, int Zone, int Line);

// Gates: walls that sink once the fight they shut in is over, so a room can hold the hero until it is won.
public sealed partial class LevelLayout
{
    public IReadOnlyList<LevelGate> Gates { get; private init; } = Array.Empty<LevelGate>();

    /// <summary>"gate: 5 4 7 4 after 1": the gate's cells from one corner to the other (counted from 1), and the zone it waits on.</summary>
    private static LevelGate ParseGate(string level, int line, string value)
    {
        var w = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length != 6 || w[4] != "after")
            throw Fail(level, line, $"'{value}' is not a gate; write its corner cells and the zone it waits on, like 'gate: 5 4 7 4 after 1'");
        var a = new Cell(Whole(level, line, w[0], "column") - 1, Whole(level, line, w[1], "row") - 1);
        var b = new Cell(Whole(level, line, w[2], "column") - 1, Whole(level, line, w[3], "row") - 1);
        return new LevelGate(new Cell(Math.Min(a.Col, b.Col), Math.Min(a.Row, b.Row)), new Cell(Math.Max(a.Col, b.Col), Math.Max(a.Row, b.Row)),
            Whole(level, line, w[5], "zone"), line);
    }

    /// <summary>Every gate all 'G' cells and waiting on a zone that opens; every 'G' cell in exactly one gate.</summary>
    private static void CheckGates(string level, int gridStart, List<string> rows, int width, List<LevelGate> gates, List<SpawnZone> zones)
    {
        var owner = new Dictionary<Cell, LevelGate>();
        foreach (var g in gates)
        {
            if (g.To.Row >= rows.Count || g.To.Col >= width || g.From.Row < 0 || g.From.Col < 0)
                throw Fail(level, g.Line, $"the gate reaches outside the grid of {width} columns and {rows.Count} rows");
            if (g.Zone < 1 || g.Zone > zones.Count)
                throw Fail(level, g.Line, $"the gate waits on zone {g.Zone}, and the layout has {zones.Count}");
            // A zone that never opens would keep the gate, and whatever is behind it, shut for ever.
            if (zones[g.Zone - 1].Activation == ActivationType.None)
                throw Fail(level, g.Line, $"the gate waits on zone {g.Zone}, which never opens; give that zone 'start' or a trigger");
            for (int r = g.From.Row; r <= g.To.Row; r++)
                for (int c = g.From.Col; c <= g.To.Col; c++)
                {
                    if (rows[r][c] != Gate)
                        throw Fail(level, g.Line, $"the gate's cell at column {c + 1}, row {r + 1} is '{rows[r][c]}'; draw the gate with '{Gate}'");
                    if (!owner.TryAdd(new Cell(c, r), g))
                        throw Fail(level, g.Line, $"the gate's cell at column {c + 1}, row {r + 1} belongs to the gate on line {owner[new Cell(c, r)].Line + 1} too");
                }
        }
        for (int r = 0; r < rows.Count; r++)
            for (int c = 0; c < width; c++)
                if (rows[r][c] == Gate && !owner.ContainsKey(new Cell(c, r)))
                    throw Fail(level, gridStart, $"the gate cell at column {c + 1}, row {r + 1} has no 'gate:' line saying which zone opens it");
    }
}
