using Engine;

namespace Content.Player;

/// <summary>The hero's synthesized sounds, made once: four steps, two hit grunts and the fall.</summary>
internal static class PlayerSounds
{
    private static AudioClip[]? s_steps, s_hits;
    private static AudioClip? s_death;

    public static AudioClip[] Steps => LazyInitializer.EnsureInitialized(ref s_steps, () => Audio.GameSounds.Steps);
    public static AudioClip[] Hits => LazyInitializer.EnsureInitialized(ref s_hits, () => new[] { Sounds.Hit(2), Sounds.Hit(12) });
    /// <summary>A blast of its own take, levelled under a grenade's so the fall never outshouts the fight's biggest bang.</summary>
    public static AudioClip Death => LazyInitializer.EnsureInitialized(ref s_death, () => Sounds.Explosion(31, "Hero Death", SoundKind.HeroDeath));
}
