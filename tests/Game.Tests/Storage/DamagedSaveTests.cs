using System.Text.Json;
using CsCheck;
using Engine;
using Game.Tests.Shell;
using Harrowen.Storing;
using Infrastructure.Storage;
using Xunit.Abstractions;

namespace Game.Tests.Storage;

/// <summary>
/// Saves as players have them: one written by today's game (kept byte for byte in Fixtures), and
/// thousands of randomly damaged copies of a fuller one. Whatever the bytes, the store opens, the
/// start-up reaches the main menu, and an entry whose bytes the damage did not reach keeps its value.
/// </summary>
public sealed class DamagedSaveTests(ITestOutputHelper output) : StorageFixture
{
    private string Marker => Path.Combine(Folder, StorageSettings.FirstRunMarkerFileName);

    [Fact]
    public void SaveOfToday_OpensWithEveryValue_ThroughTheRealStartUp()
    {
        CopyFixture("SaveOf2026");

        var host = HeadlessStart.Boot(Folder, () => { });
        Assert.True(host.StepUntil(() => Loader.IsDone && Game.Tests.Analytics.RecordingAnalytics.Current.Of("flurry").Contains("Session_start"), 300));

        Assert.Equal(300, ItemsManager.instance!.GetItemCount(ItemsManager.CoinsID));
        Assert.Equal(3, PlayerStats.CurrentLevel);
        Assert.Single(EquipmentManager.instance!.equipment[SlotType.Weapon]);
        Assert.DoesNotContain("First_open", Game.Tests.Analytics.RecordingAnalytics.Current.Of("flurry"));
        Assert.Equal(1, Engine.Prefs.GetInt("PrivacyPolicyShowed"));
        Assert.Empty(Directory.GetFiles(Folder, "*.corrupt"));
        Assert.DoesNotContain(LogLines, l => l.Level >= LogLevel.Error);
    }

    // ------------------------------------------------------------ whole-file damage

    /// <summary>How a whole save is damaged, what still reads after it, and what the log must say.</summary>
    public sealed record WholeDamage(string What, Action<string, string> Apply, bool SealedKept, bool PlainKept, bool Writable, string Message)
    {
        public override string ToString() => What;
    }

    private static void Fill(string file, Func<int, byte> at)
    {
        var bytes = File.ReadAllBytes(file);
        for (int i = 0; i < bytes.Length; i++) bytes[i] = at(i);
        File.WriteAllBytes(file, bytes);
    }

    public static TheoryData<WholeDamage> WholeDamages => new()
    {
        new("cut in half", (prefs, _) => File.WriteAllBytes(prefs, File.ReadAllBytes(prefs)[..(int)(new FileInfo(prefs).Length / 2)]),
            SealedKept: false, PlainKept: true, Writable: true, "The preferences file was moved aside"),
        new("zeroed", (prefs, _) => Fill(prefs, _ => 0), SealedKept: false, PlainKept: false, Writable: true, "The preferences file was moved aside"),
        new("noise", (prefs, _) => { var r = new Random(7); Fill(prefs, _ => (byte)r.Next(256)); },
            SealedKept: false, PlainKept: false, Writable: true, "The preferences file was moved aside"),
        new("the save of another installation", (_, marker) => File.WriteAllText(marker, "1766000000000"),
            SealedKept: false, PlainKept: true, Writable: true, "come from different installations"),
        new("a folder in place of the save", (prefs, _) => { File.Delete(prefs); Directory.CreateDirectory(prefs); },
            SealedKept: false, PlainKept: false, Writable: false, "Saving the preferences failed"),
        new("a folder in place of the first-run marker", (_, marker) => { File.Delete(marker); Directory.CreateDirectory(marker); },
            SealedKept: false, PlainKept: true, Writable: true, "A folder stands where the first-run marker belongs"),
    };

