using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads what still reads from a damaged preferences file. The strict reader gives up on the first
/// fault; this one walks the bytes entry by entry: an entry is <c>"name":value</c> right after a
/// <c>{</c> or a <c>,</c>, and ends at the next <c>,</c> or <c>}</c>. An entry that does not parse
/// (cut short, a stray byte, a text where a number belongs, bytes that are not UTF-8) is dropped and
/// the walk starts again at the next separator after that entry's start, so one damaged entry costs
/// that entry and its neighbours stay. A raw <c>,"</c> or <c>{"</c> never occurs inside a written
/// text (quotes inside texts are escaped), which is what makes those two pairs safe places to restart.
/// </summary>
internal static class PrefsSalvage
{
    private enum Section { Unknown, Ints, Strings }

    /// <summary>Fills the maps with every entry that still reads; answers how many entries were dropped.</summary>
    public static int Read(ReadOnlySpan<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        var section = Section.Unknown;
        bool sawSection = false;
        int dropped = 0;
        int pos = 0;
        while (true)
        {
            int start = NextEntryStart(bytes, pos);
            if (start < 0) break;
            if (!TryEntry(bytes, start, out var name, out var kind, out int number, out var text, out int end))
            {
                // Past damage the walk no longer knows which section it is in; the values' own types decide.
                dropped++;
                section = Section.Unknown;
                pos = start;
                continue;
            }
            pos = end;
            switch (kind)
            {
                case JsonValueKind.Object:
                    sawSection = true;
                    section = name == "ints" ? Section.Ints : name == "strings" ? Section.Strings : Section.Unknown;
                    break;
                // The file's own version field, ahead of both sections.
                case JsonValueKind.Number when !sawSection && name == "version":
                    break;
                // A section header lost to damage leaves the value's own type to decide.
                case JsonValueKind.Number when section != Section.Strings:
                    if (strings.ContainsKey(name)) { dropped++; break; }
                    ints[name] = number;
                    break;
                case JsonValueKind.String when section != Section.Ints:
                    if (ints.ContainsKey(name)) { dropped++; break; }
                    strings[name] = text!;
                    break;
                default:
                    // A value of the wrong type for its section: mistyped, not to be reinterpreted.
                    dropped++;
                    break;
            }
            // A section ends at its closing brace, so a damaged name of the next one cannot pass its
            // entries off as this one's.
            if (kind != JsonValueKind.Object && bytes[end] == (byte)'}') section = Section.Unknown;
        }
        return dropped;
    }

    // The opening quote of the next entry name after position `from`: the byte after a '{' or ',' followed by '"'.
    private static int NextEntryStart(ReadOnlySpan<byte> bytes, int from)
    {
        for (int i = from; i + 1 < bytes.Length; i++)
            if ((bytes[i] == (byte)'{' || bytes[i] == (byte)',') && bytes[i + 1] == (byte)'"') return i + 1;
        return -1;
    }

    // One entry from its name's opening quote: a section header (kind Object, `end` at its '{'),
    // a 32-bit integer or a text, followed by ',' or '}' (`end` at that separator).
    private static bool TryEntry(ReadOnlySpan<byte> bytes, int start, out string name, out JsonValueKind kind,
        out int number, out string? text, out int end)
    {
        name = "";
        kind = JsonValueKind.Undefined;
        number = 0;
        text = null;
        end = start;
        if (!TryString(bytes, start, out var key, out int i)) return false;
        i = SkipSpace(bytes, i);
        if (i >= bytes.Length || bytes[i] != (byte)':') return false;
        i = SkipSpace(bytes, i + 1);
        if (i >= bytes.Length) return false;
        byte first = bytes[i];
        if (first == (byte)'{')
        {
            name = key;
            kind = JsonValueKind.Object;
            end = i;
            return true;
        }
        if (first == (byte)'"')
        {
            if (!TryString(bytes, i, out var value, out i)) return false;
            text = value;
            kind = JsonValueKind.String;
        }
        else if (first == (byte)'-' || (first >= (byte)'0' && first <= (byte)'9'))
        {
            int digitsFrom = i;
            if (first == (byte)'-') i++;
            while (i < bytes.Length && bytes[i] >= (byte)'0' && bytes[i] <= (byte)'9') i++;
            if (!int.TryParse(bytes[digitsFrom..i], System.Globalization.NumberStyles.AllowLeadingSign,
                    System.Globalization.CultureInfo.InvariantCulture, out number)) return false;
            kind = JsonValueKind.Number;
        }
        else return false;
        i = SkipSpace(bytes, i);
        if (i >= bytes.Length || (bytes[i] != (byte)',' && bytes[i] != (byte)'}')) return false;
        name = key;
        end = i;
        return true;
    }

    // A JSON text from its opening quote; `after` is the index past the closing quote. Texts that do
    // not decode to valid UTF-16 (bad UTF-8, lone surrogates, raw control bytes) are refused: they
    // could never be written back.
    private static bool TryString(ReadOnlySpan<byte> bytes, int quote, out string value, out int after)
    {
        value = "";
        after = quote;
        int i = quote + 1;
        while (i < bytes.Length && bytes[i] != (byte)'"')
            i += bytes[i] == (byte)'\\' ? 2 : 1;
        if (i >= bytes.Length) return false;
        after = i + 1;
        try
        {
            var reader = new Utf8JsonReader(bytes[quote..after]);
            if (!reader.Read() || reader.TokenType != JsonTokenType.String) return false;
            value = reader.GetString()!;
            return PrefsFileFormat.IsWritable(value);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    private static int SkipSpace(ReadOnlySpan<byte> bytes, int i)
    {
        while (i < bytes.Length && bytes[i] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') i++;
        return i;
    }
}
