using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Engine;

/// <summary>
/// What a run needs to be played again: the build it came from, the world's seed, the settings and
/// files it started with, then the raw input of every frame (frame time, pointer, keys, wheel, typed
/// text, screen size, focus) and now and then the run's state hash, so a replay knows the moment it
/// drifts. Frames store only what changed since the one before; the whole is gzipped.
/// </summary>
public sealed class RunHeader
{
    public string Build { get; init; } = "";
    public ulong Seed { get; init; }
    /// <summary>Named start-up choices (the scene, the automatic playthrough, the level asked for).</summary>
    public Dictionary<string, string> Settings { get; init; } = new(StringComparer.Ordinal);
    /// <summary>Files the run started from (the save), by name inside the data folder.</summary>
    public Dictionary<string, byte[]> Files { get; init; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The build's identity: the module ids of the game's assemblies. A deterministic build of the same
    /// source gives the same ids; any change of code (or Debug against Release) gives others.
    /// </summary>
    public static string BuildOf(params Assembly[] assemblies) =>
        string.Join(",", assemblies.Select(a => $"{a.GetName().Name}:{a.ManifestModule.ModuleVersionId.ToString("N")[..12]}"));
}

/// <summary>A recording could not be read, or belongs to another build; the message says which and what to do.</summary>
public sealed class RunTapeException(string message) : Exception(message);

internal static class RunTapeFormat
{
    public static readonly byte[] Magic = "HOLDFIRE-RUN\n"u8.ToArray();
    public const byte Version = 1;
    public const byte FrameTag = 1, CheckTag = 2, EndTag = 3;

    // Which parts of a frame follow its mask.
    public const ushort Pointer = 1, Buttons = 2, Keys = 4, Presses = 8, Wheel = 16, Typed = 32, Screen = 64;

    /// <summary>A state hash goes into the tape every this many frames.</summary>
    public const int CheckEvery = 300;
}

/// <summary>
/// Writes a run as it is played: <see cref="Frame"/> after the backend has polled the input and before
/// the world steps. Flushed every second of frames, so a run that is killed keeps all but its last second.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    private readonly Stream _file;
    private readonly GZipStream _zip;
    private readonly BinaryWriter _w;
    private readonly Func<World, ulong>? _hash;
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private Vector2 _pointer = new(float.NaN);
    private byte _buttons = 0xFF;
    private int _width = -1, _height = -1;
    private float _dpi = -1f;
    private bool _closed;

    public RunRecorder(Stream file, RunHeader header, Func<World, ulong>? stateHash = null)
    {
        _file = file;
        _hash = stateHash;
        file.Write(RunTapeFormat.Magic);
        file.WriteByte(RunTapeFormat.Version);
        _zip = new GZipStream(file, CompressionLevel.Fastest, leaveOpen: true);
        _w = new BinaryWriter(_zip, Encoding.UTF8, leaveOpen: true);
        _w.Write(header.Build);
        _w.Write(header.Seed);
        _w.Write(header.Settings.Count);
        foreach (var (k, v) in header.Settings.OrderBy(p => p.Key, StringComparer.Ordinal)) { _w.Write(k); _w.Write(v); }
        _w.Write(header.Files.Count);
        foreach (var (name, bytes) in header.Files.OrderBy(p => p.Key, StringComparer.Ordinal)) { _w.Write(name); _w.Write(bytes.Length); _w.Write(bytes); }
    }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Records this frame's raw input and its frame time; call it before the world steps.</summary>
    public void Frame(float dt, InputState input, World world)
    {
        if (_closed) return;
        // The hash of the state the frame starts from, so a replay compares before it steps the same frame.
        if (Frames > 0 && Frames % RunTapeFormat.CheckEvery == 0 && _hash != null)
        {
            _w.Write(RunTapeFormat.CheckTag);
            _w.Write(Frames);
            _w.Write(_hash(world));
        }
        ushort mask = 0;
        if (input.PointerPosition != _pointer) mask |= RunTapeFormat.Pointer;
        byte buttons = (byte)((input.PointerDown ? 1 : 0) | (input.PointerPressedSincePoll ? 2 : 0) | (input.Focused ? 4 : 0));
        if (buttons != _buttons) mask |= RunTapeFormat.Buttons;
        var keys = input.RawKeysDown;
        if (!keys.AsSpan().SequenceEqual(_keys)) mask |= RunTapeFormat.Keys;
        var presses = input.RawKeyPresses;
        if (presses.AsSpan().IndexOfAnyExcept(0) >= 0) mask |= RunTapeFormat.Presses;
        if (input.ScrollWheel != 0f) mask |= RunTapeFormat.Wheel;
        if (input.TypedText.Length > 0) mask |= RunTapeFormat.Typed;
        if (input.ScreenWidth != _width || input.ScreenHeight != _height || input.Dpi != _dpi) mask |= RunTapeFormat.Screen;

        _w.Write(RunTapeFormat.FrameTag);
        _w.Write(mask);
        _w.Write(dt);
        if ((mask & RunTapeFormat.Pointer) != 0) { _w.Write(input.PointerPosition.X); _w.Write(input.PointerPosition.Y); _pointer = input.PointerPosition; }
        if ((mask & RunTapeFormat.Buttons) != 0) { _w.Write(buttons); _buttons = buttons; }
        if ((mask & RunTapeFormat.Keys) != 0)
        {
            ulong lo = 0, hi = 0;
            for (int i = 0; i < keys.Length; i++)
                if (keys[i]) { if (i < 64) lo |= 1UL << i; else hi |= 1UL << (i - 64); }
            _w.Write(lo); _w.Write(hi);
            keys.CopyTo(_keys, 0);
        }
        if ((mask & RunTapeFormat.Presses) != 0)
        {
            int n = 0;
            for (int i = 0; i < presses.Length; i++) if (presses[i] != 0) n++;
            _w.Write((byte)n);
            for (int i = 0; i < presses.Length; i++)
                if (presses[i] != 0) { _w.Write((byte)i); _w.Write((byte)Math.Min(presses[i], 255)); }
        }
        if ((mask & RunTapeFormat.Wheel) != 0) _w.Write(input.ScrollWheel);
        if ((mask & RunTapeFormat.Typed) != 0) _w.Write(input.TypedText);
        if ((mask & RunTapeFormat.Screen) != 0)
        {
            _w.Write(input.ScreenWidth); _w.Write(input.ScreenHeight); _w.Write(input.Dpi);
            (_width, _height, _dpi) = (input.ScreenWidth, input.ScreenHeight, input.Dpi);
        }
        Frames++;
        if (Frames % 60 == 0) Flush();
    }

