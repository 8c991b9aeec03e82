using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The physics library keeps its broad-phase pairs in a table placed by <see cref="HashCode"/>, whose
/// seed every process draws afresh. Two processes playing the same seeded run then meet the same pairs
/// in another order, solve their contacts in another order, and drift apart within seconds of the
/// first shove. Executables that record or replay runs call <see cref="Apply"/> before anything has
/// hashed (a module initializer), so that a run repeats from one process to the next.
/// HashCode's random seed guards tables keyed by outside input against flooding; the game keys none
/// of its HashCode tables by outside input (text keys hash with their own, still random, seed).
/// </summary>
public static class RepeatableHashing
{
    private const uint FixedSeed = 0x4F1B_BCDC;

    /// <summary>True once the seed is fixed; false where this runtime keeps it elsewhere (runs then repeat only within a process).</summary>
    public static bool Applied { get; private set; }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint SeedOf(ref HashCode declaringType);

    public static void Apply()
    {
        if (Applied) return;
        try
        {
            HashCode declaringType = default;
            SeedOf(ref declaringType) = FixedSeed;
            Applied = true;
        }
        catch (MissingFieldException) { }
    }
}
