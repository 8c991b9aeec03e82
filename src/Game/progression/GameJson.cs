using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The one set of JSON options for everything the game stores or loads: public fields by their own
/// names, compact output, and quotes inside nested texts written as \" (the stored item lists hold
/// JSON texts inside JSON strings, and the default encoder would turn every quote into \u0022).
/// </summary>
public static class GameJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        NumberHandling = JsonNumberHandling.Strict,
        // A level listed twice would silently keep one row and move MaxLevel; better a clear error.
        AllowDuplicateProperties = false,
    };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Parses <paramref name="json"/>; empty text gives default, malformed text throws <see cref="JsonException"/>.</summary>
    public static T? Read<T>(string json) where T : class =>
        string.IsNullOrEmpty(json) ? null : JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>Where a parse failed, for error messages: "line 3, position 14 (path $.weapons)".</summary>
    public static string DescribePosition(JsonException e)
    {
        var where = e.LineNumber is long line
            ? $"line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}"
            : "an unknown position";
        return string.IsNullOrEmpty(e.Path) ? where : $"{where} (path {e.Path})";
    }
}

/// <summary>A shipped data document that cannot be used; the message names the document and the fault's place.</summary>
public sealed class DataDocumentException(string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>Parses a shipped document or throws naming it and the position of the fault.</summary>
    public static T Parse<T>(string documentName, string json) where T : class
    {
        try
        {
            return GameJson.Read<T>(json)
                ?? throw new DataDocumentException($"The data document '{documentName}' is empty. Restore it from the game's files.");
        }
        catch (JsonException e)
        {
            throw new DataDocumentException(
                $"The data document '{documentName}' is malformed at {GameJson.DescribePosition(e)}: {FirstLine(e.Message)} Fix the document and start again.", e);
        }
    }

    /// <summary>A document that parsed but breaks a rule of its own (a missing table, a repeated ID).</summary>
    public static DataDocumentException Invalid(string documentName, string fault) =>
        new($"The data document '{documentName}' is invalid: {fault} Fix the document and start again.");

    private static string FirstLine(string text)
    {
        int cut = text.IndexOf(". Path:", StringComparison.Ordinal);
        return cut > 0 ? text[..(cut + 1)] : text;
    }
}
