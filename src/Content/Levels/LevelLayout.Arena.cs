namespace Content.Levels;

// The arena's header line and its spawn points.
public sealed partial class LevelLayout
{
    /// <summary>The arena ring's diameter at each stage, in the level's own units; null for a level that is no arena.</summary>
    public float[]? ZoneDiameters { get; private init; }
    /// <summary>The cells ('+') where the arena's waves bring their mobs in.</summary>
    public IReadOnlyList<Cell> ArenaPoints { get; private init; } = Array.Empty<Cell>();

    public bool IsArena => ZoneDiameters != null;

    /// <summary>"arena: 32 27 22": the ring's diameter at the first wave, then one per later wave (the list repeats).</summary>
    private static float[] ParseArena(string level, int line, string value)
    {
        var words = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) throw Fail(level, line, "the arena lists no ring diameters; write them like 'arena: 32 27 22'");
        var diameters = new float[words.Length];
        for (int k = 0; k < words.Length; k++)
        {
            diameters[k] = Number(level, line, words[k]);
            if (diameters[k] <= 0f) throw Fail(level, line, $"ring diameter {words[k]} must be above 0");
        }
        return diameters;
    }

    private static void CheckArena(string level, int gridStart, float[]? diameters, List<Cell> points)
    {
        if (diameters != null && points.Count == 0)
            throw Fail(level, gridStart, "the arena has no spawn points; mark them with '+' in the grid");
        if (diameters == null && points.Count > 0)
            throw Fail(level, gridStart, "'+' spawn points belong to an arena; add an 'arena:' line with the ring's diameters");
    }
}
