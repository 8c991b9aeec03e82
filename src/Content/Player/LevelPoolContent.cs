using Engine;

namespace Content.Player;

// Owned by the weapons; the level builder calls it for every level's pool.

/// <summary>The level pool's entries: step dust, the hero's hit effect, muzzle flashes, projectiles, explosions.</summary>
public static class LevelPoolContent
{
    public static IEnumerable<PoolEntry> Entries() => Array.Empty<PoolEntry>();
}
