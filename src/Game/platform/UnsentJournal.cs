using System.Buffers;
using System.Globalization;
using Engine;

namespace Infrastructure.Analytics;

/// <summary>
/// The unsent events on disk, kept by a worker off the game's thread. A recorded event is appended as
/// one line (one fsync per burst of events); after an upload, or when the file has grown to twice the
/// kept events, the file is rewritten atomically with only what still waits. The game's thread only
/// hands over events and acknowledgements, and never waits for the disk.
/// </summary>
internal sealed class UnsentJournal
{
    private readonly string _path;
    private readonly int _maxEvents;
    private readonly SerialWorker _worker;

    // The worker's own; the game's thread never touches them.
    private readonly List<UnsentEvent> _kept = new();
    private readonly List<byte[]> _toAppend = new();
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private int _linesOnDisk;
    private bool _rewriteDue, _broken;
    private string? _legacyToRemove;

    public UnsentJournal(string path, int maxEvents)
    {
        _path = path;
        _maxEvents = maxEvents;
        _worker = new SerialWorker(Drained);
    }

    public string FilePath => _path;

    /// <summary>What the files held at start-up; <paramref name="rewrite"/> when the journal on disk must be cleaned or filled.</summary>
    public void Begin(IReadOnlyList<UnsentEvent> events, int linesOnDisk, bool rewrite, string? legacyToRemove) =>
        _worker.Post(() =>
        {
            _kept.AddRange(events);
            _linesOnDisk = linesOnDisk;
            _rewriteDue |= rewrite;
            _legacyToRemove = legacyToRemove;
        });

    public void Append(UnsentEvent unsent) =>
        _worker.Post(() =>
        {
            _kept.Add(unsent);
            if (_kept.Count > _maxEvents) _kept.RemoveRange(0, _kept.Count - _maxEvents);
            _toAppend.Add(unsent.Line);
        });

    /// <summary>Every event up to <paramref name="lastSeq"/> has been answered with success.</summary>
    public void MarkSent(long lastSeq) =>
        _worker.Post(() =>
        {
            int sent = 0;
            while (sent < _kept.Count && _kept[sent].Seq <= lastSeq) sent++;
            _kept.RemoveRange(0, sent);
            _rewriteDue = true;
        });

    public bool WaitIdle(TimeSpan timeout) => _worker.WaitIdle(timeout);

    private void Drained()
    {
        // A rewrite holds every kept event, so it also takes care of the appends.
        if (_rewriteDue || _broken || _linesOnDisk + _toAppend.Count > 2 * _maxEvents) Rewrite();
        else if (_toAppend.Count > 0) AppendLines();
        _toAppend.Clear();
    }

    private void AppendLines()
    {
        _buffer.ResetWrittenCount();
        foreach (var line in _toAppend) Put(line);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(_buffer.WrittenSpan);
            file.Flush(flushToDisk: true);
            _linesOnDisk += _toAppend.Count;
            Recovered();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Part of a line may have reached the file: the next write rewrites it whole.
            Failed(e);
        }
    }

    private void Rewrite()
    {
        _buffer.ResetWrittenCount();
        foreach (var unsent in _kept) Put(unsent.Line);
        try
        {
            AtomicFile.WriteAllBytes(_path, _buffer.WrittenSpan);
            _linesOnDisk = _kept.Count;
            _rewriteDue = false;
            Recovered();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
            return;
        }
        if (_legacyToRemove == null) return;
        // Only now that its events are safe in the journal.
        try { File.Delete(_legacyToRemove); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[UnsentJournal.Rewrite] The earlier unsent-events file is in the journal now but cannot be removed; remove it by hand, " +
                      "or its events go a second time. Path: " + _legacyToRemove + ", error: " + e.Message);
        }
        _legacyToRemove = null;
    }

    private void Put(byte[] line)
    {
        line.CopyTo(_buffer.GetSpan(line.Length + 1));
        _buffer.Advance(line.Length);
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
    }

    // Said once until a write works again: a full disk would otherwise say it on every event.
    private void Failed(Exception e)
    {
        if (_broken) return;
        _broken = true;
        Log.Error("[UnsentJournal] The unsent events cannot be written to disk; they wait in memory and go only if this run uploads them. " +
                  "Check the data folder's space and permissions. Path: " + _path + ", waiting: " +
                  _kept.Count.ToString(CultureInfo.InvariantCulture) + ", error: " + e.Message);
    }

    private void Recovered()
    {
        if (!_broken) return;
        _broken = false;
        Log.Info("[UnsentJournal] The unsent events are written to disk again. Path: " + _path + ", waiting: " + _kept.Count.ToString(CultureInfo.InvariantCulture));
    }
}
