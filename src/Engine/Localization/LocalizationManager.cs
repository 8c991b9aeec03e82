using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Texts of the interface by term, one JSON table per language in Data/Localization next to the
/// executable: <c>{ "language": "English", "code": "en", "terms": { "lb_level": "Level", ... } }</c>.
/// English is the reference: a term missing from the current language falls back to English, and a term
/// missing from both shows the term itself. Each missing term is logged once, so a screen that refreshes
/// every frame does not flood the log. Arguments are formatted with the invariant culture.
/// </summary>
public static class LocalizationManager
{
    public const string DefaultLanguage = "English";

    private static readonly Dictionary<string, Dictionary<string, string>> s_tables = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, string> s_codes = new(StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<string> s_reported = new();
    private static string s_current = DefaultLanguage;
    private static volatile bool s_loaded;
    // Tables load once however many threads ask first; the set of reported terms is written from any of them.
    private static readonly object s_gate = new();

    /// <summary>Raised after the current language changed, so shown texts can refresh.</summary>
    public static event Action? OnLocalizeEvent;

    /// <summary>Where the tables are read from on first use.</summary>
    public static string DataDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "Data", "Localization");

    public static string CurrentLanguage
    {
        get { EnsureLoaded(); return s_current; }
        set
        {
            EnsureLoaded();
            if (string.IsNullOrWhiteSpace(value) || !s_tables.ContainsKey(value))
            {
                Log.Error($"[LocalizationManager.CurrentLanguage] language: {value}, known: {string.Join(", ", s_tables.Keys)}. Add Data/Localization/{value}.json or pick a known language; keeping {s_current}.");
                return;
            }
            var name = Canonical(value);
            if (name == s_current) { Raise(); return; }
            s_current = name;
            Raise();
        }
    }

    /// <summary>The two-letter code of the current language ("en", "de").</summary>
    public static string CurrentLanguageCode => s_codes.TryGetValue(CurrentLanguage, out var c) ? c : "";

    public static IReadOnlyCollection<string> Languages { get { EnsureLoaded(); return s_tables.Keys; } }

    public static bool HasLanguage(string name) { EnsureLoaded(); return s_tables.ContainsKey(name); }

    /// <summary>The text of <paramref name="term"/> in the current language (see the class notes for the fallbacks).</summary>
    public static string GetTranslation(string term)
    {
        EnsureLoaded();
        if (string.IsNullOrEmpty(term)) return "";
        if (s_tables.TryGetValue(s_current, out var table) && table.TryGetValue(term, out var text)) return text;
        string? englishText = null;
        bool english = s_tables.TryGetValue(DefaultLanguage, out var en) && en.TryGetValue(term, out englishText);
        if (FirstReport(s_current + "\n" + term))
        {
            Log.Warning(english
                ? $"[LocalizationManager.GetTranslation] term: {term}, language: {s_current}. Missing in this language; showing the English text. Add it to {s_current}.json."
                : $"[LocalizationManager.GetTranslation] term: {term}, language: {s_current}. Missing in every table; showing the term. Add it to {DefaultLanguage}.json.");
        }
        return english ? englishText! : term;
    }

    /// <summary>The term's text with {0}, {1}... filled from <paramref name="args"/>; a broken pattern shows unformatted and is logged.</summary>
    public static string GetTranslation(string term, params object?[] args)
    {
        var pattern = GetTranslation(term);
        if (args.Length == 0) return pattern;
        try { return string.Format(CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException)
        {
            if (FirstReport("format\n" + s_current + "\n" + term))
                Log.Error($"[LocalizationManager.GetTranslation] term: {term}, language: {s_current}, text: {pattern}. The text's placeholders do not match {args.Length} argument(s); fix the table entry.");
            return pattern;
        }
    }

    public static bool TryGetTranslation(string term, out string text)
    {
        EnsureLoaded();
        text = "";
        return s_tables.TryGetValue(s_current, out var t) && t.TryGetValue(term, out text!);
    }

    // ---------------------------------------------------------------- loading

    /// <summary>Reads every *.json table of a folder, replacing what was loaded. Bad files are logged and skipped.</summary>
    public static void LoadFrom(string directory)
    {
        lock (s_gate) Load(directory);
        Raise();
    }

    private static void Load(string directory)
    {
        s_tables.Clear();
        s_codes.Clear();
        s_reported.Clear();
        if (!Directory.Exists(directory))
            Log.Error($"[LocalizationManager.LoadFrom] directory: {directory}. No localization folder; texts will show their terms. Check that Data/Localization is copied next to the executable.");
        else
        {
            foreach (var file in Directory.GetFiles(directory, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                try
                {
                    var (name, code, terms) = Parse(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file));
                    s_tables[name] = terms;
                    if (code.Length > 0) s_codes[name] = code;
                }
                // InvalidOperationException: a text that escapes half a surrogate pair, or bytes that are not UTF-8.
                catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
                {
                    Log.Error($"[LocalizationManager.LoadFrom] file: {file}, error: {e.Message}. Skipped this language; fix or remove the file.");
                }
            }
            if (!s_tables.ContainsKey(DefaultLanguage))
                Log.Error($"[LocalizationManager.LoadFrom] directory: {directory}. No {DefaultLanguage}.json; terms missing elsewhere will show as terms.");
        }
        if (!s_tables.ContainsKey(s_current)) s_current = s_tables.ContainsKey(DefaultLanguage) || s_tables.Count == 0 ? DefaultLanguage : s_tables.Keys.First();
        s_current = Canonical(s_current);
        s_loaded = true;
    }

    /// <summary>Adds or replaces one language from code (tests, tools).</summary>
    public static void SetLanguage(string name, IReadOnlyDictionary<string, string> terms, string code = "")
    {
        s_loaded = true;
        s_tables[name] = new Dictionary<string, string>(terms, StringComparer.Ordinal);
        if (code.Length > 0) s_codes[name] = code;
    }

    /// <summary>Forgets every table and the current language; the next use loads from <see cref="DataDirectory"/>.</summary>
    public static void Reset()
    {
        s_tables.Clear();
        s_codes.Clear();
        s_reported.Clear();
        s_current = DefaultLanguage;
        s_loaded = false;
    }

    internal static (string Name, string Code, Dictionary<string, string> Terms) Parse(string json, string fallbackName)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("terms", out var termsEl) || termsEl.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("expected an object with a \"terms\" object");
        string name = root.TryGetProperty("language", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } s ? s : fallbackName;
        string code = root.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() ?? "" : "";
        var terms = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in termsEl.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"term \"{p.Name}\" is not a text");
            terms[p.Name] = p.Value.GetString()!;
        }
        return (name, code, terms);
    }

    private static void EnsureLoaded()
    {
        if (s_loaded) return;
        lock (s_gate)
            if (!s_loaded) LoadFrom(DataDirectory);
    }

    private static bool FirstReport(string key)
    {
        lock (s_gate) return s_reported.Add(key);
    }

    private static string Canonical(string name)
    {
        foreach (var k in s_tables.Keys) if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return k;
        return name;
    }

    private static void Raise()
    {
        try { OnLocalizeEvent?.Invoke(); }
        catch (Exception e) { Log.Error($"[LocalizationManager.OnLocalizeEvent] error: {e.Message}"); Log.Exception(e); }
    }
}
