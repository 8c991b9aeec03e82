/*
 * Checks how LocalizationManager loads JSON tables, picks a text for a term and tells labels about
 * a language change. Most tests write small tables into a temporary folder, call LoadFrom on it
 * and then compare the returned texts and the captured log lines. The manager and the log capture
 * are static, so the constructor and Dispose reset both around each test. The last test instead
 * reads the tables under src/Content and holds them against the English one.
 */
using Engine;

namespace Engine.Tests.Localization;

/// <summary>
/// xUnit runs tests of one collection one after another. That matters here because Log.Captured and
/// the loaded tables are shared by the whole process, and a parallel test would mix its lines and
/// languages into these.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so tables written by one case can't be
    /// loaded by the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "holdfire-loc-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Text)> _log = new();

    /// <summary>
    /// xUnit builds a new instance for every test case, each theory row included, so every case
    /// starts with an empty log list and a manager without tables left by an earlier one.
    /// </summary>
    public LocalizationTests()
    {
        Directory.CreateDirectory(_dir);
        Log.Captured = _log;
        LocalizationManager.Reset();
    }

    /// <summary>
    /// Undoes the static changes before the folder goes. The delete must be recursive because the
    /// tests leave their tables in it.
    /// </summary>
    public void Dispose()
    {
        Log.Captured = null;
        LocalizationManager.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    private void Write(string file, string json) => File.WriteAllText(Path.Combine(_dir, file), json);

    /// <summary>
    /// German lacks lb_equipped on purpose: the fallback test needs a term that only English has.
    /// Files must be written before LoadFrom, which reads the folder.
    /// </summary>
    private void WriteTwoLanguages()
    {
        Write("English.json", """{ "language": "English", "code": "en", "terms": { "lb_level": "Level", "lb_revive": "Revive? {0}", "lb_equipped": "Equipped" } }""");
        Write("German.json", """{ "language": "German", "code": "de", "terms": { "lb_level": "Stufe", "lb_revive": "Wiederbeleben? {0}" } }""");
        LocalizationManager.LoadFrom(_dir);
    }

    [Theory]
    [InlineData("English", "lb_level", "Level")]
    [InlineData("German", "lb_level", "Stufe")]
    [InlineData("German", "lb_equipped", "Equipped")]   // missing in German: the English text
    [InlineData("German", "lb_nowhere", "lb_nowhere")] // missing everywhere: the term itself
    public void GetTranslation_FallsBack_FromLanguageToEnglishToTheTerm(string language, string term, string expected)
    {
        WriteTwoLanguages();
        LocalizationManager.CurrentLanguage = language;
        Assert.Equal(expected, LocalizationManager.GetTranslation(term));
    }

    [Fact]
    public void MissingTerm_IsLoggedOnce_HoweverOftenItIsAsked()
    {
        WriteTwoLanguages();
        // Three lookups of the same unknown term must leave a single line that names it, so a
        // label asking again and again can't flood the log.
        for (int i = 0; i < 3; i++) LocalizationManager.GetTranslation("lb_nowhere");
        Assert.Single(_log, l => l.Text.Contains("lb_nowhere"));
    }

    [Theory]
    [InlineData("English", "Revive? 5")]
    [InlineData("German", "Wiederbeleben? 5")]
    public void GetTranslation_FillsTheCountdown_IntoLbRevive(string language, string expected)
    {
        WriteTwoLanguages();
        LocalizationManager.CurrentLanguage = language;
        Assert.Equal(expected, LocalizationManager.GetTranslation("lb_revive", 5));
    }

    [Fact]
    public void GetTranslation_ShowsTheText_WhenItsPlaceholdersDoNotFit()
    {
        TestLog.Expect("term: lb_broken");
        // With one argument only {0} can be filled, so {1} has no value and formatting fails. The
        // lookup must then return the raw text and log an error naming the term, not throw.
        Write("English.json", """{ "terms": { "lb_broken": "Wait {1}" } }""");
        LocalizationManager.LoadFrom(_dir);
        Assert.Equal("Wait {1}", LocalizationManager.GetTranslation("lb_broken", 3));
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text.Contains("lb_broken"));
    }

    [Fact]
    public void LoadFrom_SkipsADamagedTable_AndKeepsTheOthers()
    {
        TestLog.Expect("[LocalizationManager.LoadFrom] file:");
        Write("English.json", """{ "terms": { "lb_level": "Level" } }""");
        // The JSON breaks off inside a string, so it can't be parsed at all.
        Write("German.json", """{ "terms": { "lb_level": "Stu""");
        // Valid JSON, but the term's value is a number where a text is expected.
        Write("Russian.json", """{ "terms": { "lb_level": 3 } }""");
        // Half a surrogate pair, escaped, in a term and in the language's name.
        Write("French.json", """{ "terms": { "lb_level": "Niv\ud800eau" } }""");
        Write("Italian.json", """{ "language": "\udc00", "terms": { "lb_level": "Livello" } }""");
        // Bytes that are not UTF-8 read as replacement characters: the table still loads.
        File.WriteAllBytes(Path.Combine(_dir, "Polish.json"), [.. "{ \"terms\": { \"lb_level\": \"Poziom"u8, 0xFF, 0xC3, .. "\" } }"u8]);
        LocalizationManager.LoadFrom(_dir);

        // None of the loaded tables names its language, so the names come from the file names.
        // Order() sorts them, which keeps the check independent of load order.
        Assert.Equal(["English", "Polish"], LocalizationManager.Languages.Order());
        Assert.Equal("Level", LocalizationManager.GetTranslation("lb_level"));
        // One skip for each of German, Russian, French and Italian. Polish doesn't count, since
        // its bad bytes are replaced while reading.
        Assert.Equal(4, _log.Count(l => l.Level == LogLevel.Error && l.Text.Contains("Skipped")));
    }

    [Fact]
    public void LoadFrom_AMissingFolder_ShowsTermsAndSaysWhatToDo()
    {
        TestLog.Expect("No localization folder");
        LocalizationManager.LoadFrom(Path.Combine(_dir, "absent"));
        Assert.Equal("lb_level", LocalizationManager.GetTranslation("lb_level"));
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text.Contains("Data/Localization"));
    }

    [Fact]
    public void CurrentLanguage_KeepsItsValue_WhenAskedForAnUnknownOne()
    {
        TestLog.Expect("language: Klingon");
        WriteTwoLanguages();
        LocalizationManager.CurrentLanguage = "German";
        // The setter must ignore a name with no loaded table: both the language and its code stay
        // at the last good choice.
        LocalizationManager.CurrentLanguage = "Klingon";
        Assert.Equal("German", LocalizationManager.CurrentLanguage);
        Assert.Equal("de", LocalizationManager.CurrentLanguageCode);
    }

    [Fact]
    public void Localize_RefillsItsLabel_WhenTheLanguageChanges()
    {
        WriteTwoLanguages();
        var host = new HeadlessHost();
        var obj = new SceneObject("Level");
        var label = obj.AddComponent<UILabel>();
        obj.AddComponent<Localize>(l => l.Term = "lb_level");
        host.World.Spawn(obj);
        // Spawning alone fills the label. No language has been set yet, so this also shows that
        // English is the starting one.
        Assert.Equal("Level", label.Text);

        LocalizationManager.CurrentLanguage = "German";
        Assert.Equal("Stufe", label.Text);

        // A label switched off stops listening and catches up when it comes back.
        obj.SetActive(false);
        LocalizationManager.CurrentLanguage = "English";
        Assert.Equal("Stufe", label.Text);
        obj.SetActive(true);
        Assert.Equal("Level", label.Text);
    }

    // The shipped tables: every language has every English term, with the same placeholders.
    [Fact]
    public void ShippedTables_CoverEveryEnglishTerm_InEveryLanguage()
    {
        var dir = FindShippedTables();
        LocalizationManager.LoadFrom(dir);
        // Looked at right after loading, so a shipped table that is skipped or damaged fails here
        // before the terms are compared.
        Assert.DoesNotContain(_log, l => l.Level >= LogLevel.Error);
        Assert.True(LocalizationManager.Languages.Count >= 2);

        var english = LocalizationManager.Parse(File.ReadAllText(Path.Combine(dir, "English.json")), "English").Terms;
        // Terms that must exist in English. The loop below only compares other tables with
        // English, so a term missing from all of them would pass it unnoticed.
        string[] gameTerms = ["lb_revive", "lb_level", "lb_equipped", "lb_max_level", "lb_ads_not_ready", "lb_ads_timeout", "lb_final_location", "lb_ads_unavailable"];
        Assert.All(gameTerms, t => Assert.True(english.ContainsKey(t), t));
        Assert.Contains("{0}", english["lb_revive"]);

        foreach (var file in Directory.GetFiles(dir, "*.json"))
        {
            var terms = LocalizationManager.Parse(File.ReadAllText(file), "").Terms;
            foreach (var (term, text) in english)
            {
                Assert.True(terms.ContainsKey(term), $"{Path.GetFileName(file)} lacks {term}");
                // Compares only whether {0} occurs, in both directions: a translation may neither
                // lose the placeholder nor add one English lacks.
                Assert.Equal(text.Contains("{0}"), terms[term].Contains("{0}"));
            }
        }
    }

    private static string FindShippedTables()
    {
        // Climbs from the test's output folder towards the drive root until the content folder
        // appears below one of the parents. Parent is null at the root, which ends the loop and
        // leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "src", "Content", "Data", "Localization");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/Content/Data/Localization not found above the test folder.");
    }
}
