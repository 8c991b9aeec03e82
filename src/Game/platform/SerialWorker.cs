using System.Collections.Concurrent;
using Engine;

namespace Infrastructure.Analytics;

/// <summary>
/// Runs posted work one item at a time, in the order posted, on a pool thread, so that the analytics
/// files are written without holding up the game's thread. Work posted while a run is going joins it;
/// when the queue runs dry, <c>drained</c> runs once: the place to touch the disk once per burst.
/// A normal exit waits a moment for what is still queued.
/// </summary>
internal sealed class SerialWorker
{
    private static int s_busy;

    /// <summary>How long a normal exit waits for queued work. The window is closed by then, but a player or
    /// a session manager waits for the process; a journal line a slow disk has not taken by then is the
    /// one lost (the save itself is written on the game's thread, before this).</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromMilliseconds(500);

    static SerialWorker() => AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitAll(ExitWait);

    private readonly ConcurrentQueue<Action> _work = new();
    private readonly Action? _drained;
    private int _scheduled;

    public SerialWorker(Action? drained = null) => _drained = drained;

    public void Post(Action work)
    {
        _work.Enqueue(work);
        if (Interlocked.Exchange(ref _scheduled, 1) != 0) return;
        Interlocked.Increment(ref s_busy);
        // The poster's flow goes with the work, so what the work logs is kept where the poster's lines are.
        ThreadPool.QueueUserWorkItem(static worker => worker.Drain(), this, preferLocal: false);
    }

    /// <summary>True once everything posted so far has run, the drained step included; false after <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout) => WaitFor(() => Volatile.Read(ref _scheduled) == 0 && _work.IsEmpty, timeout);

    /// <summary>Waits for every worker of the process (tests, benchmarks and the exit use it).</summary>
    public static bool WaitAll(TimeSpan timeout) => WaitFor(() => Volatile.Read(ref s_busy) == 0, timeout);

    private static bool WaitFor(Func<bool> idle, TimeSpan timeout)
    {
        long until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (!idle())
        {
            if (Environment.TickCount64 > until) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    private void Drain()
    {
        while (true)
        {
            while (_work.TryDequeue(out var work)) Run(work);
            if (_drained != null) Run(_drained);
            Volatile.Write(ref _scheduled, 0);
            // Work posted between the last look at the queue and the flag's clearing saw the flag still
            // set and scheduled nothing: take it on here unless a new run has already claimed it.
            if (_work.IsEmpty || Interlocked.Exchange(ref _scheduled, 1) != 0) break;
        }
        Interlocked.Decrement(ref s_busy);
    }

    private static void Run(Action work)
    {
        // The owners catch the file errors they expect; anything else is a fault to see, not to lose the worker over.
        try { work(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
