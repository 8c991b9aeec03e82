using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Infrastructure.Analytics;

/// <summary>What the unsent files held at start-up: the lines to send, oldest first, and what the journal needs.</summary>
internal sealed record UnsentAtStart(List<byte[]> Lines, int LinesOnDisk, bool RewriteDue, string? LegacyToRemove);

/// <summary>
/// Reads the unsent events once at start-up: the journal, and the one-document file of earlier
/// versions, carried into the journal. Neither is read past what the kept events can take; a file
/// beyond that, or one that is not what it should be, is set aside and logged, never overwritten.
/// </summary>
internal static class UnsentJournalReader
{
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    public static UnsentAtStart Load(string journalPath, int maxEvents)
    {
        AtomicFile.SweepTemporaries(journalPath);
        long limit = AnalyticsSettings.MaxUnsentFileBytes(maxEvents);
        var lines = new List<byte[]>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        bool rewrite = false;
        int linesOnDisk = 0;
        if (ReadBounded(journalPath, limit) is { } journal) linesOnDisk = ReadLines(journal, journalPath, lines, ids, ref rewrite);

        string legacyPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(journalPath))!, AnalyticsSettings.LegacyUnsentEventsFileName);
        string? legacyToRemove = null;
        if (ReadBounded(legacyPath, limit) is { } legacy)
        {
            var carried = ReadLegacy(legacy, out string? fault);
            if (carried == null)
            {
                Log.Error("[UnsentJournalReader.Load] The earlier unsent-events file is damaged; its events are not sent (" + fault + "). Path: " +
                          legacyPath + ", setAsideTo: " + SetAside(legacyPath));
            }
            else
            {
                // A crash between filling the journal and removing the old file leaves both: what the journal has stays once.
                var fresh = carried.Where(e => e.Id == null || !ids.Contains(e.Id)).Select(e => e.Line).ToList();
                lines.InsertRange(0, fresh);
                rewrite = true;
                legacyToRemove = legacyPath;
                Log.Info("[UnsentJournalReader.Load] The earlier unsent-events file is carried into the journal. Events: " +
                         fresh.Count.ToString(CultureInfo.InvariantCulture) + ", path: " + legacyPath);
            }
        }
        if (lines.Count > maxEvents)
        {
            lines.RemoveRange(0, lines.Count - maxEvents);
            rewrite = true;
        }
        return new UnsentAtStart(lines, linesOnDisk, rewrite, legacyToRemove);
    }

    /// <summary>The file's bytes; null when it is missing, cannot be read or is beyond <paramref name="limit"/> (then set aside).</summary>
    private static byte[]? ReadBounded(string path, long limit)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long length = file.Length;
            if (length <= limit)
            {
                var bytes = new byte[length];
                int read = file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
                return read == bytes.Length ? bytes : bytes[..read];
            }
            file.Dispose();
            Log.Error("[UnsentJournalReader.Load] An unsent-events file is larger than the kept events can take; it is not read and its events " +
                      "are not sent. Size: " + length.ToString(CultureInfo.InvariantCulture) + " bytes, read at most: " + limit.ToString(CultureInfo.InvariantCulture) +
                      ", path: " + path + ", setAsideTo: " + SetAside(path));
            return null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[UnsentJournalReader.Load] An unsent-events file cannot be read; its events are not sent this run. Path: " + path +
                      ", error: " + e.Message + ", setAsideTo: " + SetAside(path));
            return null;
        }
    }

    /// <summary>Keeps every whole line; returns how many lines the file holds.</summary>
    private static int ReadLines(byte[] bytes, string path, List<byte[]> lines, HashSet<string> ids, ref bool rewrite)
    {
        var rest = bytes.AsSpan();
        if (rest.StartsWith(ByteOrderMark))
        {
            rest = rest[ByteOrderMark.Length..];
            rewrite = true;
        }
        int count = 0, damaged = 0;
        bool torn = false;
        while (!rest.IsEmpty)
        {
            int end = rest.IndexOf((byte)'\n');
            bool last = end < 0;
            var line = last ? rest : rest[..end];
            rest = last ? default : rest[(end + 1)..];
            // The next append must not join a line without its end.
            if (last) rewrite = true;
            if (line.EndsWith("\r"u8)) line = line[..^1];
            if (line.Trim((byte)' ').IsEmpty) continue;
            count++;
            if (JournalLine.TryRead(line, out string? id))
            {
                lines.Add(line.ToArray());
                if (id != null) ids.Add(id);
            }
            else if (last) torn = true;
            else damaged++;
        }
        if (torn)
            Log.Warning("[UnsentJournalReader.Load] The journal's last line was cut short (the game stopped while writing it); it is skipped, the rest kept. Path: " + path);
        if (damaged > 0)
        {
            rewrite = true;
            Log.Error("[UnsentJournalReader.Load] Lines of the unsent journal are damaged and are not sent; the other events are kept. Damaged: " +
                      damaged.ToString(CultureInfo.InvariantCulture) + ", path: " + path + ", copiedTo: " + CopyAside(path));
        }
        return count;
    }

    /// <summary>The events of an earlier one-document file with their ids; null with a reason when the file is damaged.</summary>
    internal static List<(string? Id, byte[] Line)>? ReadLegacy(byte[] bytes, out string? fault)
    {
        fault = null;
        var now = DateTime.UtcNow;
        try
        {
            var body = bytes.AsSpan();
            if (body.StartsWith(ByteOrderMark)) body = body[ByteOrderMark.Length..];
            string text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body);
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object ||
                !document.RootElement.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            {
                fault = "it holds no list of events";
                return null;
            }
            var result = new List<(string?, byte[])>();
            foreach (var item in events.EnumerateArray())
            {
                var line = JournalLine.FromLegacy(item, now, out string? id);
                if (line == null || line.Length > AnalyticsSettings.MaxEventBytes)
                {
                    fault = line == null ? "an event has no name" : "an event is larger than " + AnalyticsSettings.MaxEventBytes + " bytes";
                    return null;
                }
                result.Add((id, line));
            }
            return result;
        }
        catch (DecoderFallbackException)
        {
            fault = "it is not UTF-8 text";
            return null;
        }
        catch (JsonException e)
        {
            fault = "malformed JSON at line " + ((e.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
            return null;
        }
    }

    /// <summary>Moves the file to a name of its own beside it; says where, or why it could not.</summary>
    private static string SetAside(string path)
    {
        string aside = AsideName(path);
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(could not be moved: " + e.Message + ")";
        }
    }

    private static string CopyAside(string path)
    {
        string aside = AsideName(path);
        try
        {
            File.Copy(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(could not be copied: " + e.Message + ")";
        }
    }

    // An earlier damaged file keeps its name: a second one gets a fresh one instead of replacing it.
    private static string AsideName(string path)
    {
        string aside = path + ".damaged";
        if (!File.Exists(aside)) return aside;
        return aside + "-" + Guid.NewGuid().ToString("N")[..8];
    }
}
