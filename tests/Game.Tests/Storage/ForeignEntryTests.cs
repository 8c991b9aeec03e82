using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Shell;
using Harrowen.Storing;
using Infrastructure.Storage;

namespace Game.Tests.Storage;

/// <summary>
/// One entry of a save copied in from another installation's save (a player moving coins between two
/// copies of the game). The entry cannot open under this installation's key, so it reads as absent;
/// the log must say which entry and why, or the player only sees the coins gone.
/// </summary>
public sealed class ForeignEntryTests : StorageFixture
{
    private const long ThisInstallTime = 1_766_570_000_123L; // the fixture's first-run marker
    private const long OtherInstallTime = 1_766_000_000_000L;
    private const string CoinsEntry = "Items_Currency";
    private const string TheirCoins = """{"list":["{\"ID\":\"coins\",\"count\":5000}"]}""";

    /// <summary>How the foreign entry got in, and what the log line about it must contain.</summary>
    public sealed record Copy(string What, Action<JsonObject> Apply, string Logged)
    {
        public override string ToString() => What;
    }

    private static string StoredName(long installTime, string plainName) =>
        new KeyEncoder(DeterministicEncryption.Create(StoringHelpers.DeriveMasterKey(installTime))).Encode(plainName, EncryptedPrefs.StringTypeCode);

    private static string SealedText(long installTime, string plainName, string text)
    {
        var sealer = new StringAead(Aead.Create(StoringHelpers.DeriveMasterKey(installTime)));
        var bytes = new byte[sealer.GetMaxEncryptedByteCount(text)];
        sealer.Encrypt(text, bytes, out int written, Encoding.UTF8.GetBytes(plainName));
        return Convert.ToBase64String(bytes, 0, written);
    }

    public static TheoryData<Copy> Copies => new()
    {
        new("its value, pasted over this save's coins value", strings =>
            strings[StoredName(ThisInstallTime, CoinsEntry)] = SealedText(OtherInstallTime, CoinsEntry, TheirCoins),
            "Key: " + CoinsEntry),
        new("the whole entry, in place of this save's coins entry", strings =>
        {
            strings.Remove(StoredName(ThisInstallTime, CoinsEntry));
            strings[StoredName(OtherInstallTime, CoinsEntry)] = SealedText(OtherInstallTime, CoinsEntry, TheirCoins);
        }, "Name: " + StoredName(OtherInstallTime, CoinsEntry)),
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void ACoinsEntryFromAnotherInstallation_ReadsAsNoCoins_WithALogLineNamingIt(Copy copy)
    {
        TestLog.Expect(copy.Logged);
        CopyFixture("SaveOf2026");
        var save = JsonNode.Parse(File.ReadAllText(PrefsFile))!.AsObject();
        copy.Apply(save["strings"]!.AsObject());
        File.WriteAllText(PrefsFile, save.ToJsonString());

        var host = HeadlessStart.Boot(Folder, () => { });
        Assert.True(host.StepUntil(() => Loader.IsDone, 300), "the start-up did not reach the main menu");

        Assert.Equal(0, ItemsManager.instance!.GetItemCount(ItemsManager.CoinsID));
        Assert.Equal(3, PlayerStats.CurrentLevel);
        var line = Assert.Single(LogLines, l => l.Level >= LogLevel.Warning && l.Text.Contains(copy.Logged, StringComparison.Ordinal));
        Assert.Contains("another installation", line.Text);
        host.Dispose();
    }

    // A whole save from elsewhere is told as such; a lone unopened name (all that a damaged save may have
    // left) is as likely a damaged name, and must not be blamed on another installation.
    [Theory]
    [InlineData(5, "come from different installations")]
    [InlineData(1, "or its name is damaged")]
    public void SealedNamesThatDoNotOpen_AreToldAsAnotherInstallationOnlyWhenThereAreSeveral(int entries, string logged)
    {
        TestLog.Expect("[SealedSave.ReportWhenSealedElsewhere]");
        var store = Engine.Prefs.Open(Folder);
        for (int i = 0; i < entries; i++)
            store.SetString(StoredName(OtherInstallTime, "Entry" + i), SealedText(OtherInstallTime, "Entry" + i, "value"));

        int unopened = SealedSave.ReportWhenSealedElsewhere(store, StoringHelpers.DeriveMasterKey(ThisInstallTime));

        Assert.Equal(entries, unopened);
        var lines = LogLines.Where(l => l.Text.StartsWith("[SealedSave.ReportWhenSealedElsewhere]", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Contains(logged, l.Text));
    }
}
