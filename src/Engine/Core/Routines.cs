using System.Collections;

namespace Engine;

/// <summary>Values a routine yields to wait. Yielding null waits one frame.</summary>
public abstract class Wait
{
    internal abstract void Begin(TimeState time);
    internal abstract bool IsOver(TimeState time);

    /// <summary>Game-time seconds: stops while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new GameSeconds(seconds);

    /// <summary>Real seconds: goes on while the game is paused.</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);

    /// <summary>Until the condition holds; checked once per frame in the routines phase.</summary>
    public static Wait Until(Func<bool> condition) => new Condition(condition, true);

    /// <summary>While the condition holds; checked once per frame in the routines phase.</summary>
    public static Wait While(Func<bool> condition) => new Condition(condition, false);

    private sealed class GameSeconds(float seconds) : Wait
    {
        private double _until;
        internal override void Begin(TimeState t) => _until = t.GameTimeExact + seconds;
        internal override bool IsOver(TimeState t) => t.GameTimeExact + 1e-9 >= _until;
    }

    private sealed class RealSecondsWait(float seconds) : Wait
    {
        private double _until;
        internal override void Begin(TimeState t) => _until = t.RealTimeExact + seconds;
        internal override bool IsOver(TimeState t) => t.RealTimeExact + 1e-9 >= _until;
    }

    private sealed class Condition(Func<bool> condition, bool until) : Wait
    {
        internal override void Begin(TimeState t) { }
        internal override bool IsOver(TimeState t) => condition() == until;
    }
}

/// <summary>A running routine; keep it to stop it or to yield it from another routine (waits for its end).</summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new(null, null) { IsDone = true };

    private readonly Stack<IEnumerator> _stack = new();
    internal Wait? CurrentWait;
    internal Routine? WaitingFor;
    internal bool WaitOneFrame;
    internal int ResumeFrame;
    /// <summary>Waits, instead of stopping, while its owner's object is switched off.</summary>
    internal bool PausesWhileOff;

    internal Routine(IEnumerator? body, Component? owner)
    {
        Owner = owner;
        if (body != null) _stack.Push(body);
    }

    public Component? Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    /// <summary>Runs the routine until its next wait. Returns false when it has ended.</summary>
    internal bool Advance(TimeState time)
    {
        while (_stack.Count > 0 && !IsDone)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of {Owner?.ToString() ?? "the runner"} threw: {e.Message}");
                Log.Exception(e);
                Stop();
                return false;
            }
            if (IsDone) return false;
            if (!more) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    // Resume in the next frame even when yielded before this frame's routine phase (from Start).
                    WaitOneFrame = true;
                    ResumeFrame = time.FrameCount + 1;
                    return true;
                case Wait w:
                    w.Begin(time);
                    CurrentWait = w;
                    return true;
                case Routine r:
                    WaitingFor = r;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    WaitOneFrame = true;
                    ResumeFrame = time.FrameCount + 1;
                    return true;
            }
        }
        IsDone = true;
        return false;
    }
}

/// <summary>Steps every routine of a world once per frame, in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private bool _stepping;

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    /// <summary>Starts a routine with no owner: it ends only when it finishes or is stopped.</summary>
    public Routine Run(IEnumerator body) => Start(body, null);

    internal Routine Start(IEnumerator body, Component? owner, bool pausesWhileOff = false)
    {
        var r = new Routine(body, owner) { PausesWhileOff = pausesWhileOff };
        // The first stretch runs now, as callers expect code before the first yield to have run.
        if (r.Advance(_world.Time)) _routines.Add(r);
        return r;
    }

    internal void StepAll()
    {
        if (_stepping) return;
        _stepping = true;
        var time = _world.Time;
        int n = _routines.Count; // routines started during this walk wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (r.PausesWhileOff && r.Owner != null && !r.Owner.SceneObject.ActiveInHierarchy) continue;
            if (r.WaitOneFrame)
            {
                if (time.FrameCount < r.ResumeFrame) continue;
                r.WaitOneFrame = false;
            }
            else if (r.CurrentWait != null)
            {
                if (!r.CurrentWait.IsOver(time)) continue;
                r.CurrentWait = null;
            }
            else if (r.WaitingFor != null)
            {
                if (!r.WaitingFor.IsDone) continue;
                r.WaitingFor = null;
            }
            r.Advance(time);
        }
        _routines.RemoveAll(static r => r.IsDone);
        _stepping = false;
    }

    internal void StopOwnedBy(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Stop();
    }

    /// <summary>Stops the routines of the object's components; switching it off (<paramref name="switchingOff"/>) spares those that pause.</summary>
    internal void StopOwnedByObject(SceneObject obj, bool switchingOff = false)
    {
        foreach (var r in _routines)
            if (r.Owner != null && r.Owner.SceneObject == obj && !(switchingOff && r.PausesWhileOff)) r.Stop();
    }
}

/// <summary>Class-wide runner for code that is not a component.</summary>
public static class Routines
{
    public static Routine Run(IEnumerator body) => World.Require().Routines.Run(body);
}
