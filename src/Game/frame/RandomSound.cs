using Engine;

/// <summary>A set of clips of which one plays at a time, never the same one twice in a row.</summary>
[Serializable]
public sealed class RandomSound
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public int lastPlayerdClipIdx = -1;

    /// <summary>The next clip, or none when there are no clips.</summary>
    public AudioClip? Get() => Pellix.Utils.GetRandomSound(clips, ref lastPlayerdClipIdx);

    /// <summary>Plays <see cref="Get"/> as a one-shot on the source when there is a clip.</summary>
    public void Play(AudioSource? audioSource)
    {
        if (audioSource == null) return;
        var clip = Get();
        if (clip != null) audioSource.PlayOneShot(clip);
    }
}
