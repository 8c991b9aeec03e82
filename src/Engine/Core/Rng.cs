namespace Engine;

/// <summary>
/// The game's one random source. A float draw can land on either end of its range; an integer draw
/// can land on the low end but stops one short of the high end, and an empty range gives the low end.
/// Seed it in tests with <see cref="InitState"/>.
/// </summary>
public static class Rng
{
    private static System.Random s_random = new();

    public static void InitState(int seed) => s_random = new System.Random(seed);

    /// <summary>Uniform real in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble never returns 1.0; scaling by the next value above 1 makes max reachable.
        double t = Math.Min(1.0, s_random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>Uniform integer in [min, max); gives min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : s_random.Next(min, max);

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
