using System.Diagnostics;

namespace Engine;

/// <summary>The parts of a frame that <see cref="FrameTimings"/> times on their own.</summary>
public enum FramePhase
{
    /// <summary>Every fixed step of the frame: the components' FixedUpdate, then physics and its contact call-ins.</summary>
    FixedSteps = 0,
    /// <summary>The timed routines that resumed.</summary>
    Routines = 1,
    /// <summary>The components' Update and LateUpdate.</summary>
    Updates = 2,
    /// <summary>The engine systems' Update and LateUpdate (navigation, tweens, interface, animation, effects, audio).</summary>
    Systems = 3,
    /// <summary>Drawing: the cameras' passes and the overlays.</summary>
    Drawing = 4,
    /// <summary>The rest of a step: time and input, Start of joining components, destructions, a scene switch.</summary>
    Other = 5,
}

/// <summary>
/// How long each phase of the world's frames took, in stopwatch ticks: the last frame's, the worst and
/// the sum since <see cref="Reset"/>; and the managed bytes each allocated on the game's thread. Always
/// on: a dozen timestamps and byte counts a frame, no allocation. Drawing is timed by
/// <see cref="World.Draw"/>, which a host may skip, so it counts its own frames.
/// </summary>
public sealed class FrameTimings
{
    public const int PhaseCount = 6;

    private readonly long[] _last = new long[PhaseCount];
    private readonly long[] _total = new long[PhaseCount];
    private readonly long[] _worst = new long[PhaseCount];
    private readonly long[] _bytes = new long[PhaseCount];
    private long _bytesMark;

    /// <summary>Steps timed since <see cref="Reset"/>.</summary>
    public long Steps { get; private set; }

    /// <summary>Draws timed since <see cref="Reset"/>.</summary>
    public long Draws { get; private set; }

    public static string NameOf(FramePhase phase) => phase switch
    {
        FramePhase.FixedSteps => "fixed steps",
        FramePhase.Routines => "routines",
        FramePhase.Updates => "updates",
        FramePhase.Systems => "systems",
        FramePhase.Drawing => "drawing",
        _ => "other",
    };

    /// <summary>Milliseconds the phase took in the last frame that ran it.</summary>
    public double LastMs(FramePhase phase) => ToMs(_last[(int)phase]);

    /// <summary>Mean milliseconds a frame since <see cref="Reset"/> (per draw for <see cref="FramePhase.Drawing"/>).</summary>
    public double MeanMs(FramePhase phase)
    {
        long frames = phase == FramePhase.Drawing ? Draws : Steps;
        return frames == 0 ? 0 : ToMs(_total[(int)phase]) / frames;
    }

    /// <summary>The longest the phase took in one frame since <see cref="Reset"/>.</summary>
    public double WorstMs(FramePhase phase) => ToMs(_worst[(int)phase]);

    /// <summary>Mean managed bytes the phase allocated a frame since <see cref="Reset"/>: where an allocation comes from.</summary>
    public double BytesPerFrame(FramePhase phase)
    {
        long frames = phase == FramePhase.Drawing ? Draws : Steps;
        return frames == 0 ? 0 : (double)_bytes[(int)phase] / frames;
    }

    public void Reset()
    {
        Array.Clear(_total);
        Array.Clear(_worst);
        Array.Clear(_bytes);
        Steps = 0;
        Draws = 0;
    }

    internal void EndStep() => Steps++;

    internal void EndDraw() => Draws++;

    /// <summary>Starts a step or a draw: answers the time now, and counts bytes from here.</summary>
    internal long Begin()
    {
        _bytesMark = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Books the ticks since <paramref name="since"/> to <paramref name="phase"/> and answers the time now,
    /// which starts the next phase.</summary>
    internal long Add(FramePhase phase, long since)
    {
        Book(phase, Ticks(phase, since, out long now));
        return now;
    }

    /// <summary>Ticks from <paramref name="since"/> to <paramref name="now"/>, which it reads; the bytes allocated
    /// since the last phase ended go to <paramref name="phase"/>.</summary>
    internal long Ticks(FramePhase phase, long since, out long now)
    {
        now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _bytes[(int)phase] += bytes - _bytesMark;
        _bytesMark = bytes;
        return now - since;
    }

    /// <summary>Books one frame's <paramref name="ticks"/> of <paramref name="phase"/>.</summary>
    internal void Book(FramePhase phase, long ticks)
    {
        int i = (int)phase;
        _last[i] = ticks;
        _total[i] += ticks;
        if (ticks > _worst[i]) _worst[i] = ticks;
    }

    /// <summary>Adds the ticks since <paramref name="since"/> to the frame's <paramref name="phase"/> booked already
    /// (a host's drawing after the world's).</summary>
    internal void Extend(FramePhase phase, long since)
    {
        int i = (int)phase;
        long ticks = Stopwatch.GetTimestamp() - since;
        _last[i] += ticks;
        _total[i] += ticks;
        if (_last[i] > _worst[i]) _worst[i] = _last[i];
    }

    private static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
