using System.Diagnostics;

namespace Engine;

/// <summary>The parts of a physics step that <see cref="PhysicsTimings"/> times on their own.</summary>
public enum PhysicsPhase
{
    /// <summary>New shapes built, placements and forces handed to Jitter.</summary>
    SyncIn = 0,
    /// <summary>Jitter's own step: broad phase, contacts, solver.</summary>
    Jitter = 1,
    /// <summary>Poses written back and the trigger overlaps found.</summary>
    Triggers = 2,
    /// <summary>Contacts diffed against the last step and every call-in delivered.</summary>
    Events = 3,
}

/// <summary>
/// Where the physics steps' time goes since <see cref="Reset"/>: each phase, the three big parts of
/// Jitter's step by its own clock, and how many broad-phase pairs, touching pairs and trigger overlaps
/// a step held. Always on: a few timestamps a step, no allocation.
/// </summary>
public sealed class PhysicsTimings
{
    public const int PhaseCount = 4;

    private readonly long[] _ticks = new long[PhaseCount];
    private double _narrowMs, _broadMs, _solveMs;
    private long _pairs, _contacts, _triggerPairs;

    /// <summary>Steps timed since <see cref="Reset"/>.</summary>
    public long Steps { get; private set; }

    public static string NameOf(PhysicsPhase phase) => phase switch
    {
        PhysicsPhase.SyncIn => "sync in",
        PhysicsPhase.Jitter => "jitter step",
        PhysicsPhase.Triggers => "sync out and triggers",
        _ => "contacts and call-ins",
    };

    /// <summary>Mean milliseconds a step since <see cref="Reset"/>.</summary>
    public double MeanMs(PhysicsPhase phase) => Steps == 0 ? 0 : _ticks[(int)phase] * 1000.0 / Stopwatch.Frequency / Steps;

    /// <summary>Jitter's narrow phase (pairs tested, contacts made), broad phase and solver, mean ms a step.</summary>
    public (double Narrow, double Broad, double Solve) MeanJitterMs =>
        Steps == 0 ? default : (_narrowMs / Steps, _broadMs / Steps, _solveMs / Steps);

    /// <summary>Mean broad-phase pairs, touching solid pairs and trigger overlaps a step.</summary>
    public (double Pairs, double Contacts, double TriggerPairs) MeanCounts =>
        Steps == 0 ? default : ((double)_pairs / Steps, (double)_contacts / Steps, (double)_triggerPairs / Steps);

    public void Reset()
    {
        Array.Clear(_ticks);
        _narrowMs = _broadMs = _solveMs = 0;
        _pairs = _contacts = _triggerPairs = 0;
        Steps = 0;
    }

    /// <summary>Adds the time since <paramref name="since"/> to the phase and returns now.</summary>
    internal long Book(PhysicsPhase phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)phase] += now - since;
        return now;
    }

    internal void AddJitter(ReadOnlySpan<double> jitterMs)
    {
        _narrowMs += jitterMs[(int)Jitter2.World.Timings.NarrowPhase];
        _broadMs += jitterMs[(int)Jitter2.World.Timings.BroadPhase];
        _solveMs += jitterMs[(int)Jitter2.World.Timings.Solve];
    }

    internal void EndStep(int pairs, int contacts, int triggerPairs)
    {
        _pairs += pairs;
        _contacts += contacts;
        _triggerPairs += triggerPairs;
        Steps++;
    }
}
