using Engine;

/// <summary>When its clips play.</summary>
public enum PlayingBehaviour
{
    /// <summary>Each time the component is switched on (a pooled effect taken out).</summary>
    PlayOnEnable = 0,
}

/// <summary>Plays one clip of its set as a one-shot, through the effects group: an explosion's boom, a pickup's chime.</summary>
public sealed class SoundPlayer : Component
{
    public AudioSource? audioSource;
    public RandomSound randomSound = new();
    public PlayingBehaviour playingBehaviour = PlayingBehaviour.PlayOnEnable;

    protected override void Awake()
    {
        audioSource ??= GetComponent<AudioSource>();
        SoundController.RouteToSounds(audioSource);
    }

    protected override void OnEnable()
    {
        if (playingBehaviour != PlayingBehaviour.PlayOnEnable || audioSource == null) return;
        // Made before the sound controller (a prefab built early), so route again on every play.
        SoundController.RouteToSounds(audioSource);
        randomSound.Play(audioSource);
    }
}
