/// <summary>
/// The boss beaten in the level being played, for the end-of-location rating: who, how fast, and its
/// par. Kept per run; only the level that saw the kill reads it, so a kill never counts for another level.
/// </summary>
public sealed class BossRecord
{
    /// <summary>A boss kill pays this share of the location's table reward on top.</summary>
    public const float BountyShare = 0.25f;

    public GameController? Level { get; private set; }
    public string Name { get; private set; } = "";
    public float Seconds { get; private set; }
    public float ParSeconds { get; private set; }

    private static BossRecord State => RunLocal<BossRecord>.State;

    /// <summary>The kill made in <paramref name="level"/>, or none.</summary>
    public static BossRecord? In(GameController? level) =>
        level != null && ReferenceEquals(State.Level, level) ? State : null;

    /// <summary>Beaten within its par: the kill adds a star.</summary>
    public bool WithinPar => Seconds <= ParSeconds;

    public static void Beaten(BossBot boss)
    {
        var r = State;
        r.Level = GameController.instance;
        r.Name = boss.bossName;
        r.Seconds = boss.FightSeconds;
        r.ParSeconds = boss.parSeconds;
    }

    /// <summary>Forgets the last kill (a new boss level begins).</summary>
    public static void Clear() => State.Level = null;
}
