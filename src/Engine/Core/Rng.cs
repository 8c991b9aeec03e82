namespace Engine;

/// <summary>
/// The game's random draws, taken from the current world's seeded source (<see cref="World.Random"/>),
/// so a run seeded the same way draws the same numbers. Ranges behave as <see cref="RandomSource"/>'s.
/// Without a world (a unit test of a lone helper) a fixed-seed source per thread answers instead.
/// </summary>
public static class Rng
{
    [ThreadStatic] private static RandomSource? t_withoutWorld;

    private static RandomSource Source => World.Current?.Random ?? (t_withoutWorld ??= new RandomSource(1));

    /// <summary>Restarts the current world's draws from <paramref name="seed"/> (tests that want one sequence).</summary>
    public static void InitState(int seed)
    {
        if (World.Current is { } world) world.Reseed((ulong)seed);
        else t_withoutWorld = new RandomSource((ulong)seed);
    }

    /// <summary>Uniform real in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>Uniform integer in [min, max); gives min when max &lt;= min.</summary>
    public static int Range(int min, int max) => Source.Range(min, max);

    /// <summary>Uniform real in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>A uniform point inside the unit circle.</summary>
    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
