using Engine;

namespace Content.Audio;

/// <summary>
/// The sound desk of the start-up scene and the scenes' music players. Music and effects each get a
/// mixer of their own, so muting one ("Volume" of its mixer) never touches the other.
/// </summary>
public static class SoundContent
{
    public const int PointSources = 24;

    /// <summary>The run's sound controller with its two mixers, its interface source and the positional pool.</summary>
    public static SceneObject BuildSoundController()
    {
        var root = new SceneObject("SoundController");
        var music = new AudioMixer("Music");
        var sounds = new AudioMixer("Sounds");
        var global = root.AddComponent<AudioSource>();

        var poolObject = new SceneObject("PointSounds");
        poolObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var pool = poolObject.AddComponent<PoolManager>(p => p.records.Add(new PoolEntry
        {
            poolName = SoundController.PointSoundPool,
            template = PointSource,
            count = PointSources,
            // A fight louder than the pool holds cuts its oldest sound rather than growing without end.
            reusable = true,
        }));

        root.AddComponent<SoundController>(c =>
        {
            c.musicMixerGroup = music.Master;
            c.soundsMixerGroup = sounds.Master;
            c.globalAudioSource = global;
            c.clickSound = GameSounds.Click;
            c.pointAudioSourcesPool = pool;
        });
        return root;
    }

    // Heard the same everywhere: the top-down camera keeps the whole fight in view.
    private static readonly Prefab PointSource = new(SoundController.PointSoundPool, () =>
    {
        var o = new SceneObject(SoundController.PointSoundPool);
        o.AddComponent<AudioSource>(a => a.SpatialBlend = 0f);
        return o;
    });

    /// <summary>A music player under <paramref name="parent"/> that plays <paramref name="tracks"/> in random order.</summary>
    public static SceneObject AddMusic(SceneObject? parent, AudioClip[] tracks)
    {
        var o = new SceneObject("BackgroundMusic");
        if (parent != null) o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var source = o.AddComponent<AudioSource>(a => a.Volume = 0.6f);
        o.AddComponent<BackgroundMusicController>(m =>
        {
            m.clips = tracks;
            m.backgroundMusicAudioSource = source;
        });
        return o;
    }

    /// <summary>The door's source, with its slide clip; the level's world controller plays it when the exit opens.</summary>
    public static AudioSource AddDoorAudio(SceneObject door) => door.AddComponent<AudioSource>(a => a.Clip = GameSounds.Door);

    /// <summary>A one-shot player that sounds each time its (pooled) object is switched on.</summary>
    public static void AddOneShot(SceneObject o, params AudioClip[] clips)
    {
        var source = o.AddComponent<AudioSource>();
        o.AddComponent<SoundPlayer>(p =>
        {
            p.audioSource = source;
            p.randomSound.clips = clips;
        });
    }
}
