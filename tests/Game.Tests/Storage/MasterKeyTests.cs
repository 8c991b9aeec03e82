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
        string marker = File.ReadAllText(Marker);

        var second = StoringHelpers.DeriveMasterKeyFromInstallTimeOrFallback();

        Assert.Equal(32, first.Length);
        Assert.Equal(first, second);
        Assert.Equal(marker, File.ReadAllText(Marker));
        Assert.NotEqual(StoringHelpers.DeriveMasterKey(StorageSettings.FallbackPassword), first);
    }

    [Fact]
    public void FirstRunMarker_IsWrittenOnceWithTheFirstStartTime()
    {
        Assert.True(FirstRunMarker.TryReadOrCreate(Folder, () => 1_734_000_000_123L, out long first, out _));
        Assert.True(FirstRunMarker.TryReadOrCreate(Folder, () => 9L, out long later, out var error));

        Assert.Equal(1_734_000_000_123L, first);
        Assert.Equal(first, later);
        Assert.Null(error);
    }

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
    public void MasterKey_DependsOnTheInstallTimeBytes_LeastSignificantFirst()
    {
        var fromTime = StoringHelpers.DeriveMasterKey(0x0102030405060708L);
        var fromBytes = StoringHelpers.DeriveMasterKey(new byte[] { 8, 7, 6, 5, 4, 3, 2, 1 });

        Assert.Equal(fromBytes, fromTime);
        Assert.NotEqual(StoringHelpers.DeriveMasterKey(0x0102030405060709L), fromTime);
    }
}