    private void Flush()
    {
        _w.Flush();
        _zip.Flush();
        _file.Flush();
    }

    /// <summary>Ends the tape with the frame count and the final state's hash.</summary>
    public void Close(World world)
    {
        if (_closed) return;
        _w.Write(RunTapeFormat.EndTag);
        _w.Write(Frames);
        _w.Write(_hash?.Invoke(world) ?? 0UL);
        Dispose();
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        try { _w.Dispose(); _zip.Dispose(); _file.Flush(); }
        finally { _file.Dispose(); }
    }
}

/// <summary>
/// Plays a recording back: its header first, then each frame's input written over what the backend
/// polled, and its state hashes checked as the frames reach them.
/// </summary>
public sealed class RunReplayer : IDisposable
{
    private readonly Stream _file;
    private readonly GZipStream _zip;
    private readonly BinaryReader _r;
    private readonly Func<World, ulong>? _hash;
    private Vector2 _pointer;
    private byte _buttons = 4;
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private int _width = 540, _height = 960;
    private float _dpi = 96f;

    /// <param name="expectedBuild">This build's identity; a recording of another build is refused.</param>
    public RunReplayer(Stream file, string expectedBuild, Func<World, ulong>? stateHash = null)
    {
        _file = file;
        _hash = stateHash;
        Span<byte> magic = stackalloc byte[RunTapeFormat.Magic.Length + 1];
        if (file.ReadAtLeast(magic, magic.Length, throwOnEndOfStream: false) < magic.Length || !magic[..^1].SequenceEqual(RunTapeFormat.Magic))
            throw new RunTapeException("This file is not a Holdfire recording (it does not start as one). Record a run with --record FILE.");
        if (magic[^1] != RunTapeFormat.Version)
            throw new RunTapeException($"This recording is of format {magic[^1]}; this build reads format {RunTapeFormat.Version}. Replay it with the build that made it.");
        _zip = new GZipStream(file, CompressionMode.Decompress, leaveOpen: true);
        _r = new BinaryReader(_zip, Encoding.UTF8, leaveOpen: true);
        try
        {
            string build = _r.ReadString();
            ulong seed = _r.ReadUInt64();
            var settings = new Dictionary<string, string>(StringComparer.Ordinal);
            int n = _r.ReadInt32();
            if (n is < 0 or > 1000) throw new InvalidDataException("settings count");
            for (int i = 0; i < n; i++) settings[_r.ReadString()] = _r.ReadString();
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            n = _r.ReadInt32();
            if (n is < 0 or > 100) throw new InvalidDataException("file count");
            for (int i = 0; i < n; i++)
            {
                string name = _r.ReadString();
                int length = _r.ReadInt32();
                if (length is < 0 or > 64 << 20) throw new InvalidDataException("file length");
                var bytes = _r.ReadBytes(length);
                if (bytes.Length != length) throw new EndOfStreamException();
                files[name] = bytes;
            }
            Header = new RunHeader { Build = build, Seed = seed, Settings = settings, Files = files };
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException)
        {
            throw new RunTapeException($"The recording's header is damaged ({e.Message}); it cannot be replayed.");
        }
        if (Header.Build != expectedBuild)
            throw new RunTapeException($"The recording was made by another build ({Header.Build}); this is {expectedBuild}. Replay it with the build that made it.");
    }

