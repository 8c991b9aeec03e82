/*
 * Records a scripted run to an in-memory tape, replays it into a fresh world and compares what the
 * two worlds saw at every frame. Script drives the input from the frame number alone, and the Seen
 * system writes each frame's input as a line of text. Record and Replay must use the same build
 * name and the same state hash, or the reader refuses the tape or reports a drift. The other tests
 * feed the reader tapes that are cut, foreign or damaged and expect a RunTapeException or a
 * shorter replay.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Hosting;

public class RunTapeTests
{
    /// <summary>
    /// A replay is accepted only for the build named in the tape's header.
    /// </summary>
    private const string Build = "Test:000000000001";

    /// <summary>
    /// The seed must equal the one Record gives its host, since Replay seeds its world from this
    /// header.
    /// </summary>
    private static RunHeader Header() => new()
    {
        Build = Build,
        Seed = 99,
        Settings = { ["scene"] = "Fight" },
        Files = { ["prefs.json"] = [1, 2, 3] },
    };

    /// <summary>A scripted player: a drag, a few keys, a wheel turn, typing, a resize and a lost focus.</summary>
    private static void Script(HeadlessHost host, int frame)
    {
        var input = host.Input;
        input.PointerDown = frame is >= 10 and < 40;
        input.PointerPosition = new Vector2(100 + frame, 200 - frame * 0.5f);
        // The pointer is up at frame 50, so this is a press that only the since-last-poll flag
        // reports.
        input.PointerPressedSincePoll = frame == 50;
        input.SetKey(Key.W, frame is >= 20 and < 30);
        input.SetKey(Key.F12, frame == 60);
        if (frame == 33) input.AddKeyPress(Key.Backspace);
        if (frame == 34) input.ScrollWheel = -2f;
        if (frame == 35) input.TypedText = "Ana";
        // Set once and left, so every later frame must replay with the new size.
        if (frame == 70) { input.ScreenWidth = 720; input.ScreenHeight = 1280; }
        input.Focused = frame is < 80 or >= 85;
    }

    /// <summary>What the input looked like at each frame's step, as the world saw it.</summary>
    private sealed class Seen : IWorldSystem
    {
        public readonly List<string> Lines = new();
        public int Order => -1000;
        public void Attach(World world) { }
        /// <summary>
        /// The random number at the end of each line makes a replay differ as soon as its random
        /// stream does, even where the input is the same.
        /// </summary>
        public void BeforeInput(InputState i) =>
            Lines.Add($"{i.PointerPosition} {i.PointerDown} {i.PointerPressedSincePoll} {i.GetKey(Key.W)} {i.GetKey(Key.F12)} " +
                      $"{i.GetKeyPressCount(Key.Backspace)} {i.ScrollWheel} '{i.TypedText}' {i.ScreenWidth}x{i.ScreenHeight} {i.Focused} {Rng.Range(0, 1000)}");
    }

    private static (MemoryStream Tape, List<string> Lines) Record(int frames, bool close = true)
    {
        var tape = new MemoryStream();
        using var host = new HeadlessHost(seed: 99);
        var seen = new Seen();
        host.World.AddSystem(seen);
        // The hash function given here must match the one in Replay, as the stored values are
        // compared with it.
        host.Recorder = new RunRecorder(new KeepOpen(tape), Header(), w => w.Random.StateHash());
        for (int f = 0; f < frames; f++)
        {
            Script(host, f);
            // Frame times are uneven on purpose: frames 0, 3, 6 and so on last 1/30 s, the others
            // 1/60 s.
            host.Step(1, f % 3 == 0 ? 1f / 30f : 1f / 60f);
        }
        // Close writes the end of the run to the tape; Dispose alone leaves it without one, like a
        // run that was killed.
        if (close) host.Recorder.Close(host.World);
        else host.Recorder.Dispose();
        // A copy of the bytes in a new stream, which starts at position 0, ready for reading.
        return (new MemoryStream(tape.ToArray()), seen.Lines);
    }

    private static List<string> Replay(Stream tape, out RunReplayer replay)
    {
        replay = new RunReplayer(tape, Build, w => w.Random.StateHash());
        using var host = new HeadlessHost(seed: replay.Header.Seed);
        var seen = new Seen();
        host.World.AddSystem(seen);
        // StepReplay returns false when the tape has no more frames.
        while (host.StepReplay(replay)) { }
        return seen.Lines;
    }

    [Fact]
    public void Replay_FeedsTheWorldTheRecordedInput_FrameForFrame_AndChecksItsHashes()
    {
        var (tape, recorded) = Record(700);
        var replayed = Replay(tape, out var replay);
        Assert.Equal(recorded, replayed);
        Assert.Equal(700, replay.Frames);
        // A check falls every 300 frames, so 700 frames hold two, at 300 and 600.
        Assert.Equal(2, replay.Checks);
        Assert.Equal(700, replay.End?.Frames);
        Assert.Equal(99UL, replay.Header.Seed);
        Assert.Equal("Fight", replay.Header.Settings["scene"]);
        Assert.Equal(new byte[] { 1, 2, 3 }, replay.Header.Files["prefs.json"]);
        // Under 10 bytes a frame on average, header included, which holds only while unchanged
        // input costs next to nothing.
        Assert.True(tape.Length < 700 * 10, $"{tape.Length} bytes for 700 frames");
    }

    [Fact]
    public void Replay_StopsWithAClearMessage_WhenTheRunDrifts()
    {
        var (tape, _) = Record(400);
        var replay = new RunReplayer(tape, Build, w => w.Random.StateHash());
        using var host = new HeadlessHost(seed: 100); // not the recorded seed: the first check must fail
        var e = Assert.Throws<RunTapeException>(() => { while (host.StepReplay(replay)) { } });
        Assert.Contains("drifted from the recording at frame 300", e.Message);
    }

    [Fact]
    public void Tape_CutOffByAKill_ReplaysUpToItsLastWholeFrame()
    {
        // Closed without an end, which the reader must report as CutOff with a null End.
        var (whole, recorded) = Record(200, close: false);
        var bytes = whole.ToArray();
        var replayed = Replay(new MemoryStream(bytes), out var replay);
        Assert.True(replay.CutOff);
        Assert.Null(replay.End);
        // Flushed once a second of frames: all but the unflushed tail is there.
        Assert.InRange(replay.Frames, 180, 200);
        // Only the frames that were replayed can be compared, but those must match exactly.
        Assert.Equal(recorded.Take(replay.Frames), replayed);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("not a tape")]
    [InlineData("another format")]
    [InlineData("another build")]
    [InlineData("header cut")]
    public void Reader_RefusesWhatItCannotReplay_WithWhatToDo(string what)
    {
        var (tape, _) = Record(5);
        byte[] bytes = tape.ToArray();
        // "another format" alters the single byte at index 13, and "header cut" keeps the first 20
        // bytes. For "another build" the tape is intact and only the name given to the reader
        // differs.
        Stream input = what switch
        {
            "empty" => new MemoryStream(),
            "not a tape" => new MemoryStream("{\"frames\":[]}"u8.ToArray()),
            "another format" => new MemoryStream(bytes.Select((b, i) => i == 13 ? (byte)9 : b).ToArray()),
            "another build" => new MemoryStream(bytes),
            _ => new MemoryStream(bytes[..20]),
        };
        string build = what == "another build" ? "Test:000000000002" : Build;
        var e = Assert.Throws<RunTapeException>(() => new RunReplayer(input, build));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
        if (what == "another build") Assert.Contains("another build", e.Message);
    }

    [Fact]
    public void Reader_GivenDamagedBytes_EitherRefusesOrReplaysSomeFrames_NeverThrowsElse()
    {
        var (tape, _) = Record(120);
        byte[] good = tape.ToArray();
        // A fixed seed, so the same 200 damaged tapes are tried on each run and a failure can be
        // repeated.
        var random = new Random(2027);
        for (int round = 0; round < 200; round++)
        {
            var bytes = (byte[])good.Clone();
            // Starts at 14, past the opening bytes, so the damage falls in the header's content or
            // the frames.
            int at = random.Next(14, bytes.Length);
            // The mask is 1 to 255 and never 0, so the byte is sure to change.
            bytes[at] ^= (byte)(1 + random.Next(255));
            try
            {
                var replay = new RunReplayer(new MemoryStream(bytes), Build);
                using var host = new HeadlessHost(seed: 99);
                // Damage may make a tape of 120 frames seem longer; the limit of 1000 keeps the
                // loop finite.
                int frames = 0;
                while (frames < 1000 && host.StepReplay(replay)) frames++;
            }
            catch (RunTapeException) { }
        }
    }

    /// <summary>The recorder closes what it is given; the test reads the bytes afterwards.</summary>
    private sealed class KeepOpen(Stream inner) : Stream
    {
        /// <summary>
        /// Write-only. Dispose is not passed on, so closing this stream leaves the inner one open.
        /// </summary>
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
