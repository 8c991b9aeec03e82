namespace Content.Names;

/// <summary>
/// The bosses' template names (under "Mobs/", and keys of the balance document's per-mob
/// multipliers), one for each chunk of the map in map order.
/// </summary>
public static class BossNames
{
    /// <summary>The park's: a hulking brute that charges and leaps.</summary>
    public const string Brute = "BossBrute";
    /// <summary>The harbour's: a cannon-armed warden that fires fans and calls in bouncers.</summary>
    public const string Warden = "BossWarden";
    /// <summary>The works': a great toad that leaps with a ring of bolts, spits and calls in hoppers.</summary>
    public const string Toad = "BossToad";

    /// <summary>By chunk: the boss of chunk i is ByChunk[i]; past the last, the last.</summary>
    public static IReadOnlyList<string> ByChunk { get; } = [Brute, Warden, Toad];

    public static string ForChunk(int chunk) => ByChunk[Math.Clamp(chunk, 0, ByChunk.Count - 1)];
}
