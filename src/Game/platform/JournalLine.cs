using System.Buffers;
using System.Text.Json;

namespace Infrastructure.Analytics;

/// <summary>An event waiting for its upload: its place in this run's order and its journal line (UTF-8 JSON, no newline).</summary>
internal readonly record struct UnsentEvent(long Seq, byte[] Line);

/// <summary>
/// One event as a line of the unsent journal:
/// <c>{"id":"…","time":&lt;Unix nanoseconds&gt;,"session":"…","name":"enterLevel","params":{"levelNum":2,"weaponID":"pistol"}}</c>.
/// Parameter values are texts, numbers or true/false. The id lets a journal recognise events it already holds.
/// </summary>
internal static class JournalLine
{
    public static long UnixNanoseconds(DateTime utc) => (utc.Ticks - DateTime.UnixEpoch.Ticks) * 100;

    /// <summary>Writes one line for <paramref name="gameEvent"/> into <paramref name="json"/> (reset by the caller).</summary>
    public static void Write(Utf8JsonWriter json, GameEvent gameEvent, long timeUnixNano, string sessionId)
    {
        json.WriteStartObject();
        json.WriteString("id", Guid.NewGuid());
        json.WriteNumber("time", timeUnixNano);
        json.WriteString("session", sessionId);
        json.WriteString("name", gameEvent.Name);
        json.WriteStartObject("params");
        foreach (var p in gameEvent.Parameters)
        {
            if (p.IsText) json.WriteString(p.Name, p.Text);
            else json.WriteNumber(p.Name, p.Number);
        }
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>
    /// True when <paramref name="line"/> is one whole event: an object with a text "name", a numeric
    /// "time", texts for "id" and "session" when present, and "params" holding only texts, numbers and
    /// true/false. A line cut short by a crash, or anything else, is false.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> line, out string? id)
    {
        id = null;
        if (line.Length == 0 || line.Length > AnalyticsSettings.MaxEventBytes) return false;
        try
        {
            var reader = new Utf8JsonReader(line);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            bool named = false, timed = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string property = reader.GetString()!;
                reader.Read();
                switch (property)
                {
                    case "name": named = reader.TokenType == JsonTokenType.String; break;
                    case "time": timed = reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out _); break;
                    case "id" or "session":
                        if (reader.TokenType != JsonTokenType.String) return false;
                        if (property == "id") id = reader.GetString();
                        break;
                    case "params":
                        if (!ReadParams(ref reader)) return false;
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
            // The object closed and nothing follows it.
            return named && timed && reader.TokenType == JsonTokenType.EndObject && !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool ReadParams(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject) return false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            reader.Read();
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False)) return false;
        }
        return reader.TokenType == JsonTokenType.EndObject;
    }

    /// <summary>
    /// A line for an event of the earlier one-document file (eventName, eventTimestamp, eventUUID,
    /// sessionID, eventParams); null when it has no name. Values other than texts, numbers and
    /// true/false are kept as their JSON text.
    /// </summary>
    public static byte[]? FromLegacy(JsonElement item, DateTime fallbackUtc, out string? id)
    {
        id = null;
        if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("eventName", out var name) || name.ValueKind != JsonValueKind.String)
            return null;
        id = Text(item, "eventUUID");
        var time = DateTime.TryParseExact(Text(item, "eventTimestamp"), "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var t) ? t : fallbackUtc;

        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("id", id ?? Guid.NewGuid().ToString());
            json.WriteNumber("time", UnixNanoseconds(time));
            json.WriteString("session", Text(item, "sessionID") ?? "");
            json.WriteString("name", name.GetString());
            json.WriteStartObject("params");
            if (item.TryGetProperty("eventParams", out var parameters) && parameters.ValueKind == JsonValueKind.Object)
                foreach (var p in parameters.EnumerateObject())
                {
                    if (p.Value.ValueKind is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False or JsonValueKind.String) p.WriteTo(json);
                    else json.WriteString(p.Name, p.Value.GetRawText());
                }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static string? Text(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
