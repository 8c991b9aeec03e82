using System.Text.Json;

namespace Game.Tests.Analytics;

/// <summary>
/// What a receiver of OpenTelemetry logs (OTLP/HTTP, JSON) reads from a body: the resource's
/// attributes and each record's name, time and attributes, every value shown as "type:value"
/// ("int:2", "string:pistol"). Reading fails the test when the body is not of that shape.
/// </summary>
internal sealed record OtlpReceived(Dictionary<string, string> Resource, string Scope, List<OtlpReceived.Record> Records)
{
    public sealed record Record(string Name, string EventName, ulong TimeUnixNano, int Severity, Dictionary<string, string> Attributes)
    {
        /// <summary>Name(key: value, …) of the event's own parameters, the session left out.</summary>
        public override string ToString() =>
            Name + "(" + string.Join(", ", Attributes.Where(a => a.Key != "session.id").Select(a => a.Key + ": " + a.Value)) + ")";
    }

    public static OtlpReceived Decode(string body)
    {
        using var document = JsonDocument.Parse(body);
        var resourceLogs = Assert.Single(document.RootElement.GetProperty("resourceLogs").EnumerateArray());
        var resource = Attributes(resourceLogs.GetProperty("resource").GetProperty("attributes"));
        var scopeLogs = Assert.Single(resourceLogs.GetProperty("scopeLogs").EnumerateArray());
        var records = scopeLogs.GetProperty("logRecords").EnumerateArray().Select(r =>
        {
            // 64-bit integers travel as JSON texts.
            ulong time = ulong.Parse(r.GetProperty("timeUnixNano").GetString()!);
            Assert.Equal(r.GetProperty("timeUnixNano").GetString(), r.GetProperty("observedTimeUnixNano").GetString());
            return new Record(r.GetProperty("body").GetProperty("stringValue").GetString()!, r.GetProperty("eventName").GetString()!, time,
                r.GetProperty("severityNumber").GetInt32(), Attributes(r.GetProperty("attributes")));
        }).ToList();
        return new OtlpReceived(resource, scopeLogs.GetProperty("scope").GetProperty("name").GetString()!, records);
    }

    private static Dictionary<string, string> Attributes(JsonElement list)
    {
        var result = new Dictionary<string, string>();
        foreach (var pair in list.EnumerateArray())
        {
            var value = Assert.Single(pair.GetProperty("value").EnumerateObject());
            result.Add(pair.GetProperty("key").GetString()!, value.Name switch
            {
                "stringValue" => "string:" + value.Value.GetString(),
                "intValue" => "int:" + long.Parse(value.Value.GetString()!),
                "doubleValue" => "double:" + value.Value.GetDouble().ToString(System.Globalization.CultureInfo.InvariantCulture),
                "boolValue" => "bool:" + (value.Value.GetBoolean() ? "true" : "false"),
                _ => throw new Xunit.Sdk.XunitException("an AnyValue of an unknown kind: " + value.Name),
            });
        }
        return result;
    }
}
