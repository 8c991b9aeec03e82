using System.Globalization;

namespace Content.Levels;

/// <summary>A layout text that cannot be built; the message names the level, the line and the fix.</summary>
public sealed class LevelLayoutException(string message) : FormatException(message);

/// <summary>A grid cell position: column from the left, row from the top of the layout.</summary>
public readonly record struct Cell(int Col, int Row);

/// <summary>
/// A level in the compact text format: header lines "key: value", a line "---", then the grid, the
/// far end (up the screen) first. Cells: '.' floor, '#' wall, 'o' pillar, 'B' crate, 'S' the hero's spawn,
/// 'E' exit door (one run of cells in one row), 'G' gate (a wall that sinks once its zone's mobs are
/// down; see <see cref="ParseGate"/>), 'T' practice target, 'H' heavy target, ' ' nothing,
/// and a lower-case letter for a mob standing there from the start (see <see cref="MobLetters"/>).
/// Header keys: "title" (shown in debug lists), "cell" (world units per cell, default 2),
/// "view" (the camera's look point clamp: min x, max x, min z, max z in world units before the depth
/// stretch; without it the builder keeps the camera inside the walls), "grid" (the mobs' cell grid: a
/// cell size in world units, default the layout's own cell, and optionally "timeout" and the seconds a
/// cell stays blocked after a mob failed to get into it, default 3), "group" (one choice among mob
/// groups), "zone" (a spawner), "gate" (which zone a gate waits on) and "arena" (the arena's ring); see
/// <see cref="ParseGroup"/>, <see cref="ParseZone"/>, <see cref="ParseGate"/> and <see cref="ParseArena"/>. A digit in the grid is a spawn point of the
/// zone of that number (the zones' lines count from 1); '+' is a spawn point of the arena's waves.
/// </summary>
public sealed partial class LevelLayout
{
    public const char Floor = '.', Wall = '#', Pillar = 'o', Crate = 'B', Spawn = 'S', Exit = 'E', Target = 'T', HeavyTarget = 'H', Void = ' ', ArenaPoint = '+', Gate = 'G';
    private const string Cells = ".#oBSETH+G ";

    /// <summary>The grid's mob letters and the templates they place.</summary>
    public static readonly IReadOnlyDictionary<char, string> MobLetters = new Dictionary<char, string>
    {
        ['z'] = Names.MobNames.Zombie, ['b'] = Names.MobNames.ZombieBrute,
        ['u'] = Names.MobNames.Bouncer, ['x'] = Names.MobNames.SpikeBall,
        ['c'] = Names.MobNames.Charger, ['r'] = Names.MobNames.Ram,
        ['h'] = Names.MobNames.Hopper, ['l'] = Names.MobNames.Leaper,
        ['g'] = Names.MobNames.Gunner, ['e'] = Names.MobNames.GunnerElite, ['m'] = Names.MobNames.Mortar,
    };

    public string Name { get; private init; } = "";
    public string Title { get; private init; } = "";
    public float CellSize { get; private init; } = 2f;
    public float[]? View { get; private init; }
    /// <summary>Edge of one cell of the mobs' grid in world units; 0 means the layout's own cell.</summary>
    public float GridCell { get; private init; }
    public float GridTimeout { get; private init; } = 3f;
    public IReadOnlyList<string> Rows { get; private init; } = Array.Empty<string>();
    public int Width { get; private init; }
    public int Height => Rows.Count;
    public Cell SpawnCell { get; private init; }
    /// <summary>The exit's row and its first and last column; null for a level without an exit (the arena).</summary>
    public (int Row, int FirstCol, int LastCol)? ExitRun { get; private init; }
    public IReadOnlyList<(Cell At, bool Heavy)> Targets { get; private init; } = Array.Empty<(Cell, bool)>();
    /// <summary>Mobs placed in the grid, by cell and template name.</summary>
    public IReadOnlyList<(Cell At, string Mob)> Mobs { get; private init; } = Array.Empty<(Cell, string)>();

    public char this[int col, int row] => row >= 0 && row < Rows.Count && col >= 0 && col < Width ? Rows[row][col] : Void;

    /// <summary>True for cells that stand on floor: everything but walls and nothing.</summary>
    public static bool HasFloor(char c) => c is not (Wall or Void);

    /// <summary>True for cells a walker can stand in: floor without a pillar, a crate or a shut gate on it.</summary>
    public static bool IsOpen(char c) => HasFloor(c) && c is not (Pillar or Crate or Gate);

    /// <summary>True for cells a walker can stand in once every gate has opened.</summary>
    public static bool IsOpenWithGatesOpen(char c) => c == Gate || IsOpen(c);