    [Theory]
    [MemberData(nameof(WholeDamages))]
    public void WholeSaveDamage_StartsWithDefaultsForWhatIsLost_KeepsTheRest_AndPlayGoesOn(WholeDamage damage)
    {
        TestLog.Expect(damage.Message);
        TestLog.Expect("The preferences file was moved aside");
        TestLog.Expect("The stored value is damaged");
        TestLog.Expect("does not open with this installation's key");
        TestLog.Expect("Saving the preferences failed");
        TestLog.Expect("does not name exactly one owned weapon");
        CopyFixture("SaveOf2026");
        damage.Apply(PrefsFile, Marker);

        var host = HeadlessStart.Boot(Folder, () => { });
        Assert.True(host.StepUntil(() => Loader.IsDone, 300), "the start-up did not reach the main menu");

        var items = ItemsManager.instance!;
        Assert.Equal(damage.SealedKept ? 300 : 0, items.GetItemCount(ItemsManager.CoinsID));
        Assert.Equal(damage.PlainKept ? 1 : 0, Engine.Prefs.GetInt("PrivacyPolicyShowed"));
        Assert.Contains(LogLines, l => l.Level >= LogLevel.Error && l.Text.Contains(damage.Message));
        Assert.DoesNotContain(LogLines, l => l.Level == LogLevel.Exception);

        // Play goes on: coins earned now are kept across the next start when the folder can be written.
        int before = items.GetItemCount(ItemsManager.CoinsID);
        items.AddItem(ItemsManager.CreateItem(ItemsManager.CoinsID, ItemType.Currency, 25), save: true);
        host.Dispose();
        host = HeadlessStart.Boot(Folder, () => { });
        Assert.True(host.StepUntil(() => Loader.IsDone, 300), "the second start did not reach the main menu");
        Assert.Equal(damage.Writable ? before + 25 : 0, ItemsManager.instance!.GetItemCount(ItemsManager.CoinsID));
        // Whatever was damaged is kept for a look, never deleted.
        if (damage.Message.Contains("moved aside")) Assert.NotEmpty(Directory.GetFiles(Folder, "*.corrupt"));
        host.Dispose();
    }

    // ------------------------------------------------------------ damaged copies

    /// <summary>A logical entry; a plain one sits in the file as it is, with no seal to tell a changed value.</summary>
    private sealed record Entry(string Name, bool IsInt, int Number, string Text, bool Plain = false);

    /// <summary>One raw entry of the file: its stored name and the bytes from the separator before it to the one after.</summary>
    private readonly record struct Span(string StoredName, int SeparatorBefore, int SeparatorAfter);

    private enum Damage { BitFlip, HighByte, Insertion, Truncation }

    private static readonly Entry[] Extra =
    [
        new("Coins earned", true, 123456, ""),
        new("Negative", true, -7, ""),
        new("Largest", true, int.MaxValue, ""),
        new("Quotes and commas", false, 0, "{\"list\":[{\"ID\":\"pistol\",\"count\":1},{\"ID\":\"coins\",\"count\":300}]}"),
        new("Backslashes", false, 0, "C:\\games\\\",\"holdfire"),
        new("Unicode", false, 0, "Zoë ✓ ünïcödé 🎯"),
        new("Empty", false, 0, ""),
        new("Ads.LastTimeUserEarnedReward", false, 0, "2026-12-24T12:00:00.0000000Z"),
    ];

    /// <summary>
    /// A save of today's game with entries of every shape (the one above after a run, plus <see cref="Extra"/>
    /// and a plain "PlayerName", written through Storage and kept byte for byte so every run damages the same
    /// bytes), with the spans of its raw entries and every logical entry as it reads before any damage.
    /// </summary>
    private (byte[] Bytes, List<Span> Spans, List<(Entry Entry, string StoredName)> Entries, byte[] Key) BuildSave()
    {
        CopyFixture("FullerSave");
        var key = StoringHelpers.DeriveMasterKeyFromInstallTimeOrFallback();
        Restart(key);

        var encoder = new KeyEncoder(DeterministicEncryption.Create(key));
        var entries = new List<(Entry, string)>();
        foreach (var e in Extra) entries.Add((e, encoder.Encode(e.Name, e.IsInt ? EncryptedPrefs.Int32TypeCode : EncryptedPrefs.StringTypeCode)));
        entries.Add((new Entry(PlayerStats.PlayerLevelKey, true, 3, ""), encoder.Encode(PlayerStats.PlayerLevelKey, EncryptedPrefs.Int32TypeCode)));
        entries.Add((new Entry(GlobalGameController.FIRST_OPEN, true, 0, ""), encoder.Encode(GlobalGameController.FIRST_OPEN, EncryptedPrefs.Int32TypeCode)));
        foreach (var (name, value) in new[] { "Items_Currency", "Items_Weapon", EquipmentManager.EquipmentKey }.Select(n => (n, Storage.GetStringOrEmpty(n))))
            entries.Add((new Entry(name, false, 0, value), encoder.Encode(name, EncryptedPrefs.StringTypeCode)));
        entries.Add((new Entry("PrivacyPolicyShowed", true, 1, "", Plain: true), "PrivacyPolicyShowed"));
        entries.Add((new Entry("PlayerName", false, 0, "Plain \"name\", kept as it is", Plain: true), "PlayerName"));
        foreach (var (entry, _) in entries) Assert.True(Reads(entry), entry.Name);
        Assert.Contains("\\\"count\\\":300", Storage.GetStringOrEmpty("Items_Currency"));

        var bytes = File.ReadAllBytes(PrefsFile);
        return (bytes, SpansOf(bytes), entries, key);
    }

