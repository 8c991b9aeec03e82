using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Infrastructure.Analytics;

/// <summary>
/// Journal lines as an OpenTelemetry logs export (OTLP over HTTP in its JSON form, an
/// ExportLogsServiceRequest): one resource for this game and device, one scope, one log record an
/// event. A record's body and event name are the event's name, its attributes the event's parameters
/// and its session. 64-bit numbers are JSON texts, as the protocol's JSON mapping wants.
/// </summary>
internal static class OtlpLogs
{
    public const string ServiceName = "holdfire";
    public const string ScopeName = "holdfire.analytics";
    public const int SeverityInfo = 9;

    /// <summary>Who sends: the game's version, the event service's environment, and this device.</summary>
    public sealed record Sender(string ServiceVersion, string Environment, string UserId);

    public static byte[] Encode(Sender sender, IReadOnlyList<byte[]> lines)
    {
        var buffer = new ArrayBufferWriter<byte>(512 + lines.Count * 512);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("resourceLogs");
            json.WriteStartObject();

            json.WriteStartObject("resource");
            json.WriteStartArray("attributes");
            Attribute(json, "service.name", ServiceName);
            Attribute(json, "service.version", sender.ServiceVersion);
            Attribute(json, "deployment.environment.name", sender.Environment);
            Attribute(json, "user.id", sender.UserId);
            json.WriteEndArray();
            json.WriteEndObject();

            json.WriteStartArray("scopeLogs");
            json.WriteStartObject();
            json.WriteStartObject("scope");
            json.WriteString("name", ScopeName);
            json.WriteEndObject();
            json.WriteStartArray("logRecords");
            foreach (var line in lines) WriteRecord(json, line);
            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndArray();

            json.WriteEndObject();
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>One record from a journal line; the lines were checked when they were read or written.</summary>
    private static void WriteRecord(Utf8JsonWriter json, byte[] line)
    {
        var reader = new Utf8JsonReader(line);
        reader.Read();
        long time = 0;
        string name = "", session = "";
        var parameters = default(Utf8JsonReader);
        bool hasParameters = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string property = reader.GetString()!;
            reader.Read();
            switch (property)
            {
                case "time": time = reader.GetInt64(); break;
                case "name": name = reader.GetString()!; break;
                case "session": session = reader.GetString()!; break;
                case "params":
                    parameters = reader;
                    hasParameters = true;
                    reader.Skip();
                    break;
                default: reader.Skip(); break;
            }
        }

        json.WriteStartObject();
        string nanos = time.ToString(CultureInfo.InvariantCulture);
        json.WriteString("timeUnixNano", nanos);
        json.WriteString("observedTimeUnixNano", nanos);
        json.WriteNumber("severityNumber", SeverityInfo);
        json.WriteString("eventName", name);
        json.WriteStartObject("body");
        json.WriteString("stringValue", name);
        json.WriteEndObject();
        json.WriteStartArray("attributes");
        if (hasParameters) WriteParameters(json, parameters);
        if (session.Length > 0) Attribute(json, "session.id", session);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteParameters(Utf8JsonWriter json, Utf8JsonReader reader)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reader.Read();
            json.WriteStartObject();
            json.WriteString("key", key);
            json.WriteStartObject("value");
            switch (reader.TokenType)
            {
                case JsonTokenType.String: json.WriteString("stringValue", reader.GetString()); break;
                case JsonTokenType.True or JsonTokenType.False: json.WriteBoolean("boolValue", reader.GetBoolean()); break;
                default:
                    if (reader.TryGetInt64(out long whole)) json.WriteString("intValue", whole.ToString(CultureInfo.InvariantCulture));
                    else json.WriteNumber("doubleValue", reader.GetDouble());
                    break;
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
    }

    private static void Attribute(Utf8JsonWriter json, string key, string value)
    {
        json.WriteStartObject();
        json.WriteString("key", key);
        json.WriteStartObject("value");
        json.WriteString("stringValue", value);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>
    /// The records a receiver turned away although it answered with success (the answer's
    /// partialSuccess); 0 when it names none or the head read is not such an answer.
    /// </summary>
    public static long Rejected(ReadOnlySpan<byte> answer, out string message)
    {
        message = "";
        try
        {
            using var document = JsonDocument.Parse(answer.ToArray());
            if (document.RootElement.ValueKind != JsonValueKind.Object ||
                !document.RootElement.TryGetProperty("partialSuccess", out var partial) || partial.ValueKind != JsonValueKind.Object)
                return 0;
            if (partial.TryGetProperty("errorMessage", out var text) && text.ValueKind == JsonValueKind.String) message = text.GetString() ?? "";
            if (!partial.TryGetProperty("rejectedLogRecords", out var count)) return 0;
            // 64-bit counts come as texts in this JSON, though some receivers write numbers.
            if (count.ValueKind == JsonValueKind.Number && count.TryGetInt64(out long n)) return n;
            if (count.ValueKind == JsonValueKind.String && long.TryParse(count.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out n)) return n;
            return 0;
        }
        catch (JsonException)
        {
            return 0;
        }
    }
}
