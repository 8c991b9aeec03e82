using System.Globalization;

namespace Content.Levels;

/// <summary>One choice among alternative groups of mobs: when the level starts one alternative, picked at random, appears.</summary>
public sealed record MobGroup(IReadOnlyList<IReadOnlyList<(Cell At, string Mob)>> Alternatives, int Line);

/// <summary>A spawner of the layout: how it activates and what it releases, and its spawn points (the grid's digits).</summary>
public sealed record SpawnZone(int Number, ActivationType Activation, (Cell From, Cell To)? Trigger, int Count, float Delay,
    float MinEvery, float MaxEvery, float Near, bool Reuse, bool Quiet, IReadOnlyList<(string Mob, int Chance)> Mobs, int Line)
{
    public List<Cell> Points { get; } = new();
}

// The mob header lines of the layout: random groups and spawn zones.
public sealed partial class LevelLayout
{
    public IReadOnlyList<MobGroup> Groups { get; private init; } = Array.Empty<MobGroup>();
    public IReadOnlyList<SpawnZone> Zones { get; private init; } = Array.Empty<SpawnZone>();

    /// <summary>
    /// "group: z 3 4, g 5 4 | b 4 3": alternatives apart by '|', each a list of mob letter, column and
    /// row (counted from 1, the row from the top of the grid), apart by commas.
    /// </summary>
    private static MobGroup ParseGroup(string level, int line, string value)
    {
        var alternatives = new List<IReadOnlyList<(Cell, string)>>();
        foreach (var alternative in value.Split('|'))
        {
            var mobs = new List<(Cell, string)>();
            foreach (var entry in alternative.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var w = entry.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (w.Length != 3 || w[0].Length != 1)
                    throw Fail(level, line, $"'{entry}' is not a mob place; write a mob letter, a column and a row, like 'z 3 4'");
                mobs.Add((new Cell(Whole(level, line, w[1], "column") - 1, Whole(level, line, w[2], "row") - 1), MobOf(level, line, w[0][0])));
            }
            if (mobs.Count == 0) throw Fail(level, line, "a group alternative has no mobs; list at least one, like 'z 3 4'");
            alternatives.Add(mobs);
        }
        if (alternatives.Count < 2) throw Fail(level, line, "a group needs two or more alternatives apart by '|'");
        return new MobGroup(alternatives, line);
    }

