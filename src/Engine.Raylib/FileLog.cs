using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The desktop log: every line of the engine's log, and raylib's own lines, go to a file in the state
/// folder; warnings and errors also go to standard error. The previous run's file is kept beside it.
/// With no usable folder (null) or a file that cannot be opened, only standard error gets the lines.
/// A line the file cannot take (a full disk) is dropped, said once on standard error, and the game goes on.
/// </summary>
public sealed class FileLog : IDisposable
{
    public const string FileName = "holdfire.log";

    private readonly StreamWriter? _writer;
    private readonly Action<LogLevel, string> _sink;
    private readonly object _lock = new();
    private bool _dropReported;

    /// <summary>The log file, or a note saying there is none this run.</summary>
    public string Path { get; }

    public FileLog(string? folder)
    {
        _sink = Write;
        if (folder == null)
        {
            Path = "(standard error only)";
            Log.AddSink(_sink);
            return;
        }
        Path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(Path)) File.Move(Path, System.IO.Path.Combine(folder, "holdfire.previous.log"), overwrite: true);
            // Flushed per line: the lines before a crash are the ones worth having.
            _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WriteToStandardError($"[Error] Cannot open the log file '{Path}' ({e.Message}); logging to standard error only.");
        }
        Log.AddSink(_sink);
    }

    /// <summary>A log over a stream that is already open (tests: a stream that fails like a full disk).</summary>
    internal FileLog(string path, Stream stream)
    {
        Path = path;
        _sink = Write;
        _writer = new StreamWriter(stream) { AutoFlush = true };
        Log.AddSink(_sink);
    }

    private void Write(LogLevel level, string text)
    {
        if (level >= LogLevel.Warning) Log.WriteToStandardError($"[{level}] {text}");
        if (_writer == null) return;
        lock (_lock)
        {
            try
            {
                _writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
                _writer.Write(" [");
                _writer.Write(level);
                _writer.Write("] ");
                _writer.WriteLine(text);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk must not end the game, nor a save that logs its own failure: drop the line.
                if (_dropReported) return;
                _dropReported = true;
                Log.WriteToStandardError($"[Error] The log file '{Path}' cannot be written ({e.Message}); log lines are dropped from now on " +
                                         "(warnings and errors still reach standard error). Free some disk space.");
            }
        }
    }

    /// <summary>Sends raylib's trace lines into the engine log (and so into the file) from now on.</summary>
    public static unsafe void CaptureRaylibLog()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnRaylibLine(int level, sbyte* format, sbyte* args)
    {
        // An exception must never cross back into native code.
        try
        {
            var text = "raylib: " + Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            var l = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Info,
            };
            Log.Write(l, text);
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        lock (_lock)
        {
            // The last flush on a full disk fails like any other write.
            try { _writer?.Dispose(); }
            catch (IOException) { }
        }
    }
}
