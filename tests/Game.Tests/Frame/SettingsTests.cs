/*
 * Checks how Settings loads its switches from the store and writes them back. The constructor sets
 * up the shared encrypted prefs, then each test calls Settings.Init and works through Settings or
 * directly on Storage. Init loads once per run, so a value written straight to the store counts
 * only if it is there before the first Init; Restart begins a new run over the same store.
 */
using Game.Tests.Storage;
using Harrowen.Storing;
using Infrastructure.Storage;

namespace Game.Tests.Frame;

public sealed class SettingsTests : StorageFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this comes before every Init.
    /// </summary>
    public SettingsTests() => EncryptedPrefs.TrySetShared(StoringHelpers.DeriveMasterKeyFromInstallTimeOrFallback());

    [Fact]
    public void FreshInstall_HasSoundMusicAndVibrationOn_AndNoSocialReward()
    {
        Settings.Init();
        Assert.True(Settings.inited);
        Assert.True(Settings.IsSoundOn);
        Assert.True(Settings.IsMusicOn);
        Assert.True(Settings.IsVibroOn);
        Assert.False(Settings.RewardedForYouTube);
        Assert.False(Settings.RewardedForFacebook);
        Assert.False(Settings.RewardedForInstagram);
    }

    [Fact]
    public void Switches_AreStoredAtOnce_AndReadBackAfterARestart()
    {
        Settings.Init();
        Settings.IsMusicOn = false;
        Settings.IsVibroOn = false;
        Settings.RewardedForFacebook = true;
        // The fallback of -5 can't be mistaken for a stored 0, so a missing key fails here.
        Assert.Equal(0, Storage.GetInt32OrDefault(Settings.MusicKey, -5));

        Restart();
        Assert.False(Settings.inited);
        Settings.Init();
        Assert.False(Settings.IsMusicOn);
        Assert.False(Settings.IsVibroOn);
        Assert.True(Settings.IsSoundOn);
        Assert.True(Settings.RewardedForFacebook);
        Assert.False(Settings.RewardedForInstagram);

        // Read once per run: a later change in the store does not leak in.
        Storage.SetInt32(Settings.SoundsKey, 0);
        Settings.Init();
        Assert.True(Settings.IsSoundOn);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(int.MaxValue, false)]
    public void StoredValue_CountsAsOn_OnlyWhenExactlyOne(int stored, bool on)
    {
        // Written before Init, which is when the value is read. The rows 2, -1 and int.MaxValue
        // rule out a plain "not zero" test.
        Storage.SetInt32(Settings.MusicKey, stored);
        Storage.SetInt32(Settings.YoutubeKey, stored);
        Settings.Init();
        Assert.Equal(on, Settings.IsMusicOn);
        Assert.Equal(on, Settings.RewardedForYouTube);
    }
}