    public static LevelLayout Parse(string levelName, string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        string title = levelName;
        float cell = 2f;
        float[]? view = null;
        float gridCell = 0f, gridTimeout = 3f;
        var groups = new List<MobGroup>();
        var zones = new List<SpawnZone>();
        var gates = new List<LevelGate>();
        float[]? zoneDiameters = null;
        int i = 0;
        for (; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            if (line == "---") break;
            int colon = line.IndexOf(':');
            if (colon <= 0) throw Fail(levelName, i, $"'{line}' is not a header line; write 'key: value', or '---' before the grid");
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            switch (key)
            {
                case "title": title = value; break;
                case "cell":
                    cell = Number(levelName, i, value);
                    if (cell <= 0f) throw Fail(levelName, i, $"cell size {value} must be above 0");
                    break;
                case "view":
                    var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length != 4) throw Fail(levelName, i, "view needs four numbers: min x, max x, min z, max z");
                    view = parts.Select(p => Number(levelName, i, p)).ToArray();
                    if (view[0] > view[1] || view[2] > view[3]) throw Fail(levelName, i, "view minimums must not exceed their maximums");
                    break;
                case "grid":
                    var words = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (words.Length is not (1 or 3) || (words.Length == 3 && words[1] != "timeout"))
                        throw Fail(levelName, i, "grid needs a cell size, then optionally 'timeout' and seconds, like 'grid: 4 timeout 2'");
                    gridCell = Number(levelName, i, words[0]);
                    if (gridCell <= 0f) throw Fail(levelName, i, $"grid cell size {words[0]} must be above 0");
                    if (words.Length == 3)
                    {
                        gridTimeout = Number(levelName, i, words[2]);
                        if (gridTimeout < 0f) throw Fail(levelName, i, $"grid timeout {words[2]} must not be below 0");
                    }
                    break;
                case "group": groups.Add(ParseGroup(levelName, i, value)); break;
                case "zone": zones.Add(ParseZone(levelName, i, value, zones.Count + 1)); break;
                case "gate": gates.Add(ParseGate(levelName, i, value)); break;
                case "arena": zoneDiameters = ParseArena(levelName, i, value); break;
                default: throw Fail(levelName, i, $"unknown header key '{key}'; use title, cell, view, grid, group, zone, gate or arena");
            }
        }
        if (i >= lines.Length) throw Fail(levelName, lines.Length - 1, "no '---' line before the grid");
        int gridStart = i + 1;

        var rows = new List<string>();
        var rowLines = new List<int>();
        for (int l = gridStart; l < lines.Length; l++)
        {
            var row = lines[l].TrimEnd();
            if (row.Length == 0 && rows.Count == 0) continue;
            rows.Add(row);
            rowLines.Add(l);
        }
        while (rows.Count > 0 && rows[^1].Length == 0) { rows.RemoveAt(rows.Count - 1); rowLines.RemoveAt(rowLines.Count - 1); }
        if (rows.Count == 0) throw Fail(levelName, gridStart, "the grid is empty; draw the level after '---'");

        int width = rows.Max(r => r.Length);
        Cell? spawn = null;
        (int, int, int)? exit = null;
        var targets = new List<(Cell, bool)>();
        var mobs = new List<(Cell, string)>();
        var arenaPoints = new List<Cell>();
        for (int r = 0; r < rows.Count; r++)
        {
            rows[r] = rows[r].PadRight(width);
            for (int c = 0; c < width; c++)
            {
                char ch = rows[r][c];
                if (MobLetters.TryGetValue(ch, out var mob))
                {
                    mobs.Add((new Cell(c, r), mob));
                    continue;
                }
                if (ch is >= '1' and <= '9')
                {
                    int zone = ch - '0';
                    if (zone > zones.Count)
                        throw Fail(levelName, rowLines[r], $"spawn point '{ch}' in column {c + 1} belongs to no zone; add a {Ordinal(zone)} 'zone:' line");
                    zones[zone - 1].Points.Add(new Cell(c, r));
                    continue;
                }
                if (!Cells.Contains(ch))
                    throw Fail(levelName, rowLines[r], $"unknown cell '{ch}' in column {c + 1}; use . # o B S E T H G +, a mob letter ({string.Concat(MobLetters.Keys)}) or a space");
                switch (ch)
                {
                    case Spawn:
                        if (spawn != null) throw Fail(levelName, rowLines[r], $"a second spawn 'S' in column {c + 1}; a level has one");
                        spawn = new Cell(c, r);
                        break;
                    case Exit:
                        if (exit is { } e)
                        {
                            if (e.Item1 != r || e.Item3 != c - 1)
                                throw Fail(levelName, rowLines[r], $"exit cell in column {c + 1} is apart from the exit begun on line {rowLines[e.Item1] + 1}; draw the exit as one run in one row");
                            exit = (r, e.Item2, c);
                        }
                        else exit = (r, c, c);
                        break;
                    case Target: targets.Add((new Cell(c, r), false)); break;
                    case HeavyTarget: targets.Add((new Cell(c, r), true)); break;
                    case ArenaPoint: arenaPoints.Add(new Cell(c, r)); break;
                }
            }
        }
        if (spawn == null) throw Fail(levelName, gridStart, "no spawn 'S' in the grid; mark where the hero starts");
        CheckMobsFit(levelName, rows, width, groups, zones);
        CheckGates(levelName, gridStart, rows, width, gates, zones);
        CheckArena(levelName, gridStart, zoneDiameters, arenaPoints);

        return new LevelLayout
        {
            Name = levelName, Title = title, CellSize = cell, View = view, GridCell = gridCell, GridTimeout = gridTimeout, Rows = rows, Width = width,
            SpawnCell = spawn.Value, ExitRun = exit, Targets = targets, Mobs = mobs, Groups = groups, Zones = zones, Gates = gates,
            ZoneDiameters = zoneDiameters, ArenaPoints = arenaPoints,
        };
    }

    /// <summary>The centre of a cell on the floor, in the level's own (unstretched) units; the bottom row is z = 0.</summary>
    public System.Numerics.Vector3 CellCentre(int col, int row) =>
        new((col - (Width - 1) * 0.5f) * CellSize, 0f, (Height - 1 - row) * CellSize);

    internal static float Number(string level, int line, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw Fail(level, line, $"'{text}' is not a number; write it like 2 or 1.5");

    internal static LevelLayoutException Fail(string level, int lineIndex, string problem) =>
        new($"Level '{level}', line {lineIndex + 1}: {problem}.");
}
