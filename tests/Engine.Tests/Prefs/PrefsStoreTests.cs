/*
 * Exercises PrefsStore against real files: saving and reopening, typed lookups, recovery from
 * damage, and writes that fail or are cut off. Most tests open a store on a temporary folder,
 * change it, then open a second store on the same folder, so what the second one answers must have
 * come from disk. Damaged files are written by hand before Open, which moves them to a *.corrupt
 * file and keeps what it can still read. Log lines are collected through the static Log.Captured,
 * set in the constructor and cleared in Dispose.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Prefs;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<(LogLevel Level, string Text)> _log = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with an empty log and its own
    /// folder.
    /// </summary>
    public PrefsStoreTests() => Log.Captured = _log;

    public void Dispose()
    {
        // The capture is static and would outlive this instance, so it has to be detached here.
        Log.Captured = null;
        _folder.Dispose();
    }

    private string PrefsPath => _folder.File(PrefsStore.FileName);

    [Fact]
    public void PrefsStore_KeepsEveryValue_AfterReopeningFromDisk()
    {
        var store = PrefsStore.Open(_folder.Path);
        store.SetInt("coins", -42);
        store.SetInt("max", int.MaxValue);
        store.SetString("name", "Zoë \"the\" ✓\n");
        store.SetString("empty", "");
        store.SetInt("switched", 1);
        // Setting a key with the other type replaces the old value, so the number 1 must be gone
        // after this.
        store.SetString("switched", "now a text");
        store.SetString("gone", "x");
        store.DeleteKey("gone");

        // No save call comes before this: each set or delete must already have reached the file.
        var reopened = PrefsStore.Open(_folder.Path);

        Assert.Equal(-42, reopened.GetInt("coins"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal("Zoë \"the\" ✓\n", reopened.GetString("name"));
        // A stored empty text is a value of its own: the key exists, and the default passed below
        // must not replace it.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal("now a text", reopened.GetString("switched"));
        // "switched" now holds a text, so asking for a number gives the caller's default, 7.
        Assert.Equal(7, reopened.GetInt("switched", 7));
        Assert.False(reopened.HasKey("gone"));
        Assert.DoesNotContain(_log, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void PrefsStore_IsEmptyOnDisk_AfterDeleteAll()
    {
        var store = PrefsStore.Open(_folder.Path);
        store.SetInt("a", 1);
        store.SetString("b", "2");

        store.DeleteAll();
        var reopened = PrefsStore.Open(_folder.Path);

        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
    }

    [Fact]
    public void PrefsStore_AnswersDefaults_WhenKeyIsMissingOrOfTheOtherType()
    {
        var store = PrefsStore.Open(_folder.Path);
        store.SetString("text", "5");

        // The text "5" is not parsed into a number; a key of the other type answers the default
        // just as a missing one does.
        Assert.Equal(3, store.GetInt("text", 3));
        Assert.Equal("d", store.GetString("missing", "d"));
        Assert.False(store.DeleteKey("missing"));
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
    }

    /// <summary>
    /// Contents from which no entry may survive. In the second one the file stops right after 12,
    /// which could be the start of a longer number, so coins must not be kept. 99999999999 is above
    /// int.MaxValue (2147483647).
    /// </summary>
    public static TheoryData<string> DamagedContents => new()
    {
        "",
        "{\"ints\":{\"coins\":12",
        "\0\0\0\0\0\0",
        "[1,2,3]",
        "{\"ints\":{\"coins\":\"12\"}}",
        "{\"ints\":{\"coins\":99999999999}}",
        "{\"strings\":{\"name\":7}}",
        "{\"ints\":[]}",
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void PrefsStore_StartsEmptyAndKeepsTheDamagedFileAside_WhenFileIsDamaged(string content)
    {
        TestLog.Expect("The preferences file was moved aside");
        File.WriteAllText(PrefsPath, content);

        var store = PrefsStore.Open(_folder.Path);

        Assert.False(store.HasKey("coins"));
        Assert.False(store.HasKey("name"));
        // Searched by pattern, so the test does not depend on the exact name given to the copy.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "*.corrupt"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text.Contains("damaged") && l.Text.Contains(aside));

        // The store stays usable after the damage: the next set writes a good file, and opening
        // that one must not move anything aside again.
        store.SetInt("coins", 3);
        Assert.Equal(3, PrefsStore.Open(_folder.Path).GetInt("coins"));
        Assert.Single(Directory.GetFiles(_folder.Path, "*.corrupt"));
    }

    /// <summary>
    /// Two numbers and two texts, so that when one entry is damaged its neighbour in the same
    /// section and the other section can still be checked.
    /// </summary>
    private const string Intact = "{\"version\":1,\"ints\":{\"coins\":12,\"gems\":5},\"strings\":{\"name\":\"Zoe\",\"weapon\":\"pistol\"}}";

    // Raw bytes one a character (Latin-1), so "\u00ff" below is the single byte 0xFF.
    public static TheoryData<string, string, string[]> PartlyReadableContents => new()
    {
        { "cut short by one byte", Intact[..^1], ["coins=12", "gems=5", "name=Zoe", "weapon=pistol"] },
        { "a byte of 0x80 and above in a value", Intact.Replace("Zoe", "Zo\u00e9"), ["coins=12", "gems=5", "weapon=pistol"] },
        { "an escaped lone surrogate", Intact.Replace("Zoe", "Zo\\ud800"), ["coins=12", "gems=5", "weapon=pistol"] },
        { "a text where a number belongs", Intact.Replace("\"coins\":12", "\"coins\":\"12\""), ["gems=5", "name=Zoe", "weapon=pistol"] },
        { "a number where a text belongs", Intact.Replace("\"Zoe\"", "7"), ["coins=12", "gems=5", "weapon=pistol"] },
        { "a number beyond 32 bits", Intact.Replace(":12,", ":99999999999,"), ["gems=5", "name=Zoe", "weapon=pistol"] },
        { "stray bytes after a value", Intact.Replace(":12,", ":12x\u0081,"), ["gems=5", "name=Zoe", "weapon=pistol"] },
        { "a lost closing quote", Intact.Replace("\"Zoe\"", "\"Zoe"), ["coins=12", "gems=5", "weapon=pistol"] },
        { "a broken section name", Intact.Replace("\"ints\"", "\"in\u00fcs\""), ["coins=12", "gems=5", "name=Zoe", "weapon=pistol"] },
        { "a control byte in a name", Intact.Replace("gems", "ge\u0001s"), ["coins=12", "name=Zoe", "weapon=pistol"] },
    };

    /// <summary>
    /// Damage costs only the entry it touches. With the closing quote of "Zoe" lost, the text runs
    /// on into the next quote, yet only name is dropped and weapon is still found. Even a broken
    /// section name keeps its entries, since coins and gems are still expected as numbers.
    /// </summary>
    [Theory]
    [MemberData(nameof(PartlyReadableContents))]
    public void PrefsStore_CarriesOverEveryEntryThatStillReads_WhenFileIsDamaged(string what, string content, string[] expected)
    {
        TestLog.Expect("The preferences file was moved aside");
        byte[] bytes = Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(PrefsPath, bytes);

        var store = PrefsStore.Open(_folder.Path);
        // Nothing is set between the two opens, so the first Open itself must have written the
        // rescued entries back to disk.
        var reopened = PrefsStore.Open(_folder.Path);

        Assert.Equal(expected, Entries(store));
        Assert.Equal(expected, Entries(reopened));
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "*.corrupt"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text.Contains($"{expected.Length} entries that still read were carried over"));
        // One error for both opens together: the second one must find an intact file. The case's
        // description is passed as the message so that a failure names its row.
        Assert.True(_log.Count(l => l.Level >= LogLevel.Error) == 1, what);
    }

    [Fact]
    public void PrefsStore_ReadsTheWholeFile_WhenAnEditorPutAByteOrderMarkInFront()
    {
        // The three leading bytes are the UTF-8 byte order mark. It must be skipped, not treated
        // as damage, so no copy is moved aside and no error is logged.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Intact)]);

        var store = PrefsStore.Open(_folder.Path);

        Assert.Equal(["coins=12", "gems=5", "name=Zoe", "weapon=pistol"], Entries(store));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt"));
        Assert.DoesNotContain(_log, l => l.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Lists the known keys that exist as "key=value", numbers through TryGetInt and the rest as
    /// text. The order is that of the array here, not of the file, so results compare directly with
    /// the expected rows.
    /// </summary>
    private static string[] Entries(PrefsStore store) =>
        new[] { "coins", "gems", "name", "weapon" }
            .Where(store.HasKey)
            .Select(k => store.TryGetInt(k, out int n) ? $"{k}={n}" : $"{k}={store.GetString(k)}")
            .ToArray();

    [Fact]
    public void PrefsStore_SetAside_KeepsTheOldFileAndStartsEmpty()
    {
        TestLog.Expect("The preferences file was moved aside");
        var store = PrefsStore.Open(_folder.Path);
        store.SetInt("coins", 300);

        // Here the file is intact and the caller asks for the move, giving a reason that must show
        // up in the log.
        string? aside = store.SetAside("its key is gone");

        Assert.Equal(0, store.Count);
        // Emptying the store does not write a new file; that happens with the next set, below.
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(300, ReadAside(aside!));
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text.Contains("its key is gone") && l.Text.Contains(aside!));
        store.SetInt("coins", 1);
        Assert.Equal(1, PrefsStore.Open(_folder.Path).GetInt("coins"));
    }

    /// <summary>
    /// Parses the JSON directly, because PrefsStore.Open takes a folder and would not look at a
    /// file under this name.
    /// </summary>
    private static int ReadAside(string aside) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(aside)).RootElement.GetProperty("ints").GetProperty("coins").GetInt32();

    [Fact]
    public void PrefsStore_KeepsEarlierDamagedCopies_WhenFileIsDamagedTwice()
    {
        TestLog.Expect("The preferences file was moved aside");
        File.WriteAllText(PrefsPath, "first damage");
        PrefsStore.Open(_folder.Path);
        File.WriteAllText(PrefsPath, "second damage");
        PrefsStore.Open(_folder.Path);

        // Both copies must exist, so the second move may not overwrite the first. Sorting the
        // contents makes the check independent of the order in which the files are listed.
        var asides = Directory.GetFiles(_folder.Path, "*.corrupt").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first damage", "second damage" }, asides);
    }

    [Fact]
    public void PrefsStore_ReadsTheLastCompleteSave_WhenAWriteWasKilledBeforeItsRename()
    {
        var store = PrefsStore.Open(_folder.Path);
        store.SetInt("coins", 10);
        // What a kill mid-write leaves: a half-written temporary next to the intact file.
        string temp = PrefsPath + ".abc12345.tmp";
        File.WriteAllBytes(temp, Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"coi"));

        // Opening must read the intact file, ignore the half-written one and also delete it,
        // without treating it as damage.
        var reopened = PrefsStore.Open(_folder.Path);

        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.False(File.Exists(temp));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt"));
    }

    [Fact]
    public void PrefsStore_LeavesNoTemporaryFiles_AfterWrites()
    {
        var store = PrefsStore.Open(_folder.Path);
        for (int i = 0; i < 20; i++) store.SetInt("n", i);

        // Comparing the whole listing with one path shows that 20 saves left exactly the
        // preferences file.
        Assert.Equal(new[] { PrefsPath }, Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void PrefsStore_LogsAndKeepsValuesInMemory_WhenTheFileCannotBeReplaced()
    {
        TestLog.Expect("Saving the preferences failed");
        // A folder where the file belongs makes every write fail without needing special permissions.
        Directory.CreateDirectory(PrefsPath);
        var store = PrefsStore.Open(_folder.Path);

        // The failed save must not throw: the value stays readable in memory and the failure only
        // shows in the log.
        store.SetInt("coins", 5);

        Assert.Equal(5, store.GetInt("coins"));
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text.Contains("Saving the preferences failed"));
        // GetFileSystemEntries also lists folders, so the blocking folder must be the sole entry
        // and the failed write may leave no temporary file.
        Assert.Equal(new[] { PrefsPath }, Directory.GetFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void PrefsStore_CreatesItsFolder_WhenMissing()
    {
        string nested = Path.Combine(_folder.Path, "a", "b");

        PrefsStore.Open(nested).SetString("k", "v");

        Assert.Equal("v", PrefsStore.Open(nested).GetString("k"));
    }

    [Fact]
    public void Prefs_UsesTheStoreOpenedOnAFolder_ForTheClassWideCalls()
    {
        // The Engine prefix is needed because plain Prefs means the namespace Engine.Tests.Prefs
        // here.
        Engine.Prefs.Open(_folder.Path);
        Engine.Prefs.SetInt("PrivacyPolicyShowed", 1);

        // A separate store reads the folder, which shows that the class-wide call reached the disk
        // and not just memory.
        Assert.Equal(1, PrefsStore.Open(_folder.Path).GetInt("PrivacyPolicyShowed"));
        Assert.True(Engine.Prefs.DeleteKey("PrivacyPolicyShowed"));
        Assert.False(PrefsStore.Open(_folder.Path).HasKey("PrivacyPolicyShowed"));
    }
}
