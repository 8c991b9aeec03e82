namespace Content.Levels;

// Variants of a parsed layout: the same ground seen in a mirror, or peopled by other mobs, so that a
// layout serves several locations without playing the same twice.
public sealed partial class LevelLayout
{
    /// <summary>
    /// This layout flipped left to right (when <paramref name="mirror"/>), with every mob template named
    /// in <paramref name="swap"/> replaced by its partner, under the level name <paramref name="levelName"/>.
    /// </summary>
    public LevelLayout Variant(string levelName, bool mirror, IReadOnlyDictionary<string, string>? swap)
    {
        Cell Flip(Cell c) => mirror ? new Cell(Width - 1 - c.Col, c.Row) : c;
        string Mob(string m) => swap != null && swap.TryGetValue(m, out var other) ? other : m;

        var rows = new List<string>(Rows.Count);
        foreach (var row in Rows)
        {
            if (!mirror) { rows.Add(row); continue; }
            var cells = row.ToCharArray();
            Array.Reverse(cells);
            rows.Add(new string(cells));
        }
        var groups = new List<MobGroup>(Groups.Count);
        foreach (var g in Groups)
        {
            var alternatives = new List<IReadOnlyList<(Cell, string)>>();
            foreach (var alternative in g.Alternatives)
                alternatives.Add(alternative.Select(a => (Flip(a.At), Mob(a.Mob))).ToList());
            groups.Add(new MobGroup(alternatives, g.Line));
        }
        var zones = new List<SpawnZone>(Zones.Count);
        foreach (var z in Zones)
        {
            (Cell From, Cell To)? trigger = z.Trigger is { } t
                ? (mirror ? (new Cell(Width - 1 - t.To.Col, t.From.Row), new Cell(Width - 1 - t.From.Col, t.To.Row)) : t)
                : null;
            // A new zone, not a copy: a copy would share the original's list of points.
            var copy = new SpawnZone(z.Number, z.Activation, trigger, z.Count, z.Delay, z.MinEvery, z.MaxEvery, z.Near, z.Reuse, z.Quiet,
                z.Mobs.Select(m => (Mob(m.Mob), m.Chance)).ToList(), z.Line);
            copy.Points.AddRange(z.Points.Select(Flip));
            zones.Add(copy);
        }
        var gates = Gates.Select(g => mirror
            ? g with { From = new Cell(Width - 1 - g.To.Col, g.From.Row), To = new Cell(Width - 1 - g.From.Col, g.To.Row) }
            : g).ToList();
        (int Row, int FirstCol, int LastCol)? exit = ExitRun is { } e && mirror ? (e.Row, Width - 1 - e.LastCol, Width - 1 - e.FirstCol) : ExitRun;
        return new LevelLayout
        {
            Name = levelName, Title = Title, CellSize = CellSize, View = View, GridCell = GridCell, GridTimeout = GridTimeout,
            Rows = rows, Width = Width, SpawnCell = Flip(SpawnCell), ExitRun = exit,
            Targets = Targets.Select(t => (Flip(t.At), t.Heavy)).ToList(),
            Mobs = Mobs.Select(m => (Flip(m.At), Mob(m.Mob))).ToList(),
            Groups = groups, Zones = zones, Gates = gates, ZoneDiameters = ZoneDiameters, ArenaPoints = ArenaPoints.Select(Flip).ToList(),
        };
    }
}
