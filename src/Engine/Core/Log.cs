namespace Engine;

/// <summary>Severity of a log line, lowest first.</summary>
public enum LogLevel { Info = 0, Warning = 1, Error = 2, Exception = 3 }

/// <summary>
/// The platform log. Lines go to every attached sink; with none attached they go to standard error.
/// Switching <see cref="Enabled"/> off (release builds do) drops information and warnings;
/// errors and exceptions are always written, since a player's bug report needs them.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> s_sinks = new();
    private static readonly object s_lock = new();

    /// <summary>When false, information and warning lines are dropped.</summary>
    public static bool Enabled { get; set; } = true;

    private static readonly AsyncLocal<List<(LogLevel Level, string Text)>?> s_captured = new();

    /// <summary>
    /// Lines kept for tests and the debug overlay; null keeps none. Each flow of control (a test, and the
    /// threads and tasks it starts) keeps its own list, so tests running side by side read only their
    /// own lines. Kept lines include information and warnings even while <see cref="Enabled"/> is off.
    /// </summary>
    public static List<(LogLevel Level, string Text)>? Captured
    {
        get => s_captured.Value;
        set => s_captured.Value = value;
    }

    public static void AddSink(Action<LogLevel, string> sink) { lock (s_lock) s_sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (s_lock) s_sinks.Remove(sink); }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);
    public static void Exception(Exception e) => Write(LogLevel.Exception, e.ToString());

    public static void Write(LogLevel level, string text)
    {
        bool written = Enabled || level >= LogLevel.Error;
        var captured = Captured;
        if (!written && captured == null) return;
        lock (s_lock)
        {
            captured?.Add((level, text));
            if (!written) return;
            if (s_sinks.Count == 0)
            {
                WriteToStandardError($"[{level}] {text}");
                return;
            }
            foreach (var sink in s_sinks)
            {
                // Logging never takes the caller down: a sink that fails loses this line, nothing more.
                try { sink(level, text); }
                catch (Exception e) { ReportFailedSink(e); }
            }
        }
    }

    private static bool s_sinkFailureReported;

    private static void ReportFailedSink(Exception e)
    {
        if (s_sinkFailureReported) return;
        s_sinkFailureReported = true;
        WriteToStandardError($"[Error] A log line could not be written and was dropped ({e.GetType().Name}: {e.Message}); later failures are not reported.");
    }

    /// <summary>Writes a line to standard error; a closed or broken standard error is ignored.</summary>
    public static void WriteToStandardError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }
}
