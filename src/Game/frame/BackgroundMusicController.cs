using Engine;

/// <summary>
/// A scene's music: its tracks one after another in random order, never the same one twice in a row,
/// through the music group. Holds still while a scene load runs, so a track does not start under the fade.
/// </summary>
public sealed class BackgroundMusicController : Component, IUpdate
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public AudioSource? backgroundMusicAudioSource;
    public int lastPlayerdMusicIdx = -1;

    protected override void Start()
    {
        backgroundMusicAudioSource ??= GetComponent<AudioSource>();
        if (backgroundMusicAudioSource == null)
        {
            Log.Error($"BackgroundMusicController on '{SceneObject.Name}' has no AudioSource; the scene stays without music. Add one to its object.");
            Enabled = false;
            return;
        }
        SoundController.RouteToMusic(backgroundMusicAudioSource);
        backgroundMusicAudioSource.Loop = false;
        backgroundMusicAudioSource.Stop();
    }

    public void Update()
    {
        var source = backgroundMusicAudioSource;
        if (source == null || source.IsPlaying) return;
        if (ScenesManager.instance is { SceneLoaded: false }) return;
        var clip = Pellix.Utils.GetRandomSound(clips, ref lastPlayerdMusicIdx);
        if (clip == null) return;
        source.Clip = clip;
        source.Play();
    }
}