    /// <summary>
    /// "zone: start; count 6; delay 1; every 1.5 2.5; near 10; reuse; quiet; mobs z 70 g 30". The first
    /// clause says when it opens: "start", "none", or "trigger c1 r1 c2 r2" (the cells whose floor the
    /// hero steps on, counted from 1). "count" mobs in all (default 5), shared among the listed mob
    /// letters by their percent; "delay" seconds before the first; a pause of "every" min to max seconds
    /// between two; "near": prefer points within that many units of the hero; "reuse": a point may
    /// serve again; "quiet": no spawn flare.
    /// </summary>
    private static SpawnZone ParseZone(string level, int line, string value, int number)
    {
        var clauses = value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (clauses.Length == 0) throw Fail(level, line, "an empty zone; start with 'start', 'trigger c1 r1 c2 r2' or 'none'");
        var first = clauses[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        ActivationType activation;
        (Cell, Cell)? trigger = null;
        switch (first[0])
        {
            case "start" when first.Length == 1: activation = ActivationType.AtStart; break;
            case "none" when first.Length == 1: activation = ActivationType.None; break;
            case "trigger" when first.Length == 5:
                activation = ActivationType.ByTrigger;
                var a = new Cell(Whole(level, line, first[1], "column") - 1, Whole(level, line, first[2], "row") - 1);
                var b = new Cell(Whole(level, line, first[3], "column") - 1, Whole(level, line, first[4], "row") - 1);
                trigger = (new Cell(Math.Min(a.Col, b.Col), Math.Min(a.Row, b.Row)), new Cell(Math.Max(a.Col, b.Col), Math.Max(a.Row, b.Row)));
                break;
            default: throw Fail(level, line, $"'{clauses[0]}' does not say when the zone opens; write 'start', 'none' or 'trigger c1 r1 c2 r2'");
        }
        int count = 5;
        float delay = 0f, minEvery = 0f, maxEvery = 0f, near = 0f;
        bool reuse = false, quiet = false;
        var mobs = new List<(string, int)>();
        for (int k = 1; k < clauses.Length; k++)
        {
            var w = clauses[k].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (w[0])
            {
                case "count" when w.Length == 2: count = Whole(level, line, w[1], "count"); break;
                case "delay" when w.Length == 2: delay = NonNegative(level, line, w[1]); break;
                case "every" when w.Length == 3:
                    minEvery = NonNegative(level, line, w[1]);
                    maxEvery = NonNegative(level, line, w[2]);
                    if (minEvery > maxEvery) throw Fail(level, line, $"'every {w[1]} {w[2]}': the shortest pause must come first");
                    break;
                case "near" when w.Length == 2: near = NonNegative(level, line, w[1]); break;
                case "reuse" when w.Length == 1: reuse = true; break;
                case "quiet" when w.Length == 1: quiet = true; break;
                case "mobs" when w.Length >= 3 && w.Length % 2 == 1:
                    for (int m = 1; m < w.Length; m += 2)
                    {
                        if (w[m].Length != 1) throw Fail(level, line, $"'{w[m]}' is not a mob letter; use one of {string.Concat(MobLetters.Keys)}");
                        mobs.Add((MobOf(level, line, w[m][0]), Whole(level, line, w[m + 1], "chance")));
                    }
                    break;
                default:
                    throw Fail(level, line, $"'{clauses[k]}' is not a zone setting; use count N, delay S, every MIN MAX, near UNITS, reuse, quiet or mobs LETTER PERCENT ...");
            }
        }
        if (mobs.Count == 0) throw Fail(level, line, "the zone lists no mobs; add 'mobs z 100' or the like");
        return new SpawnZone(number, activation, trigger, count, delay, minEvery, maxEvery, near, reuse, quiet, mobs, line);
    }

    /// <summary>Every group mob and zone trigger inside the grid and on floor; every zone with a point.</summary>
    private static void CheckMobsFit(string level, List<string> rows, int width, List<MobGroup> groups, List<SpawnZone> zones)
    {
        char At(Cell c) => c.Row >= 0 && c.Row < rows.Count && c.Col >= 0 && c.Col < width ? rows[c.Row][c.Col] : Void;
        foreach (var g in groups)
            foreach (var alternative in g.Alternatives)
                foreach (var (at, mob) in alternative)
                    if (!HasFloor(At(at)))
                        throw Fail(level, g.Line, $"{mob} at column {at.Col + 1}, row {at.Row + 1} is not on floor; the grid has '{At(at)}' there");
        foreach (var z in zones)
        {
            if (z.Points.Count == 0)
                throw Fail(level, z.Line, $"zone {z.Number} has no spawn points; mark them with '{z.Number}' in the grid");
            // A zone that runs out of points keeps its last mobs for ever, and the exit shut with them.
            if (!z.Reuse && z.Count > z.Points.Count)
                throw Fail(level, z.Line, $"zone {z.Number} releases {z.Count} mobs from {z.Points.Count} points; mark more '{z.Number}' cells or add 'reuse'");
            if (z.Trigger is { } t && (t.From.Row < 0 || t.From.Col < 0 || t.To.Row >= rows.Count || t.To.Col >= width))
                throw Fail(level, z.Line, $"zone {z.Number}'s trigger reaches outside the grid of {width} columns and {rows.Count} rows");
        }
    }

    private static string MobOf(string level, int line, char letter) =>
        MobLetters.TryGetValue(letter, out var mob) ? mob : throw Fail(level, line, $"'{letter}' is not a mob letter; use one of {string.Concat(MobLetters.Keys)}");

    private static int Whole(string level, int line, string text, string what) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= 0 && v < 100000
            ? v
            : throw Fail(level, line, $"{what} '{text}' is not a whole number like 3");

    private static float NonNegative(string level, int line, string text)
    {
        float v = Number(level, line, text);
        return v >= 0f ? v : throw Fail(level, line, $"'{text}' must not be below 0");
    }

    private static string Ordinal(int n) => n switch { 1 => "first", 2 => "second", 3 => "third", _ => n + "th" };
}
