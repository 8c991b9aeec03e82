using Engine;

namespace Content.Player;

/// <summary>The hero's synthesized sounds, made once: four steps, two takes of being hit and the fall.</summary>
internal static class PlayerSounds
{
    private static AudioClip[]? s_steps, s_hits;
    private static AudioClip? s_death;

    public static AudioClip[] Steps => LazyInitializer.EnsureInitialized(ref s_steps, () => Audio.GameSounds.Steps);
    public static AudioClip[] Hits => LazyInitializer.EnsureInitialized(ref s_hits, () => Audio.GameSounds.HeroHurts);
    /// <summary>A blast of its own take, levelled under a grenade's so the fall never outshouts the fight's biggest bang.</summary>
    public static AudioClip Death => LazyInitializer.EnsureInitialized(ref s_death, () => Sounds.Explosion(31, "Hero Death", SoundKind.HeroDeath));
}