    public RunHeader Header { get; }

    /// <summary>Frames replayed so far.</summary>
    public int Frames { get; private set; }

    /// <summary>State hashes compared so far, all equal.</summary>
    public int Checks { get; private set; }

    /// <summary>The frame count and final hash of a tape that was closed; null while unread or cut off.</summary>
    public (int Frames, ulong Hash)? End { get; private set; }

    /// <summary>Set when the tape ends without its closing record (the recording game was killed).</summary>
    public bool CutOff { get; private set; }

    /// <summary>
    /// Writes the next frame's input into <paramref name="input"/> and gives its frame time; false at
    /// the end of the tape. Throws <see cref="RunTapeException"/> when the run has drifted from the recording.
    /// </summary>
    public bool Next(InputState input, World world, out float dt)
    {
        dt = 0f;
        if (End != null || CutOff) return false;
        try
        {
            while (true)
            {
                byte tag = _r.ReadByte();
                if (tag == RunTapeFormat.CheckTag)
                {
                    int frame = _r.ReadInt32();
                    ulong expected = _r.ReadUInt64();
                    if (_hash == null) continue;
                    ulong actual = _hash(world);
                    if (frame != Frames || actual != expected)
                        throw new RunTapeException($"The replay drifted from the recording at frame {Frames}: state hash {actual:x16}, recorded {expected:x16} (frame {frame}).");
                    Checks++;
                    continue;
                }
                if (tag == RunTapeFormat.EndTag)
                {
                    End = (_r.ReadInt32(), _r.ReadUInt64());
                    return false;
                }
                if (tag != RunTapeFormat.FrameTag) throw new InvalidDataException($"unknown record {tag}");
                ReadFrame(input, out dt);
                Frames++;
                return true;
            }
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            // A tape cut off mid-frame (the game was killed while recording) replays up to its last whole frame.
            CutOff = true;
            return false;
        }
    }

    private void ReadFrame(InputState input, out float dt)
    {
        ushort mask = _r.ReadUInt16();
        dt = _r.ReadSingle();
        if ((mask & RunTapeFormat.Pointer) != 0) _pointer = new Vector2(_r.ReadSingle(), _r.ReadSingle());
        if ((mask & RunTapeFormat.Buttons) != 0) _buttons = _r.ReadByte();
        if ((mask & RunTapeFormat.Keys) != 0)
        {
            ulong lo = _r.ReadUInt64(), hi = _r.ReadUInt64();
            for (int i = 0; i < _keys.Length; i++) _keys[i] = i < 64 ? (lo >> i & 1) != 0 : (hi >> (i - 64) & 1) != 0;
        }
        var presses = input.RawKeyPresses;
        Array.Clear(presses);
        if ((mask & RunTapeFormat.Presses) != 0)
        {
            int n = _r.ReadByte();
            for (int i = 0; i < n; i++)
            {
                int key = _r.ReadByte(), count = _r.ReadByte();
                if (key < presses.Length) presses[key] = count;
            }
        }
        input.ScrollWheel = (mask & RunTapeFormat.Wheel) != 0 ? _r.ReadSingle() : 0f;
        input.TypedText = (mask & RunTapeFormat.Typed) != 0 ? _r.ReadString() : "";
        if ((mask & RunTapeFormat.Screen) != 0) { _width = _r.ReadInt32(); _height = _r.ReadInt32(); _dpi = _r.ReadSingle(); }

        input.PointerPosition = _pointer;
        input.PointerDown = (_buttons & 1) != 0;
        input.PointerPressedSincePoll = (_buttons & 2) != 0;
        input.Focused = (_buttons & 4) != 0;
        _keys.CopyTo(input.RawKeysDown, 0);
        input.ScreenWidth = _width;
        input.ScreenHeight = _height;
        input.Dpi = _dpi;
    }

    public void Dispose()
    {
        _r.Dispose();
        _zip.Dispose();
        _file.Dispose();
    }
}
