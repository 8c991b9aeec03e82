using Engine;

/// <summary>
/// A scene's music: its tracks one after another in random order, never the same one twice in a row,
/// through the music group. Holds still while a scene load runs, so a track does not start under the fade.
/// The run remembers the last track of each set of tracks, so the next level (a new scene with the same
/// set) does not open with the track the last one ended on.
/// </summary>
public sealed class BackgroundMusicController : Component, IUpdate
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public AudioSource? backgroundMusicAudioSource;
    public int lastPlayerdMusicIdx = -1;

    private sealed class LastTracks { public readonly Dictionary<AudioClip[], int> bySet = new(ReferenceEqualityComparer.Instance); }

    protected override void Start()
    {
        if (lastPlayerdMusicIdx < 0 && RunLocal<LastTracks>.State.bySet.TryGetValue(clips, out int last)) lastPlayerdMusicIdx = last;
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
        RunLocal<LastTracks>.State.bySet[clips] = lastPlayerdMusicIdx;
    }
}
