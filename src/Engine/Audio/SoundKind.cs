namespace Engine;

/// <summary>What a clip is for; its kind sets how loud it is made (<see cref="SoundLevels"/>).</summary>
public enum SoundKind
{
    Click,
    Step,
    Pickup,
    Door,
    Shot,
    Hit,
    /// <summary>A hit on the hero: above the fight's own hits, so the player hears that it was them.</summary>
    HeroHit,
    MobHit,
    MobAttack,
    MobDeath,
    HeroDeath,
    Explosion,
    Stinger,
    /// <summary>A track that plays end to end and starts again: it is made seamless, not faded.</summary>
    Music,
}

/// <summary>
/// The loudness each kind of clip is made to, in LUFS. Effects are measured by their loudest 400 ms
/// (<see cref="Loudness.MomentaryMaxLufs"/>), music over the whole track (<see cref="Loudness.IntegratedLufs"/>).
/// Steps sit under everything else, a crowd's grunts and snarls under the hero's own shots, a mob's
/// fall two units under a shot, and the hero's fall under a big blast.
/// </summary>
public static class SoundLevels
{
    public static float TargetLufs(SoundKind kind) => kind switch
    {
        SoundKind.Step => -19f,
        SoundKind.Click => -18f,
        SoundKind.MobAttack => -18.5f,
        SoundKind.MobHit => -18f,
        SoundKind.Hit => -17f,
        SoundKind.HeroHit => -14.5f,
        SoundKind.Door => -17f,
        SoundKind.Pickup => -16f,
        SoundKind.MobDeath => -16f,
        SoundKind.Stinger => -15f,
        SoundKind.Shot => -14f,
        SoundKind.HeroDeath => -14f,
        SoundKind.Explosion => -13f,
        SoundKind.Music => -20f,
        _ => -16f,
    };

    /// <summary>No finished clip peaks above this (dBFS): room for the sample to stay under full scale between samples.</summary>
    public const float ClipCeilingDb = -1.5f;
}