    // The file is written compactly, so a name's opening quote follows its separator and the value ends at the next one.
    private static List<Span> SpansOf(byte[] bytes)
    {
        var spans = new List<Span>();
        var reader = new Utf8JsonReader(bytes);
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 2) continue;
            string name = reader.GetString()!;
            int before = (int)reader.TokenStartIndex - 1;
            reader.Read();
            spans.Add(new Span(name, before, (int)reader.BytesConsumed));
        }
        return spans;
    }

    /// <summary>One damage at a place of the intact file: the bit it flips, the byte it writes, or the bytes it inserts.</summary>
    private sealed record Hit(Damage Kind, int At, int Bit, byte High, byte[] Inserted)
    {
        public override string ToString() => Kind switch
        {
            Damage.BitFlip => $"bit {Bit} flipped at {At}",
            Damage.HighByte => $"0x{High:x2} written at {At}",
            Damage.Insertion => $"{Convert.ToHexString(Inserted)} inserted at {At}",
            _ => $"cut at {At}",
        };
    }

    /// <summary>One to three damages anywhere in a file of <paramref name="length"/> bytes.</summary>
    private static Gen<Hit[]> Damages(int length) =>
        Gen.Select(Gen.Enum<Damage>(), Gen.Int[0, length - 1], Gen.Int[0, 7], Gen.Byte[0x80, 0xff], Gen.Byte.Array[1, 4],
            (kind, at, bit, high, inserted) => new Hit(kind, at, bit, high, inserted)).Array[1, 3];

    private static byte[] Apply(byte[] intact, Hit[] hits)
    {
        var list = new List<byte>(intact);
        // Applied from the end backwards, so every position stays the one in the intact file.
        // At one position: changed bytes first, then the cut, then what is inserted before it.
        foreach (var hit in hits.OrderByDescending(d => d.At).ThenBy(d => d.Kind switch { Damage.Insertion => 2, Damage.Truncation => 1, _ => 0 }))
        {
            switch (hit.Kind)
            {
                case Damage.BitFlip: list[hit.At] ^= (byte)(1 << hit.Bit); break;
                case Damage.HighByte: list[hit.At] = hit.High; break;
                case Damage.Insertion: list.InsertRange(hit.At, hit.Inserted); break;
                case Damage.Truncation: list.RemoveRange(hit.At, list.Count - hit.At); break;
            }
        }
        return list.ToArray();
    }

    private static bool Touches(Span span, Hit damage) => damage.Kind switch
    {
        Damage.Truncation => span.SeparatorAfter >= damage.At,
        Damage.Insertion => damage.At > span.SeparatorBefore && damage.At <= span.SeparatorAfter,
        _ => damage.At >= span.SeparatorBefore && damage.At <= span.SeparatorAfter,
    };

    // The damaged copies are drawn by CsCheck: a failure is shrunk to the fewest, smallest damages that
    // still fail and printed with its seed (CsCheck_Seed=<seed> dotnet test ... replays it). One thread:
    // every copy is opened by the one world and folder of this test.
    [Fact]
    public void DamagedSaves_AlwaysOpen_AndKeepEveryEntryTheDamageDidNotReach()
    {
        TestLog.Expect("The preferences file was moved aside");
        TestLog.Expect("The stored value is damaged");
        TestLog.Expect("does not open with this installation's key");
        const int Files = 3000;
        var (intact, spans, entries, key) = BuildSave();
        int files = 0, untouchedTotal = 0, touchedTotal = 0, touchedKept = 0, filesKeepingAll = 0, keptTotal = 0;
        var single = new Dictionary<Damage, (int Files, int Kept)>();

        Damages(intact.Length).Sample(done =>
        {
            foreach (var aside in Directory.GetFiles(Folder, "*.corrupt")) File.Delete(aside);
            File.WriteAllBytes(PrefsFile, Apply(intact, done));
            LogLines.Clear();

            Restart(key);

            int kept = 0;
            foreach (var (entry, storedName) in entries)
            {
                bool touched = spans.Where(s => s.StoredName == storedName).Any(s => done.Any(d => Touches(s, d)));
                bool reads = Reads(entry);
                // Damage may cost a sealed entry, never change it: a value that reads is the one written.
                if (!entry.Plain) Assert.True(reads || IsAbsent(entry), $"{entry.Name} reads a value it was never given");
                if (!touched) Assert.True(reads, $"{entry.Name} was not touched but is lost");
                if (touched) { touchedTotal++; if (reads) touchedKept++; }
                else untouchedTotal++;
                if (reads) kept++;
            }
            Assert.DoesNotContain(LogLines, l => l.Level == LogLevel.Exception);
            files++;
            keptTotal += kept;
            if (kept == entries.Count) filesKeepingAll++;
            if (done.Length == 1)
            {
                var (ofKind, keptOfKind) = single.GetValueOrDefault(done[0].Kind);
                single[done[0].Kind] = (ofKind + 1, keptOfKind + kept);
            }
        }, iter: Files, threads: 1);

        output.WriteLine($"{files} damaged saves of {entries.Count} entries each ({intact.Length} bytes): " +
                         $"{keptTotal} of {files * entries.Count} entries kept ({100.0 * keptTotal / (files * entries.Count):F1}%); " +
                         $"{untouchedTotal} of {untouchedTotal} untouched entries kept; {touchedKept} of {touchedTotal} touched entries still read; " +
                         $"{filesKeepingAll} files kept every entry. With one damage: " +
                         string.Join("; ", single.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value.Files} files kept {p.Value.Kept} of {p.Value.Files * entries.Count}")));
    }

    private static bool Reads(Entry entry) => (entry.Plain, entry.IsInt) switch
    {
        (true, true) => Engine.Prefs.TryGetInt(entry.Name, out int n) && n == entry.Number,
        (true, false) => Engine.Prefs.TryGetString(entry.Name, out var t) && t == entry.Text,
        (false, true) => Storage.TryGetInt32(entry.Name, out int n) && n == entry.Number,
        (false, false) => Storage.TryGetString(entry.Name, out var t) && t == entry.Text,
    };

    private static bool IsAbsent(Entry entry) => entry.IsInt ? !Storage.TryGetInt32(entry.Name, out _) : !Storage.TryGetString(entry.Name, out _);

    [Fact]
    public void DamagedSaves_AlwaysReachTheMainMenu_OnAHeadlessStart()
    {
        TestLog.Expect("The preferences file was moved aside");
        TestLog.Expect("The stored value is damaged");
        TestLog.Expect("does not open with this installation's key");
        TestLog.Expect("does not name exactly one owned weapon");
        const int Files = 120;
        var (intact, _, _, _) = BuildSave();

        Damages(intact.Length).Sample(done =>
        {
            File.WriteAllBytes(PrefsFile, Apply(intact, done));
            bool mainMenu = false;

            using var host = HeadlessStart.Boot(Folder, () => mainMenu = true);

            Assert.True(host.StepUntil(() => mainMenu && Loader.IsDone, 300), "start-up stopped");
            Assert.NotNull(ItemsManager.instance);
            Assert.DoesNotContain(LogLines, l => l.Level == LogLevel.Exception);
            Assert.True(File.Exists(Marker));
        }, iter: Files, threads: 1);
    }
}
