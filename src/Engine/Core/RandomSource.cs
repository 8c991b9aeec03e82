using System.Numerics;

namespace Engine;

/// <summary>
/// A seeded random generator (xoshiro128**, seeded through SplitMix64). Written out here rather than
/// taken from <see cref="System.Random"/> so the same seed gives the same numbers on every runtime and
/// platform, and so its state can be hashed and compared between two runs.
/// A float draw can land on either end of its range; an integer draw can land on the low end but stops
/// one short of the high end, and an empty range gives the low end.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(ulong seed)
    {
        Seed = seed;
        ulong x = seed;
        ulong a = SplitMix(ref x), b = SplitMix(ref x);
        _s0 = (uint)a; _s1 = (uint)(a >> 32); _s2 = (uint)b; _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1; // the all-zero state never leaves zero
    }

    /// <summary>The seed this source started from.</summary>
    public ulong Seed { get; }

    /// <summary>Numbers drawn since the seed; a replay that drifts shows here first.</summary>
    public long Draws { get; private set; }

    /// <summary>
    /// A seed for a second source that must not disturb this one's sequence (the ad network's fills,
    /// say): the same parent seed and name always give the same child seed.
    /// </summary>
    public static ulong Derive(ulong seed, string name)
    {
        ulong h = seed ^ 0x9E3779B97F4A7C15UL;
        foreach (char c in name) h = (h ^ c) * 0x100000001B3UL;
        return SplitMix(ref h);
    }

    /// <summary>A seed from the clock and a fresh guid, for a run nobody asked to repeat.</summary>
    public static ulong FreshSeed()
    {
        ulong x = (ulong)DateTime.UtcNow.Ticks ^ (ulong)Guid.NewGuid().GetHashCode() << 32;
        return SplitMix(ref x);
    }

    public uint NextUInt()
    {
        Draws++;
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1), 24 bits: every value is a float exactly.</summary>
    public double NextDouble() => (NextUInt() >> 8) * (1.0 / (1 << 24));

    /// <summary>Uniform real in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // 2^24 evenly spaced steps from min to max, both ends among them.
        double t = (NextUInt() >> 8) / (double)((1 << 24) - 1);
        return (float)(min + (max - min) * t);
    }

    /// <summary>Uniform integer in [min, max); gives min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // Multiply-shift on 32 bits; the bias is below 2^-32 per draw for the spans a game uses.
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>The whole state in one number, for a run's hash.</summary>
    public ulong StateHash() =>
        ((ulong)_s0 | (ulong)_s1 << 32) * 31 ^ ((ulong)_s2 | (ulong)_s3 << 32) ^ (ulong)Draws * 0x9E3779B97F4A7C15UL;

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
