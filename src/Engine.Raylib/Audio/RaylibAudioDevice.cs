using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Plays clips through raylib. Each clip becomes one sound plus aliases (shared samples, own volume,
/// pan and pitch) so that the same clip can overlap itself. Every raylib call is guarded by
/// IsAudioDeviceReady: without a sound card the device keeps answering and plays nothing.
/// Loops are restarted by <see cref="Update"/> when raylib reports the sound finished.
/// Everything raylib has mixed passes a peak limiter before the sound card, so a crowded moment
/// (shots, blasts and falls together over the music) is held under -1 dBFS instead of clipping.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int MaxAliasesPerClip = 8;
    // raylib mixes in 32-bit float stereo at the device's own rate, 48 kHz on the usual audio servers.
    private const int MixChannels = 2;
    private const int MixRate = 48000;

    // Touched only by raylib's mixing thread once attached; one device is open at a time.
    private static readonly PeakLimiter s_limiter = new(MixChannels, MixRate, ceilingDb: -1f);

    private sealed class ClipSounds
    {
        public Sound Main;
        public readonly List<Sound> Aliases = new();   // index 0 is Main itself
        public readonly List<int> Owner = new();        // voice id playing on each, 0 when free
    }

    private readonly record struct Voice(ClipSounds Sounds, int Slot, bool Loop);

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _next;
    private bool _disposed;

    private RaylibAudioDevice() { }

    /// <summary>Opens the sound card; null (and a logged warning) when raylib reports it not ready.</summary>
    public static RaylibAudioDevice? TryCreate()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device is ready; the game runs silent. Check the sound card or the audio server.");
            return null;
        }
        s_limiter.Reset();
        Raylib.AttachAudioMixedProcessor(&LimitMix);
        return new RaylibAudioDevice();
    }

    /// <summary>Peak gain of the limiter on the last buffer raylib mixed; 1 while nothing is held down.</summary>
    public static float LimiterGain => s_limiter.CurrentGain;

    // Called on raylib's mixing thread: it must not throw or allocate.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void LimitMix(void* buffer, uint frames) =>
        s_limiter.Process(new Span<float>(buffer, (int)frames * MixChannels));

    private static bool Ready => Raylib.IsAudioDeviceReady();

    public int Play(AudioClip clip, float volume, float pan, float pitch, bool loop)
    {
        if (_disposed || !Ready) return 0;
        var sounds = Load(clip);
        int slot = FreeSlot(sounds);
        int id = ++_next;
        if (sounds.Owner[slot] != 0) _voices.Remove(sounds.Owner[slot]);
        sounds.Owner[slot] = id;
        var s = sounds.Aliases[slot];
        Apply(s, volume, pan, pitch);
        Raylib.PlaySound(s);
        _voices[id] = new Voice(sounds, slot, loop);
        return id;
    }

    public void SetVoice(int voice, float volume, float pan, float pitch)
    {
        if (!Ready || !_voices.TryGetValue(voice, out var v)) return;
        Apply(v.Sounds.Aliases[v.Slot], volume, pan, pitch);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        v.Sounds.Owner[v.Slot] = 0;
        if (Ready) Raylib.StopSound(v.Sounds.Aliases[v.Slot]);
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void Update(float realDeltaSeconds)
    {
        if (!Ready) return;
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            var s = v.Sounds.Aliases[v.Slot];
            if (Raylib.IsSoundPlaying(s)) continue;
            if (v.Loop) Raylib.PlaySound(s);
            else _ended.Add(id);
        }
        foreach (var id in _ended)
        {
            var v = _voices[id];
            v.Sounds.Owner[v.Slot] = 0;
            _voices.Remove(id);
        }
    }

    // Our pan is -1 left .. 1 right; raylib 5.5 takes the left channel's share, 1 left .. 0 right.
    private static void Apply(Sound s, float volume, float pan, float pitch)
    {
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPan(s, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.05f, 4f));
    }

    private int FreeSlot(ClipSounds sounds)
    {
        for (int i = 0; i < sounds.Aliases.Count; i++)
            if (sounds.Owner[i] == 0 || !Raylib.IsSoundPlaying(sounds.Aliases[i])) return i;
        if (sounds.Aliases.Count < MaxAliasesPerClip)
        {
            sounds.Aliases.Add(Raylib.LoadSoundAlias(sounds.Main));
            sounds.Owner.Add(0);
            return sounds.Aliases.Count - 1;
        }
        // Every copy is busy: take over the one started longest ago.
        int oldest = 0;
        for (int i = 1; i < sounds.Owner.Count; i++) if (sounds.Owner[i] < sounds.Owner[oldest]) oldest = i;
        Raylib.StopSound(sounds.Aliases[oldest]);
        return oldest;
    }

    private ClipSounds Load(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var found)) return found;
        var pcm = new short[clip.SampleCount];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = WavFile.ToPcm16(clip.Samples[i]);
        Sound sound;
        fixed (short* data = pcm)
        {
            // LoadSoundFromWave copies the samples into raylib's buffer, so pinning for the call is enough.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.Frequency, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var sounds = new ClipSounds { Main = sound };
        sounds.Aliases.Add(sound);
        sounds.Owner.Add(0);
        _clips[clip] = sounds;
        return sounds;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _voices.Clear();
        if (!Ready) return;
        foreach (var sounds in _clips.Values)
        {
            for (int i = 1; i < sounds.Aliases.Count; i++) Raylib.UnloadSoundAlias(sounds.Aliases[i]);
            Raylib.UnloadSound(sounds.Main);
        }
        _clips.Clear();
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib.CloseAudioDevice();
    }
}
