using System.Diagnostics;
using System.Reflection;
using Engine;
using Harrowen.Storing;
using Infrastructure.Storage;

namespace Holdfire.Soak;

/// <summary>
/// The game's own storage in a child process that writes without pause, killed with SIGKILL at random
/// moments, round after round on one data folder. After every kill the save must open whole (no entry
/// damaged, nothing set aside) and hold at least the last write the child reported as done.
/// </summary>
internal static class KillLoop
{
    public const string WriterCommand = "storage-writer";

    private const string Counter = "Counter", Plain = "PlainCounter", Blob = "Items_Weapon";

    /// <summary>A text that carries its number, as long as a real inventory.</summary>
    private static string BlobOf(int n) => "{\"list\":[" + string.Join(",", Enumerable.Range(0, 12).Select(i => $"{{\"ID\":\"weapon{i}\",\"count\":{n}}}")) + "]}";

    private static int? NumberOf(string blob)
    {
        int at = blob.LastIndexOf("\"count\":", StringComparison.Ordinal);
        if (at < 0) return null;
        int end = blob.IndexOf('}', at);
        return int.TryParse(blob.AsSpan(at + 8, end - at - 8), out int n) ? n : null;
    }

    /// <summary>The child: opens the save as the game's start-up does and writes three entries a round,
    /// then says which round is done, until it is killed.</summary>
    public static int Write(string folder)
    {
        AppPaths.Override(folder, folder);
        Prefs.Open(folder);
        using var host = new HeadlessHost();
        EncryptedPrefs.TrySetShared(StoringHelpers.DeriveMasterKeyFromInstallTimeOrFallback());
        var storage = Storage.Shared;
        int n = storage.GetInt32OrDefault(Counter, 0);
        using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        output.WriteLine("ready " + n);
        while (true)
        {
            n++;
            storage.SetString(Blob, BlobOf(n));
            storage.SetInt32(Counter, n);
            Prefs.SetInt(Plain, n);
            output.WriteLine(n);
        }
    }

    public static int Run(int rounds)
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdfire-kill-loop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var failures = new List<string>();
        var errors = new List<string>();
        Log.AddSink((level, text) => { if (level >= LogLevel.Error) lock (errors) errors.Add(text); });
        int highest = 0, writes = 0, reportedEver = 0;
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"kill loop: {rounds} rounds on {folder}, seed {seed}");
        for (int round = 1; round <= rounds && failures.Count == 0; round++)
        {
            // One round in eight is killed early, while the child opens the save (and makes the marker, the first time).
            bool early = round == 1 || random.Next(8) == 0;
            int reported = Kill(folder, early ? random.Next(0, 120) : random.Next(0, 40), waitForReady: !early);
            reportedEver = Math.Max(reportedEver, reported);
            // The number the save held before this round is as good as a report: the child went on from it.
            var (fault, stored) = Check(folder, Math.Max(reportedEver, highest), reportedEver, errors);
            if (fault != null) failures.Add($"round {round} (killed {(early ? "while opening" : "while writing")}, last reported {reported}): {fault}");
            if (stored > highest) { writes += stored - highest; highest = stored; }
        }
        Console.WriteLine($"  {rounds} kills in {clock.Elapsed.TotalSeconds:0.0} s; {writes} completed rounds of three writes; the save reads {highest} or one more");
        foreach (var f in failures) Console.WriteLine("  FAILED " + f);
        if (failures.Count == 0)
        {
            Console.WriteLine("  every kill left a whole save no older than the last reported write");
            Directory.Delete(folder, recursive: true);
        }
        else Console.WriteLine("  the folder is kept: " + folder);
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>Starts the writer, kills it after <paramref name="delayMs"/> and answers the last round it reported done.</summary>
    private static int Kill(string folder, int delayMs, bool waitForReady)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        info.ArgumentList.Add(WriterCommand);
        info.ArgumentList.Add(folder);
        using var child = Process.Start(info)!;
        int last = 0;
        var ready = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("ready", StringComparison.Ordinal)) ready.Set();
                else if (int.TryParse(line, out int n)) last = n;
            }
        });
        reader.Start();
        child.StandardError.ReadToEndAsync();
        if (waitForReady) ready.Wait(TimeSpan.FromSeconds(20));
        Thread.Sleep(delayMs);
        // Process.Kill sends SIGKILL on Linux: no handler, no flush, no finally.
        try { child.Kill(); } catch (InvalidOperationException) { }
        child.WaitForExit();
        reader.Join();
        return last;
    }

    /// <summary>Opens the save as a start does: no fault when it is whole, its number is <paramref name="least"/> or one
    /// more and the plain entry no older than the last <paramref name="reported"/> round; with the number it holds.</summary>
    private static (string? Fault, int Stored) Check(string folder, int least, int reported, List<string> errors)
    {
        lock (errors) errors.Clear();
        AppPaths.Override(folder, folder);
        var store = Prefs.Open(folder);
        using var host = new HeadlessHost();
        EncryptedPrefs.TrySetShared(StoringHelpers.DeriveMasterKeyFromInstallTimeOrFallback());
        var storage = Storage.Shared;
        try
        {
            int counter = storage.GetInt32OrDefault(Counter, 0);
            return (Fault(folder, least, reported, errors, store, storage, counter), counter);
        }
        finally
        {
            AppPaths.Override(null);
        }
    }

    private static string? Fault(string folder, int least, int reported, List<string> errors, PrefsStore store, Storage storage, int counter)
    {
        lock (errors) if (errors.Count > 0) return "opening logged: " + errors[0];
        if (Directory.GetFiles(folder, "*.corrupt").Length > 0) return "the save was set aside as damaged";
        if (Directory.GetFiles(folder, "*.tmp").Length > 0) return "a temporary file was left after the open";
        int plain = store.GetInt(Plain, 0);
        int? blob = storage.TryGetString(Blob, out var text) ? NumberOf(text) : 0;
        // The child writes the text, the number, then the plain entry, then reports: a kill leaves each
        // at the reported round or the one after, and never the text behind the number.
        if (counter < least || counter > least + 1) return $"the number reads {counter} where {least} or one more belongs (last reported {reported})";
        if (blob != counter && blob != counter + 1) return $"the text reads round {blob?.ToString() ?? "(unreadable)"} beside the number {counter}";
        if (plain < reported || plain > counter) return $"the plain entry reads {plain} beside the number {counter}";
        return null;
    }
}
