using System.Numerics;
using Engine;

/// <summary>
/// The run's sound desk: mutes or opens the music and the effects mixers as the settings say, plays
/// interface clicks on its own source and positional sounds on pooled sources. Lives in the start-up
/// scene and survives scene loads. Every other source of the game routes itself to one of its two
/// groups through <see cref="RouteToSounds"/> or <see cref="RouteToMusic"/>.
/// </summary>
public sealed class SoundController : SingletonBeahaviour<SoundController>, IUpdate
{
    public const string PointSoundPool = "PointSound";
    public const string VolumeParameter = "Volume";
    public const float OnDb = 0f;
    public const float OffDb = AudioMixer.SilentDb;

    public AudioMixerGroup? musicMixerGroup;
    public AudioMixerGroup? soundsMixerGroup;
    public AudioSource? globalAudioSource;
    public AudioClip? clickSound;
    /// <summary>Holds <see cref="PointSoundPool"/>, the positional sources.</summary>
    public PoolManager? pointAudioSourcesPool;

    // Sources lent out for a positional sound, given back once they fall silent. A list walked every
    // frame rather than a routine per sound, so a fight's many hits allocate nothing.
    private readonly List<(SceneObject Taken, AudioSource Source)> _playing = new();

    protected override void Start()
    {
        SetMusicEnabled(Settings.IsMusicOn);
        SetSoundsEnabled(Settings.IsSoundOn);
        RouteToSounds(globalAudioSource);
    }

    /// <summary>Opens the music group at the music volume of the settings, or mutes it.</summary>
    public void SetMusicEnabled(bool enabled) => SetGroup(musicMixerGroup, enabled, Settings.MusicVolume);
    /// <summary>Opens the effects group at the effects volume of the settings, or mutes it.</summary>
    public void SetSoundsEnabled(bool enabled) => SetGroup(soundsMixerGroup, enabled, Settings.SoundsVolume);

    /// <summary>The stored volumes heard at once, with the switches still muting.</summary>
    public void ApplyVolumes()
    {
        SetMusicEnabled(Settings.IsMusicOn);
        SetSoundsEnabled(Settings.IsSoundOn);
    }

    /// <summary>A volume in percent as the mixer's decibels: 100 % is the mix as made, 0 % silent.</summary>
    public static float PercentToDb(int percent) =>
        percent <= 0 ? OffDb : MathF.Max(OffDb, OnDb + 20f * MathF.Log10(Math.Min(percent, 100) / 100f));

    private static void SetGroup(AudioMixerGroup? group, bool enabled, int percent) =>
        group?.Mixer.SetFloat(VolumeParameter, enabled ? PercentToDb(percent) : OffDb);

    public void PlayClickSound() => PlaySound(clickSound);

    public void PlaySound(AudioClip? clip)
    {
        if (!Settings.IsSoundOn || clip == null || globalAudioSource == null) return;
        globalAudioSource.PlayOneShot(clip);
    }

    /// <summary>Plays a clip where something happened, on a pooled source that outlives the thing (a projectile that hit).</summary>
    public void PlaySoundAtPoint(AudioClip? clip, Vector3 point)
    {
        if (!Settings.IsSoundOn || clip == null) return;
        var taken = pointAudioSourcesPool?.TakeFromPool(PointSoundPool, pointAudioSourcesPool.Transform);
        var source = taken?.GetComponent<AudioSource>();
        if (taken == null || source == null)
        {
            Log.Error("Can't take PointSound item from pool");
            if (taken != null) pointAudioSourcesPool!.ReturnToPool(PointSoundPool, taken);
            return;
        }
        taken.Transform.Position = point;
        taken.SetActive(true);
        source.Loop = false;
        source.Output = soundsMixerGroup;
        source.Clip = clip;
        source.Play();
        // A full pool hands out its oldest source again; that one is already on the list.
        for (int i = 0; i < _playing.Count; i++)
            if (_playing[i].Taken == taken) return;
        _playing.Add((taken, source));
    }

    /// <summary>Positional sources lent out and not yet back.</summary>
    public int LentSources => _playing.Count;

    public void Update()
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var (taken, source) = _playing[i];
            if (source.IsPlaying) continue;
            _playing.RemoveAt(i);
            pointAudioSourcesPool?.ReturnToPool(PointSoundPool, taken);
        }
    }

    /// <summary>A scene load begins: every positional source goes back to the pool.</summary>
    public void OnSceneLoading()
    {
        _playing.Clear();
        pointAudioSourcesPool?.ReturnAllToPool();
    }

    /// <summary>Sends a source through the effects group, so the sound switch mutes it.</summary>
    public static void RouteToSounds(AudioSource? source)
    {
        if (source != null && instance is { soundsMixerGroup: { } group }) source.Output = group;
    }

    /// <summary>Sends a source through the music group, so the music switch mutes it.</summary>
    public static void RouteToMusic(AudioSource? source)
    {
        if (source != null && instance is { musicMixerGroup: { } group }) source.Output = group;
    }
}
