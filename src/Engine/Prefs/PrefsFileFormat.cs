using System.Buffers;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The preferences file: {"version":1,"ints":{name:number},"strings":{name:text}}.
/// Reading is strict: anything else (bad JSON, a number outside 32 bits, a text where a number
/// belongs) makes the whole file count as damaged rather than half-read.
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
            using var doc = JsonDocument.Parse(bytes);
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
                        strings[entry.Name] = entry.Value.GetString()!;
                    }
                }
            }
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            return Fail("not valid JSON: " + e.Message, out problem);
        }
    }

    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }
}
