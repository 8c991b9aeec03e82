using Engine;

// The level's living mobs and what it tells about them. Mobs join and leave through AddTarget and
// RemoveTarget, and readers listen to the events below instead of watching the list every frame.
public sealed partial class GameController
{
    /// <summary>
    /// A mob died (not one that was only destroyed), right after it left <see cref="targets"/>; raised
    /// inside its death (so also inside a round's contact call-in), with <see cref="IDamageable.IsKilled"/>
    /// already set. A listener must not add or remove targets from it.
    /// </summary>
    public event Action<IDamageable>? MobKilled;

    /// <summary>
    /// Raised once per level, the first moment the round has started, no mob is left in
    /// <see cref="targets"/> and every spawn zone of <see cref="mobsSpawnZones"/> has opened and released
    /// all its mobs. A level with nothing to fight raises it when the round starts. Often raised inside
    /// the last mob's death; a listener that subscribes later reads <see cref="IsCleared"/> instead.
    /// </summary>
    public event Action? LevelCleared;

    /// <summary>True from the moment <see cref="LevelCleared"/> was raised; it never goes back.</summary>
    public bool IsCleared { get; private set; }

    /// <summary>Counts a mob among the living; a second call for the same mob does nothing.</summary>
    public void AddTarget(IDamageable mob)
    {
        if (mob == null || targets.Contains(mob)) return;
        targets.Add(mob);
    }

    /// <summary>
    /// Takes a mob out of the living, as it dies (<paramref name="killed"/>) or is destroyed. A dead mob is
    /// reported even when something took it off the list before; the level may be clear afterwards.
    /// </summary>
    public void RemoveTarget(IDamageable mob, bool killed)
    {
        if (mob == null) return;
        targets.Remove(mob);
        if (killed) MobKilled?.Invoke(mob);
        CheckCleared();
    }

    /// <summary>Counts a spawn zone that holds the exit shut until it has opened and emptied.</summary>
    public void AddSpawnZone(MobsSpawnZone zone)
    {
        if (zone != null && !mobsSpawnZones.Contains(zone)) mobsSpawnZones.Add(zone);
    }

    public void RemoveSpawnZone(MobsSpawnZone zone)
    {
        if (mobsSpawnZones.Remove(zone)) CheckCleared();
    }

    /// <summary>
    /// Raises <see cref="LevelCleared"/> if the level has just become clear. The list changes call it
    /// themselves; a spawn zone calls it when it opens or has released a mob, since an empty list with
    /// a zone still to release is not clear yet.
    /// </summary>
    public void CheckCleared()
    {
        if (IsCleared || !roundStarted || targets.Count > 0) return;
        for (int i = 0; i < mobsSpawnZones.Count; i++)
            if (!mobsSpawnZones[i].IsFinished) return;
        IsCleared = true;
        LevelCleared?.Invoke();
    }

    // Listeners that outlive the level (a component that forgot to let go) must not hear of the next one's
    // mobs, nor keep this one alive.
    private void ForgetListeners()
    {
        MobKilled = null;
        LevelCleared = null;
    }
}
