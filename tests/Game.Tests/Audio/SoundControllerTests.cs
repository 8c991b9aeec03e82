/*
 * Runs the sound controller in a headless host over a silent audio device, so that mixer levels,
 * source states and the number of voices started can be read back as plain values. The constructor
 * puts the device in, spawns the controller and steps a frame; each test then drives it through
 * the shared controller field. Volume tests read decibels from the mixers, pool tests look at
 * which point sound records are free, and music tests follow the clip held by the player's source.
 * Whatever depends on a clip ending needs the host stepped past that clip's length.
 */
using System.Numerics;
using Content.Audio;
using Engine;

namespace Game.Tests.Audio;

/// <summary>The sound desk on its own: mixers, clicks, positional sounds, the music player.</summary>
public sealed class SoundControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SilentAudioDevice _device = new();
    private readonly SoundController _sound;

    public SoundControllerTests()
    {
        // The device is in place before the controller spawns, so voices started from then on are
        // counted on it.
        _host.World.GetSystem<AudioSystem>().Device = _device;
        _host.World.Spawn(SoundContent.BuildSoundController());
        _host.Step();
        _sound = SoundController.instance!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A missing volume parameter gives NaN, which equals none of the expected levels, so the
    /// assertion fails instead of passing on a default of 0 dB.
    /// </summary>
    private static float Volume(AudioMixerGroup? group) => group!.Mixer.GetFloat(SoundController.VolumeParameter, out var db) ? db : float.NaN;

    /// <summary>
    /// The level is 20 * log10(percent / 100): 50 gives -6.02 dB and 10 gives -20 dB. Zero has no
    /// finite logarithm, so it maps to the silent level, as does the last row, where the switch is
    /// off at full volume.
    /// </summary>
    [Theory]
    [InlineData(100, true, 0f)]
    [InlineData(50, true, -6.02f)]
    [InlineData(10, true, -20f)]
    [InlineData(0, true, AudioMixer.SilentDb)]
    [InlineData(100, false, AudioMixer.SilentDb)]
    public void Volumes_SetTheirGroup_AndTheSwitchStillMutes(int percent, bool on, float db)
    {
        Settings.MusicVolume = percent;
        Settings.IsMusicOn = on;
        // Sounds stay at full volume in each case, so the 0 dB check below shows that the music
        // setting does not leak into the other group.
        Settings.SoundsVolume = 100;
        _sound.ApplyVolumes();
        Assert.Equal(db, Volume(_sound.musicMixerGroup), 2);
        Assert.Equal(0f, Volume(_sound.soundsMixerGroup));
    }

    [Fact]
    public void Switches_MuteTheirOwnMixerOnly_AndSilenceWhatAlreadyPlays()
    {
        var fx = new SceneObject("Fx").AddComponent<AudioSource>();
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        _host.World.Spawn(fx.SceneObject);
        _host.World.Spawn(music.SceneObject);
        SoundController.RouteToSounds(fx);
        SoundController.RouteToMusic(music);
        // The clip is started before the switch is thrown, so the drop to zero is seen on a voice
        // already playing.
        fx.Clip = GameSounds.Door;
        fx.Play();

        _sound.SetSoundsEnabled(false);
        Assert.Equal(AudioMixer.SilentDb, Volume(_sound.soundsMixerGroup));
        Assert.Equal(0f, Volume(_sound.musicMixerGroup));
        Assert.Equal(0f, fx.EffectiveVolume);
        Assert.Equal(1f, music.EffectiveVolume);

        // Both switches now swap places: music must fall silent while the sounds come back to
        // full, each without moving the other.
        _sound.SetMusicEnabled(false);
        _sound.SetSoundsEnabled(true);
        Assert.Equal(0f, music.EffectiveVolume);
        Assert.Equal(1f, fx.EffectiveVolume);
    }

    [Fact]
    public void PointSound_PlaysOnAPooledSource_ThatGoesBackWhenTheClipEnds()
    {
        var pool = _sound.pointAudioSourcesPool!;
        _sound.PlaySoundAtPoint(GameSounds.Click, new Vector3(3f, 0f, 4f));
        // Finds the lent record and also proves that one request took exactly one source.
        var taken = Assert.Single(pool.GetListRecords(SoundController.PointSoundPool), r => !r.isFree);
        Assert.Equal(new Vector3(3f, 0f, 4f), taken.go.Transform.Position);
        var source = taken.go.GetComponent<AudioSource>()!;
        Assert.Same(_sound.soundsMixerGroup, source.Output);
        Assert.Same(GameSounds.Click, source.Clip);

        // The extra 0.1 s leaves a few frames after the clip's end for the source to be handed
        // back.
        _host.StepSeconds(GameSounds.Click.Length + 0.1f);
        Assert.True(taken.isFree);
    }

    [Fact]
    public void FullPool_HandsOutItsOldestSourceAgain_AndTracksEachSourceOnce()
    {
        var pool = _sound.pointAudioSourcesPool!;
        // No frame is stepped inside the loop, so no clip can end: the last ten requests find the
        // pool full and must reuse a source that is still lent. The count of lent sources then has
        // to equal the pool's size, not the size plus ten.
        for (int i = 0; i < SoundContent.PointSources + 10; i++) _sound.PlaySoundAtPoint(GameSounds.Explosion, Vector3.Zero);
        Assert.Equal(SoundContent.PointSources, _sound.LentSources);
        Assert.All(pool.GetListRecords(SoundController.PointSoundPool), r => Assert.False(r.isFree));
        _host.StepSeconds(GameSounds.Explosion.Length + 0.1f);
        Assert.Equal(0, _sound.LentSources);
        Assert.All(pool.GetListRecords(SoundController.PointSoundPool), r => Assert.True(r.isFree));
    }

    [Fact]
    public void WithSoundOff_ClicksAndPointSoundsDoNotPlay_AndTakeNoSource()
    {
        Settings.IsSoundOn = false;
        // A baseline rather than zero, so only voices started by the three calls below matter.
        int started = _device.StartedCount;
        _sound.PlayClickSound();
        _sound.PlaySound(GameSounds.Coin);
        _sound.PlaySoundAtPoint(GameSounds.Click, Vector3.Zero);
        Assert.Equal(started, _device.StartedCount);
        Assert.All(_sound.pointAudioSourcesPool!.GetListRecords(SoundController.PointSoundPool), r => Assert.True(r.isFree));

        Settings.IsSoundOn = true;
        // The same click with sound on raises the count by one, which shows that the unchanged
        // count above came from the switch.
        _sound.PlayClickSound();
        Assert.Equal(started + 1, _device.StartedCount);
    }

    [Fact]
    public void PointSound_WithNoPoolToTakeFrom_IsLoggedAndSkipped()
    {
        // Expected lines are announced before the call, because an unannounced error line fails
        // the test.
        TestLog.Expect("Can't take PointSound item from pool");
        TestLog.Expect("PointSound");
        _sound.pointAudioSourcesPool!.records.Clear();
        _sound.pointAudioSourcesPool.pool.Clear();
        _sound.PlaySoundAtPoint(GameSounds.Click, Vector3.Zero);
        Assert.Equal(0, _device.PlayingCount);
    }

    [Fact]
    public void SceneLoad_GivesEveryPointSourceBack()
    {
        for (int i = 0; i < 3; i++) _sound.PlaySoundAtPoint(GameSounds.Explosion, Vector3.Zero);
        // No time passes after the explosions start, so the sources come free through the scene
        // load and not because their clips ended.
        _sound.OnSceneLoading();
        Assert.All(_sound.pointAudioSourcesPool!.GetListRecords(SoundController.PointSoundPool), r => Assert.True(r.isFree));
    }

    [Fact]
    public void Music_NeverPlaysTheSameTrackTwiceInARow_AndGoesThroughTheMusicGroup()
    {
        // Clips of 0.2 to 0.3 s fit at least about 130 tracks into 40 s, well over the 100 asked
        // for below, even with a frame lost at each change.
        var tracks = new[] { Clip("one", 0.3f), Clip("two", 0.2f), Clip("three", 0.25f) };
        var player = SoundContent.AddMusic(null, tracks);
        _host.World.Spawn(player);
        var music = player.GetComponent<BackgroundMusicController>()!;
        var source = music.backgroundMusicAudioSource!;

        // Only the music plays here, so every voice the device starts is the next track.
        var order = new List<AudioClip>();
        int started = _device.StartedCount;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            _host.Step();
            if (_device.StartedCount == started) continue;
            // At most one voice may start in a frame; with two, the order list would miss a track.
            Assert.Equal(started + 1, _device.StartedCount);
            started = _device.StartedCount;
            order.Add(source.Clip!);
        }
        Assert.Same(_sound.musicMixerGroup, source.Output);
        // A looping source would never reach its end, and the next track would never be drawn.
        Assert.False(source.Loop);
        Assert.True(order.Count > 100, $"only {order.Count} tracks in 40 s");
        for (int i = 1; i < order.Count; i++) Assert.NotSame(order[i - 1], order[i]);
        Assert.All(tracks, t => Assert.Contains(t, order));
    }

    [Fact]
    public void NextScene_WithTheSameTracks_DoesNotOpenOnTheTrackTheLastOneEndedOn()
    {
        var tracks = new[] { Clip("one", 0.3f), Clip("two", 0.2f) };
        // Each load builds a new player from the same clips, so the memory of the last track has
        // to outlive the scene.
        _host.World.Scenes.Register("Level", w => w.Spawn(SoundContent.AddMusic(null, tracks)));
        AudioClip? ending = null;
        for (int load = 0; load < 8; load++)
        {
            _host.LoadScene("Level");
            _host.Step();
            // Single also fails if the previous scene's player is still among the roots.
            var source = _host.World.Roots.Select(r => r.GetComponentInChildren<BackgroundMusicController>()).Single(m => m != null)!.backgroundMusicAudioSource!;
            Assert.NotSame(ending, source.Clip);
            // The stay grows from 0 to 0.35 s, so later scenes last beyond the shorter clip and
            // can end on a different track from the one they opened with.
            _host.StepSeconds(0.05f * load);
            ending = source.Clip;
        }
    }

    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * Synth.SampleRate)]);
}
