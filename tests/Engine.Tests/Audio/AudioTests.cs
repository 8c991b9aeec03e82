/*
 * Checks sound playback, mixer volume and the stock sounds without real audio output. MakeHost
 * replaces the audio system's device with a silent one and returns it, and SpawnSource puts
 * half-second sources into that host's world. Tests play the sources, step the host and then read
 * either the source's own state or the volume, pan and count of the device's voices. The mixer
 * gain and stock sound tests need no host and work on their objects directly.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Half the sample rate in samples lasts exactly 0.5 s. The samples are all zero, so the volume
    /// tests read voice settings and not the sound data.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("Beep", new float[Synth.SampleRate / 2]);

    private static (HeadlessHost Host, SilentAudioDevice Device) MakeHost()
    {
        var host = new HeadlessHost();
        var device = new SilentAudioDevice();
        host.World.GetSystem<AudioSystem>().Device = device;
        return (host, device);
    }

    private static AudioSource SpawnSource(HeadlessHost host, Vector3 at = default, AudioMixerGroup? output = null)
    {
        var obj = new SceneObject("Speaker");
        obj.Transform.Position = at;
        var source = obj.AddComponent<AudioSource>(s => { s.Clip = HalfSecond; s.Output = output; });
        host.World.Spawn(obj);
        return source;
    }

    /// <summary>
    /// Because ids count up from 1, the number of voices started so far equals the id of the newest
    /// one. Call it right after the start you mean.
    /// </summary>
    private static int LastVoice(SilentAudioDevice d) => d.StartedCount; // ids count up from 1

    [Fact]
    public void MixerGroupAtMinus80Db_SilencesPlayingAndNewSources_AndZeroDbRestoresThem()
    {
        var (host, device) = MakeHost();
        var mixer = new AudioMixer("Sounds");
        var effects = mixer.CreateGroup("Effects");
        var music = new AudioMixer("Music").Master;
        var shot = SpawnSource(host, output: effects);
        var song = SpawnSource(host, output: music);
        // Looping keeps the shot's voice alive for as long as the test steps.
        shot.Loop = true;
        shot.Play();
        song.Play();
        // The shot was started just before the song, so its id is one below the newest.
        int shotVoice = LastVoice(device) - 1;

        Assert.True(mixer.SetFloat("Volume", -80f));
        // The voice already playing is checked after a frame has passed; the one-shot below is
        // checked with no step after its start.
        host.Step();
        Assert.Equal(0f, device.Find(shotVoice)!.Value.Volume);
        shot.PlayOneShot(HalfSecond);
        Assert.Equal(0f, device.Find(LastVoice(device))!.Value.Volume);
        Assert.True(shot.IsPlaying, "a muted source still plays, so music waiting for its end keeps time");
        Assert.Equal(1f, song.EffectiveVolume); // another mixer is untouched

        mixer.SetFloat("Volume", 0f);
        host.Step();
        Assert.Equal(1f, device.Find(shotVoice)!.Value.Volume, 4);
        Assert.True(mixer.GetFloat("Volume", out float db));
        Assert.Equal(0f, db);
    }

    /// <summary>
    /// Gain is 10 to the power of dB / 20: -6 gives 10^-0.3, or about 0.501. NaN must leave the
    /// gain at 1.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]   // clamped to silence, not a tiny gain
    [InlineData(-6f, 0.501f)]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void MixerGroupGain_FollowsDecibels(float db, float expectedGain)
    {
        var mixer = new AudioMixer("M");
        var child = mixer.CreateGroup("Child");
        // The volume is set on the mixer but read from a child group, so this also checks that the
        // child inherits it.
        mixer.SetFloat("Volume", db);
        Assert.Equal(expectedGain, child.Gain, 3);
    }

    [Fact]
    public void Mixer_UnknownParameter_ReportsFalseAndChangesNothing()
    {
        var mixer = new AudioMixer("M");
        Log.Captured = new();
        try
        {
            Assert.False(mixer.SetFloat("Volumee", -80f));
            Assert.False(mixer.GetFloat("Volumee", out _));
            Assert.Equal(1f, mixer.Master.Gain);
            // The warning has to contain the misspelled name, so that a reader of the log can find
            // the bad call.
            Assert.Contains(Log.Captured, l => l.Level == LogLevel.Warning && l.Text.Contains("Volumee"));
        }
        finally { Log.Captured = null; }
    }

    /// <summary>
    /// The 0.5 s clip takes 30 frames, or 15 at double pitch. The limits sit one frame either side,
    /// which leaves room for rounding.
    /// </summary>
    [Theory]
    [InlineData(1f, 29, 31)]   // 0.5 s at 60 frames a second
    [InlineData(2f, 14, 16)]   // double pitch, half the time
    public void SilentDevice_ReportsPlayingForTheClipsDuration(float pitch, int stillPlayingAfter, int endedAfter)
    {
        var (host, _) = MakeHost();
        var source = SpawnSource(host);
        source.Pitch = pitch;
        source.Play();
        host.Step(stillPlayingAfter);
        Assert.True(source.IsPlaying);
        host.Step(endedAfter - stillPlayingAfter);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SilentDevice_KeepsTimeWhileTheGameIsPaused_AndLoopsUntilStopped()
    {
        var (host, _) = MakeHost();
        var once = SpawnSource(host);
        var loop = SpawnSource(host);
        loop.Loop = true;
        once.Play();
        loop.Play();
        host.World.Time.TimeScale = 0f;
        // 40 frames are about 0.67 s, longer than the clip, so the single play ends although game
        // time stands still.
        host.Step(40);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void Source_OneShotsOverlap_AndStopOrSwitchingOffEndsThemAll()
    {
        var (host, device) = MakeHost();
        var source = SpawnSource(host);
        source.Play();
        source.PlayOneShot(HalfSecond);
        source.PlayOneShot(HalfSecond, 0.5f);
        // A one-shot adds a voice and does not replace the one playing: one Play and two one-shots
        // make three.
        Assert.Equal(3, device.PlayingCount);
        Assert.Equal(0.5f, device.Find(LastVoice(device))!.Value.Volume);
        source.Stop();
        Assert.Equal(0, device.PlayingCount);

        source.Play();
        source.PlayOneShot(HalfSecond);
        // Deactivating the object ends both its main voice and its one-shot.
        source.SceneObject.SetActive(false);
        Assert.Equal(0, device.PlayingCount);
        source.Play(); // an inactive source plays nothing
        Assert.Equal(0, device.PlayingCount);
    }

    [Fact]
    public void SpatialSource_FadesWithDistance_AndPansToTheListenersSide()
    {
        var (host, device) = MakeHost();
        var ears = new SceneObject("Ears");
        ears.AddComponent<AudioListener>();
        host.World.Spawn(ears);
        // With the listener at the origin the distances are 0.5, 15.5 and 40, and the expected
        // volumes are 1, 0.5 and 0.
        var near = SpawnSource(host, new Vector3(0.5f, 0f, 0f));
        var mid = SpawnSource(host, new Vector3(15.5f, 0f, 0f));
        var far = SpawnSource(host, new Vector3(-40f, 0f, 0f));
        foreach (var s in new[] { near, mid, far }) s.SpatialBlend = 1f;
        // Stands in the same place as far but keeps the default blend, so its full volume shows
        // that distance counts only for spatial sources.
        var flat = SpawnSource(host, new Vector3(-40f, 0f, 0f));

        Assert.Equal(1f, near.EffectiveVolume);
        Assert.Equal(0.5f, mid.EffectiveVolume, 3);
        Assert.Equal(0f, far.EffectiveVolume);
        Assert.Equal(1f, flat.EffectiveVolume);

        mid.Play();
        Assert.Equal(1f, device.Find(LastVoice(device))!.Value.Pan, 3);
        // Although its volume is 0 at this distance, the source still starts a voice, so its pan
        // can be read.
        far.Play();
        Assert.Equal(-1f, device.Find(LastVoice(device))!.Value.Pan, 3);
    }

    /// <summary>
    /// Holds builders and not finished clips, so the test can build each sound twice. The string is
    /// also the name the clip must carry.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>> Builders => new()
    {
        { "Shot", () => Sounds.Shot() }, { "Hit", () => Sounds.Hit() }, { "Explosion", () => Sounds.Explosion() },
        { "Coin", Sounds.Coin }, { "Click", Sounds.Click }, { "Step", () => Sounds.Step() }, { "Music", () => Sounds.MusicLoop() },
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void StockSound_IsAudibleNeverClipsAndIsTheSameEveryTime(string name, Func<AudioClip> build)
    {
        var a = build();
        var b = build();
        Assert.Equal(name, a.Name);
        Assert.True(a.Length > 0.01f);
        float peak = a.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.05f, 1f);
        // Needs its own check, because Max passes over NaN whenever there is an ordinary number to
        // return.
        Assert.DoesNotContain(a.Samples, float.IsNaN);
        // Compares sample by sample, so any noise in a sound has to come out identical on each
        // build.
        Assert.Equal(a.Samples, b.Samples);
    }
}
