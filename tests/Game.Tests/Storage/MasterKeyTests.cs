/*
 * Pins how an installation keeps one master key: its first start time is written to a marker file
 * once, read back on later starts and turned into the key. A damaged marker is left alone and
 * leads to the key of the fallback password. A missing one is simply created on a fresh folder,
 * but sets the save aside if that has entries. Sealed values open only with the key that wrote
 * them, so a change in these rules can make existing saves unreadable.
 */
using Engine;
using Harrowen.Storing;
using Infrastructure.Storage;

namespace Game.Tests.Storage;

public sealed class MasterKeyTests : StorageFixture
{
    private string Marker => Path.Combine(Folder, StorageSettings.FirstRunMarkerFileName);

    [Fact]
    public void MasterKey_IsTheSameOnEveryStart_OfOneInstallation()
    {
        var first = StoringHelpers.DeriveMasterKeyFromInstallTimeOrFallback();
        // The marker can be read only now, because the derivation above creates it.
        string marker = File.ReadAllText(Marker);

        var second = StoringHelpers.DeriveMasterKeyFromInstallTimeOrFallback();

        Assert.Equal(32, first.Length);
        Assert.Equal(first, second);
        Assert.Equal(marker, File.ReadAllText(Marker));
        // The fallback key would also be the same on each start, so this shows that the key really
        // came from the marker.
        Assert.NotEqual(StoringHelpers.DeriveMasterKey(StorageSettings.FallbackPassword), first);
    }

    [Fact]
    public void FirstRunMarker_IsWrittenOnceWithTheFirstStartTime()
    {
        Assert.True(FirstRunMarker.TryReadOrCreate(Folder, () => 1_734_000_000_123L, out long first, out _));
        // The second clock answers 9, so a marker that was written again would show in the result.
        Assert.True(FirstRunMarker.TryReadOrCreate(Folder, () => 9L, out long later, out var error));

        Assert.Equal(1_734_000_000_123L, first);
        Assert.Equal(first, later);
        Assert.Null(error);
    }

    /// <summary>
    /// The contents are no digits at all, digits with letters, a negative number and a number too
    /// large for a long.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12ab")]
    [InlineData("-5")]
    [InlineData("99999999999999999999999")]
    public void FirstRunMarker_ReportsAndKeepsADamagedMarker_InsteadOfStartingANewInstallation(string content)
    {
        TestLog.Expect("The first-run marker is damaged");
        File.WriteAllText(Marker, content);

        bool ok = FirstRunMarker.TryReadOrCreate(Folder, () => 42L, out long milliseconds, out var error);

        Assert.False(ok);
        Assert.Equal(0, milliseconds);
        Assert.NotNull(error);
        Assert.Equal(content, File.ReadAllText(Marker));
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("first-run marker is damaged"));
        Assert.Equal(StoringHelpers.DeriveMasterKey(StorageSettings.FallbackPassword), StoringHelpers.DeriveMasterKeyFromInstallTimeOrFallback());
    }

    [Fact]
    public void FirstRunMarker_SetsAnOrphanedSaveAside_WhenTheMarkerIsMissingButTheSaveHasEntries()
    {
        TestLog.Expect("The first-run marker is missing");
        TestLog.Expect("The preferences file was moved aside");
        // Creates the marker and installs the key from it; without an installed key the sealed
        // write below would be dropped.
        Restart();
        Storage.SetInt32("PlayerLevel", 7);
        Engine.Prefs.SetInt("PrivacyPolicyShowed", 1);
        byte[] oldSave = File.ReadAllBytes(PrefsFile);
        File.Delete(Marker);

        Restart();

        var aside = Assert.Single(Directory.GetFiles(Folder, "*.corrupt"));
        Assert.Equal(oldSave, File.ReadAllBytes(aside));
        Assert.Equal(0, Engine.Prefs.Current.Count);
        Assert.True(File.Exists(Marker));
        // The count of 2 takes in the sealed level and the plain flag alike.
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("first-run marker is missing") &&
                                       l.Text.Contains("2 entries") && l.Text.Contains(aside));
        // A value written under the new key must survive another start, which shows that the new
        // marker was kept.
        Storage.SetInt32("PlayerLevel", 2);
        Restart();
        Assert.Equal(2, Storage.GetInt32OrDefault("PlayerLevel", 1));
    }

    [Fact]
    public void FirstRunMarker_StartsQuietly_OnAFreshInstallation()
    {
        Restart();

        Assert.True(File.Exists(Marker));
        Assert.Empty(Directory.GetFiles(Folder, "*.corrupt"));
        Assert.DoesNotContain(LogLines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void FirstRunMarker_SweepsTheTemporariesOfAKilledWrite()
    {
        string leftover = Marker + ".k1ll3d00.tmp";
        File.WriteAllText(leftover, "17");

        Assert.True(FirstRunMarker.TryReadOrCreate(Folder, () => 5L, out long milliseconds, out _));
        Assert.True(FirstRunMarker.TryReadOrCreate(Folder, () => 6L, out long again, out _));

        // Neither the 17 from the leftover file nor the 6 of the second clock may appear.
        Assert.Equal((5L, 5L), (milliseconds, again));
        Assert.False(File.Exists(leftover));
    }

    [Fact]
    public void MasterKey_DependsOnTheInstallTimeBytes_LeastSignificantFirst()
    {
        // The lowest byte of this number is 08, so the matching array begins with 8. Another byte
        // order would give another key for the same marker.
        var fromTime = StoringHelpers.DeriveMasterKey(0x0102030405060708L);
        var fromBytes = StoringHelpers.DeriveMasterKey(new byte[] { 8, 7, 6, 5, 4, 3, 2, 1 });

        Assert.Equal(fromBytes, fromTime);
        Assert.NotEqual(StoringHelpers.DeriveMasterKey(0x0102030405060709L), fromTime);
    }
}
