using System.Buffers;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The preferences file: {"version":1,"ints":{name:number},"strings":{name:text}}.
/// Reading is strict: anything else (bad JSON, a number outside 32 bits, a text where a number
/// belongs, a text that is not valid UTF-8 or UTF-16) makes the file count as damaged, and
/// <see cref="PrefsSalvage"/> then takes what still reads from it.
/// </summary>
internal static class PrefsFileFormat
{
    public const int Version = 1;

    private static readonly JsonWriterOptions s_writerOptions = new() { Indented = false, SkipValidation = true };

    public static void Write(IBufferWriter<byte> output, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        using var writer = new Utf8JsonWriter(output, s_writerOptions);
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartObject("ints");
        foreach (var (key, value) in ints) writer.WriteNumber(key, value);
        writer.WriteEndObject();
        writer.WriteStartObject("strings");
        foreach (var (key, value) in strings) writer.WriteString(key, value);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>Fills the two maps from <paramref name="bytes"/>; false with a short reason when damaged.</summary>
    public static bool TryRead(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, string> strings, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes.AsMemory(StartAfterByteOrderMark(bytes)));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("the top level is not an object", out problem);
            foreach (var section in root.EnumerateObject())
            {
                if (section.NameEquals("ints"))
                {
                    if (section.Value.ValueKind != JsonValueKind.Object) return Fail("\"ints\" is not an object", out problem);
                    foreach (var entry in section.Value.EnumerateObject())
                    {
                        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int value))
                            return Fail($"\"{entry.Name}\" is not a 32-bit integer", out problem);
                        if (!IsWritable(entry.Name)) return Fail($"\"{entry.Name}\" is not valid text", out problem);
                        ints[entry.Name] = value;
                    }
                }
                else if (section.NameEquals("strings"))
                {
                    if (section.Value.ValueKind != JsonValueKind.Object) return Fail("\"strings\" is not an object", out problem);
                    foreach (var entry in section.Value.EnumerateObject())
                    {
                        if (entry.Value.ValueKind != JsonValueKind.String)
                            return Fail($"\"{entry.Name}\" is not a text", out problem);
                        string text = entry.Value.GetString()!;
                        // A lone surrogate reads but could never be written back.
                        if (!IsWritable(text) || !IsWritable(entry.Name))
                            return Fail($"\"{entry.Name}\" is not valid text", out problem);
                        strings[entry.Name] = text;
                    }
                }
                // Anything else is a damaged name: ignoring it would drop its section without a word.
                else if (!section.NameEquals("version")) return Fail("an unknown section name", out problem);
            }
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            return Fail("not valid JSON: " + e.Message, out problem);
        }
        catch (InvalidOperationException e)
        {
            // Names or texts that are not valid UTF-8, or escape half a surrogate pair.
            return Fail("not valid text: " + e.Message, out problem);
        }
    }

    /// <summary>Where the JSON starts: after a UTF-8 byte-order mark that an editor may have put in front.</summary>
    public static int StartAfterByteOrderMark(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;

    private static readonly System.Text.UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>False for a text with a lone surrogate, which the writer refuses.</summary>
    public static bool IsWritable(string text)
    {
        try { s_strictUtf8.GetByteCount(text); return true; }
        catch (ArgumentException) { return false; }
    }

    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }
}
