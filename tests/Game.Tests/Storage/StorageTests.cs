/*
 * Checks the encrypted storage against a real preferences file in a temporary folder. A new world
 * starts with no key installed, so most tests first call EncryptedPrefs.TrySetShared, or Restart,
 * which also reopens the store. They write through Storage and then look beneath it: RawTexts
 * parses the file, and Engine.Prefs together with a KeyEncoder on the same key plants swapped or
 * damaged entries. The captured LogLines are part of the checked behaviour, and errors a test
 * causes on purpose are announced to TestLog.Expect beforehand.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using Harrowen.Storing;
using Infrastructure.Storage;

namespace Game.Tests.Storage;

public sealed class StorageTests : StorageFixture
{
    /// <summary>
    /// Both keys have exactly the 32 bytes that are required (0 to 31 and 100 to 131) and differ at
    /// every position, so a value sealed under one cannot pass for the other's.
    /// </summary>
    private static readonly byte[] KeyA = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
    private static readonly byte[] KeyB = Enumerable.Range(100, 32).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Without an installed key the storage neither throws nor writes: each of the four calls
    /// leaves one warning, compared below in call order.
    /// </summary>
    [Fact]
    public void Storage_ReadsDefaultsAndKeepsNothing_BeforeStartUpInstallsIt()
    {
        // Had this write been kept, the next read would give 7 instead of its default of 1.
        Storage.SetInt32("PlayerLevel", 7);
        int level = Storage.GetInt32OrDefault("PlayerLevel", 1);
        bool contains = Storage.ContainsString("Equipment");
        bool removed = Storage.RemoveString("Equipment");

        Assert.Equal(1, level);
        Assert.False(contains);
        Assert.False(removed);
        Assert.False(File.Exists(PrefsFile));
        Assert.Equal(new[]
        {
            "[IMap.set_Item] The map is not initialized. Key: PlayerLevel",
            "[IMap.TryGetValue] The map is not initialized. Key: PlayerLevel",
            "[IMap.ContainsKey] The map is not initialized. Key: Equipment",
            "[IMap.Remove] The map is not initialized. Key: Equipment",
        }, LogLines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text));
    }

    /// <summary>
    /// The level is read too early on purpose: a default of 1 remembered from that read would hide
    /// the stored 3 later on.
    /// </summary>
    [Fact]
    public void PlayerLevel_ReadBeforeStartUpInstallsTheStorage_IsTheStoredOneAfterwards()
    {
        // The fixture's constructor opened the store on an empty folder, so it has to be opened
        // again after the copy to load the save.
        CopyFixture("SaveOf2026");
        Engine.Prefs.Open(Folder);
        Assert.Equal(1, PlayerStats.CurrentLevel);

        // Level 3 comes back only if the key derived here is the one the save was sealed with.
        EncryptedPrefs.TrySetShared(StoringHelpers.DeriveMasterKeyFromInstallTimeOrFallback());

        Assert.Equal(3, PlayerStats.CurrentLevel);
    }

    /// <summary>
    /// The two refusals differ: a key of 31 bytes, one too few, raises, while a valid key that
    /// comes second is answered with false.
    /// </summary>
    [Fact]
    public void TrySetShared_RefusesShortKeyAndSecondCall_KeepingTheFirstKey()
    {
        Assert.Throws<ArgumentException>(() => EncryptedPrefs.TrySetShared(new byte[31]));
        // The failed call must leave Shared as it was before any installation, or the valid key
        // below could not be installed.
        Assert.Same(EncryptedPrefs.Sentinel, EncryptedPrefs.Shared);

        Assert.True(EncryptedPrefs.TrySetShared(KeyA));
        var installed = EncryptedPrefs.Shared;
        // Sealed under KeyA before KeyB is offered, so reading it back at the end proves that KeyA
        // is still the one in use.
        Storage.SetString("Equipment", "{}");
        Assert.False(EncryptedPrefs.TrySetShared(KeyB));

        Assert.Same(installed, EncryptedPrefs.Shared);
        Assert.Equal("{}", Storage.GetStringOrEmpty("Equipment"));
    }

    [Fact]
    public void EncryptedPrefsCreate_NamesTheKey_ForMissingOrShortKey()
    {
        Assert.Equal("rgbMasterKey", Assert.Throws<ArgumentNullException>(() => EncryptedPrefs.Create(null!)).ParamName);
        var error = Assert.Throws<ArgumentException>(() => EncryptedPrefs.Create(new byte[31]));
        Assert.Equal("rgbMasterKey", error.ParamName);
        // Only the start is compared, because ArgumentException appends the parameter name to its
        // Message.
        Assert.StartsWith("The array must be at least 32 bytes long.", error.Message);
    }

    /// <summary>
    /// Absence has a different face for each method: the caller's default, an empty text, or false
    /// with the out value reset to 0 or null.
    /// </summary>
    [Fact]
    public void Storage_AnswersAbsent_ForKeysNeverWritten()
    {
        EncryptedPrefs.TrySetShared(KeyA);

        Assert.Equal(4, Storage.GetInt32OrDefault("PlayerLevel", 4));
        Assert.Equal("", Storage.GetStringOrEmpty("Equipment"));
        Assert.Equal("d", Storage.GetStringOrDefault("Equipment", "d"));
        Assert.False(Storage.TryGetInt32("PlayerLevel", out int value));
        Assert.Equal(0, value);
        Assert.False(Storage.ContainsInt32("PlayerLevel"));
        // Asking a second time would expose a lookup that leaves an entry behind.
        Assert.False(Storage.ContainsInt32("PlayerLevel"));
        Assert.False(Storage.TryGetString("Equipment", out var text));
        Assert.Null(text);
    }

    /// <summary>
    /// The type code is encoded together with the name (9 for integers, 18 for texts), so one name
    /// makes two independent entries and removing one leaves the other.
    /// </summary>
    [Fact]
    public void Storage_KeepsIntegerAndTextApart_UnderOneName()
    {
        EncryptedPrefs.TrySetShared(KeyA);

        Storage.SetInt32("Shared", 5);
        Storage.SetString("Shared", "five");

        Assert.Equal(5, Storage.GetInt32OrDefault("Shared", 0));
        Assert.Equal("five", Storage.GetStringOrEmpty("Shared"));
        Assert.True(Storage.RemoveInt32("Shared"));
        Assert.False(Storage.ContainsInt32("Shared"));
        Assert.Equal("five", Storage.GetStringOrEmpty("Shared"));
        // The preferences map's removal answers true whatever it found, and the encrypted map passes that on.
        Assert.True(Storage.RemoveInt32("Shared"));
        Assert.Equal("five", Storage.GetStringOrEmpty("Shared"));
    }

    /// <summary>
    /// Rebuilds the stored format by hand, so a change that would make existing saves unreadable
    /// fails here. A value is Base64 of 32 bytes of masked key, a 16-byte IV, the AES-CBC
    /// ciphertext and a 20-byte HMAC-SHA1 tag. The 20 bytes of text used here pad to 32, which
    /// makes 100 bytes in all.
    /// </summary>
    [Fact]
    public void Storage_HidesNamesAndValues_InTheStoredFormat()
    {
        EncryptedPrefs.TrySetShared(KeyA);

        Storage.SetString("Equipment", "{\"Weapon\":[\"rifle\"]}");

        var (storedKey, storedValue) = Assert.Single(RawTexts());
        // The stored name is the deterministic encryption of type code 18 (big-endian) and the name.
        using var names = DeterministicEncryption.Create(KeyA);
        var plainName = new byte[] { 0, 0, 0, 18 }.Concat(Encoding.UTF8.GetBytes("Equipment")).ToArray();
        // The buffer leaves 16 bytes beyond the plain name, here 13 + 16 = 29, and only the
        // nameLength bytes actually written are compared.
        var expectedName = new byte[plainName.Length + 16];
        names.Encrypt(plainName, expectedName, out int nameLength);
        Assert.Equal(Convert.ToBase64String(expectedName, 0, nameLength), storedKey);
        // The stored value opens with the plain name as associated data, independently of our maps.
        var sealedBytes = Convert.FromBase64String(storedValue);
        // The tag's key is itself an HMAC of the plain name under the master key. This ties a
        // value to its name: moved under another one, its tag no longer matches.
        var macKey = HMACSHA1.HashData(KeyA, Encoding.UTF8.GetBytes("Equipment"));
        Assert.Equal(HMACSHA1.HashData(macKey, sealedBytes[..^20]), sealedBytes[^20..]);
        using var aes = Aes.Create();
        // XOR with the master key unmasks the value's own AES key; the IV follows at bytes 32 to
        // 47, and the ciphertext runs from 48 up to the tag.
        aes.Key = sealedBytes[..32].Zip(KeyA, (a, b) => (byte)(a ^ b)).ToArray();
        var plain = aes.DecryptCbc(sealedBytes[48..^20], sealedBytes[32..48], PaddingMode.PKCS7);
        Assert.Equal("{\"Weapon\":[\"rifle\"]}", Encoding.UTF8.GetString(plain));
        Assert.DoesNotContain("Equipment", File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void Storage_ReadsAsAbsent_WhenAValueIsCopiedUnderAnotherName()
    {
        TestLog.Expect("Key: MusicPrefs");
        EncryptedPrefs.TrySetShared(KeyA);
        Storage.SetInt32("SoundsPrefs", 0);
        Storage.SetInt32("MusicPrefs", 1);
        Storage.SetString("MusicPrefs", "a text of some length under the same name");
        // Name encryption is deterministic, so an encoder on the same key finds the very entries
        // that Storage wrote.
        var keys = new KeyEncoder(DeterministicEncryption.Create(KeyA));
        string sounds = keys.Encode("SoundsPrefs", 9), music = keys.Encode("MusicPrefs", 9), musicText = keys.Encode("MusicPrefs", 18);

        // The sealed 0 of SoundsPrefs now lies under MusicPrefs. The default of 7 differs from
        // both stored integers, so neither can be mistaken for it.
        Engine.Prefs.SetString(music, Engine.Prefs.GetString(sounds));
        Assert.Equal(7, Storage.GetInt32OrDefault("MusicPrefs", 7));
        // Same name, so the text authenticates: it still must not read as an integer or raise.
        Engine.Prefs.SetString(music, Engine.Prefs.GetString(musicText));
        Assert.Equal(7, Storage.GetInt32OrDefault("MusicPrefs", 7));
        Assert.Equal(0, Storage.GetInt32OrDefault("SoundsPrefs", 7));
        // Said once however often the bad value is read, and again only after a write under the name.
        Assert.Single(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("Key: MusicPrefs"));
        Storage.SetInt32("MusicPrefs", 1);
        Engine.Prefs.SetString(music, Engine.Prefs.GetString(sounds));
        Assert.Equal(7, Storage.GetInt32OrDefault("MusicPrefs", 7));
        Assert.Equal(2, LogLines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("Key: MusicPrefs")));
    }

    [Fact]
    public void Storage_KeepsEveryValue_AcrossARestartOfTheStore()
    {
        // Restart also makes the first installation, so both runs derive their key in the same
        // way.
        Restart();
        Storage.SetInt32("PlayerLevel", 12);
        Storage.SetString("Items_Currency", "[{\"id\":\"coins\",\"count\":340}]");
        Storage.SetString("CurrentWorldID", "");

        Restart();

        Assert.Equal(12, Storage.GetInt32OrDefault("PlayerLevel", 1));
        Assert.Equal("[{\"id\":\"coins\",\"count\":340}]", Storage.GetStringOrEmpty("Items_Currency"));
        // An empty text is a stored value: it must be found and must not be confused with a
        // missing entry.
        Assert.True(Storage.TryGetString("CurrentWorldID", out var world));
        Assert.Equal("", world);
        Assert.DoesNotContain(LogLines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Names are encrypted with the master key too, so the second installation looks for a
    /// different stored name and finds nothing. The entry itself must survive that, as the last
    /// restart under the first key shows.
    /// </summary>
    [Fact]
    public void Storage_ReadsAsAbsent_UnderAnotherInstallationsKey()
    {
        var fallback = StoringHelpers.DeriveMasterKey(StorageSettings.FallbackPassword);
        Restart(fallback);
        Storage.SetInt32("PlayerLevel", 3);
        Assert.Equal(3, Storage.GetInt32OrDefault("PlayerLevel", 1));

        Restart(StoringHelpers.DeriveMasterKey(1_700_000_000_000L));

        Assert.Equal(1, Storage.GetInt32OrDefault("PlayerLevel", 1));
        Restart(fallback);
        Assert.Equal(3, Storage.GetInt32OrDefault("PlayerLevel", 1));
    }

    /// <summary>
    /// The first column only labels the case. An entry needs 32 + 16 + 20 = 68 bytes before any
    /// ciphertext, so 67 is one too few.
    /// </summary>
    public static TheoryData<string, string> DamagedValues => new()
    {
        { "not Base64", "this is *not* Base64!" },
        { "too short", Convert.ToBase64String(new byte[67]) },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void Storage_ReadsADamagedEntryAsAbsentAndLogsItsName_KeepingTheOthers(string what, string damaged)
    {
        TestLog.Expect("The stored value is damaged");
        EncryptedPrefs.TrySetShared(KeyA);
        Storage.SetString("Equipment", "secret-equipment");
        Storage.SetInt32("PlayerLevel", 9);
        var keys = new KeyEncoder(DeterministicEncryption.Create(KeyA));
        // Planted below Storage, under the names it will look up, so the damage is met by its own
        // reads.
        Engine.Prefs.SetString(keys.Encode("Equipment", 18), damaged);
        Engine.Prefs.SetString(keys.Encode("PlayerLevel", 9), damaged);

        Assert.Equal("fallback", Storage.GetStringOrDefault("Equipment", "fallback"));
        Assert.Equal(1, Storage.GetInt32OrDefault("PlayerLevel", 1));
        Assert.False(Storage.TryGetInt32("PlayerLevel", out int value));
        Assert.Equal(0, value);
        Storage.SetString("ComletedLocations", "[3]");
        Assert.Equal("[3]", Storage.GetStringOrEmpty("ComletedLocations"));

        var errors = LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains(errors, e => e.StartsWith("[Storage.GetStringOrDefault]") && e.Contains("Key: Equipment"));
        Assert.Contains(errors, e => e.StartsWith("[Storage.GetInt32OrDefault]") && e.Contains("Key: PlayerLevel"));
        // The log may name the entry but must not repeat its content. The empty case is left out
        // because every string contains the empty one.
        if (damaged.Length > 0) Assert.DoesNotContain(errors, e => e.Contains(damaged));
        // Three reads met damage: the text, the integer with a default and the integer by
        // TryGetInt32.
        Assert.True(3 <= errors.Count, what);
    }

    /// <summary>
    /// One layer below Storage the damage is not absorbed: 40 bytes, fewer than the 68 of overhead,
    /// raise ArgumentException, and text that is not Base64 raises FormatException.
    /// </summary>
    [Fact]
    public void EncryptedPrefs_RaisesTheFormatError_ForADamagedEntry()
    {
        EncryptedPrefs.TrySetShared(KeyA);
        var keys = new KeyEncoder(DeterministicEncryption.Create(KeyA));
        Engine.Prefs.SetString(keys.Encode("Short", 18), Convert.ToBase64String(new byte[40]));
        Engine.Prefs.SetString(keys.Encode("NotBase64", 18), "%%%");

        var shortError = Assert.Throws<ArgumentException>(() => EncryptedPrefs.Shared.GetStringOrEmpty("Short"));
        var formatError = Assert.Throws<FormatException>(() => EncryptedPrefs.Shared.GetStringOrEmpty("NotBase64"));

        Assert.StartsWith("The input is not in a correct format.", shortError.Message);
        Assert.Equal("The input is not in a correct format.", formatError.Message);
    }

    /// <summary>
    /// Tolerance covers damaged data, not wrong calls. The missing file at the end shows that the
    /// arguments are refused before anything is written.
    /// </summary>
    [Fact]
    public void Storage_RaisesForMissingKeyOrText_AndStoresNothing()
    {
        EncryptedPrefs.TrySetShared(KeyA);

        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => Storage.SetInt32(null!, 1)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => Storage.GetInt32OrDefault(null!, 1)).ParamName);
        Assert.Equal("plaintext", Assert.Throws<ArgumentNullException>(() => Storage.SetString("Equipment", null!)).ParamName);
        Assert.False(File.Exists(PrefsFile));
    }

    [Fact]
    public void Storage_KeepsWhatStillReadsAndTheFileAside_WhenThePreferencesFileIsCutShort()
    {
        TestLog.Expect("The preferences file was moved aside");
        Restart();
        Storage.SetInt32("PlayerLevel", 6);
        Engine.Prefs.SetInt("PrivacyPolicyShowed", 1);
        // Taken after both writes, so the half that is kept comes from a file holding both
        // entries.
        var good = File.ReadAllBytes(PrefsFile);
        var damaged = good[..(good.Length / 2)];
        File.WriteAllBytes(PrefsFile, damaged);

        Restart();

        // The cut falls inside the sealed level, after the plain entry.
        Assert.Equal(1, Storage.GetInt32OrDefault("PlayerLevel", 1));
        Assert.Equal(1, Engine.Prefs.GetInt("PrivacyPolicyShowed"));
        // The file set aside must hold the damaged bytes unchanged, and there must be exactly one.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Folder, "*.corrupt"))));
        // A salvaged store has to accept writes again; 2 differs from both the default and the
        // lost 6.
        Storage.SetInt32("PlayerLevel", 2);
        Restart();
        Assert.Equal(2, Storage.GetInt32OrDefault("PlayerLevel", 1));
    }

    /// <summary>
    /// Clear reaches past the encrypted entries: flags written directly through Engine.Prefs go as
    /// well, which callers have to reckon with.
    /// </summary>
    [Fact]
    public void StorageClear_RemovesPlainEntriesToo()
    {
        EncryptedPrefs.TrySetShared(KeyA);
        Storage.SetInt32("PlayerLevel", 6);
        Engine.Prefs.SetInt("PrivacyPolicyShowed", 1);

        Storage.Clear();

        Assert.False(Storage.ContainsInt32("PlayerLevel"));
        Assert.False(Engine.Prefs.HasKey("PrivacyPolicyShowed"));
    }

    /// <summary>
    /// A true from Remove is therefore no proof that the name existed; only ContainsKey tells. The
    /// map lies beneath the encryption and works here without a key.
    /// </summary>
    [Fact]
    public void PrefsMapRemove_AnswersTrue_WhetherOrNotTheNameWasStored()
    {
        PrefsMap.Default["k"] = "v";

        Assert.True(PrefsMap.Default.Remove("k"));
        Assert.False(PrefsMap.Default.ContainsKey("k"));
        Assert.True(PrefsMap.Default.Remove("k"));
        Assert.True(PrefsMap.Default.Remove("never stored"));
    }

    [Fact]
    public void EncryptedPrefsClearKeyCache_KeepsEntriesReadable()
    {
        EncryptedPrefs.TrySetShared(KeyA);
        Storage.SetString("Equipment", "x");

        // Names are encoded anew after this, and the deterministic encryption leads back to the
        // same entry. The call on Sentinel only has to pass without raising.
        EncryptedPrefs.Shared.ClearKeyCache();
        EncryptedPrefs.Sentinel.ClearKeyCache();

        Assert.Equal("x", Storage.GetStringOrEmpty("Equipment"));
    }
}
