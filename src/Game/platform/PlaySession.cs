namespace Harrowen.Ads;

/// <summary>
/// What the platform layer knows of the play itself: the levels begun in this run, told by the level
/// controller when its hero stands on the spawn point. The desktop ad network paces its interstitials
/// by it. Kept per run.
/// </summary>
public static class PlaySession
{
    private sealed class Counts { public int levelsBegun; }

    public static int LevelsBegun => RunLocal<Counts>.State.levelsBegun;

    /// <summary>Called once per level, when its round starts.</summary>
    public static void BeginLevel() => RunLocal<Counts>.State.levelsBegun++;
}
