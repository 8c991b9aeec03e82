/*
 * Checks how `Settings` loads, validates and saves the player's choices. Tests seed `Storage`
 * before calling `Settings.Init`, because values are read from the store there and not on each
 * access. `Restart` stands for closing and reopening the game: it drops the loaded state but keeps
 * the store, so `Init` has to run again before anything is read back. The first class covers the
 * on/off switches and social rewards, the second the volumes, interface size, comfort options and
 * key bindings.
 */
using Engine;
using Game.Tests.Storage;
using Harrowen.Storing;
using Infrastructure.Storage;

namespace Game.Tests.Frame;

public sealed class SettingsTests : StorageFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the shared encrypted store is set up before
    /// every test body and its `Init`.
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
        // A missing key would read as -5, so 0 proves the setter wrote to the store itself, before
        // any restart.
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

    /// <summary>
    /// Music starts on and the YouTube reward starts off, so each row goes against one of the two
    /// defaults: 1 must turn the reward on, and the others must turn music off. The rows 2 and -1
    /// rule out a plain "not zero" test.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(int.MaxValue, false)]
    public void StoredValue_CountsAsOn_OnlyWhenExactlyOne(int stored, bool on)
    {
        Storage.SetInt32(Settings.MusicKey, stored);
        Storage.SetInt32(Settings.YoutubeKey, stored);
        Settings.Init();
        Assert.Equal(on, Settings.IsMusicOn);
        Assert.Equal(on, Settings.RewardedForYouTube);
    }
}

/// <summary>The volumes, the sight and comfort settings and the key bindings, kept across a restart and read safely.</summary>
public sealed class MoreSettingsTests : StorageFixture
{
    public MoreSettingsTests() => EncryptedPrefs.TrySetShared(StoringHelpers.DeriveMasterKeyFromInstallTimeOrFallback());

    /// <summary>
    /// These names are the keys of `s_cases` and the two must stay in step: a name missing there
    /// fails the lookup, and a case missing here is never run.
    /// </summary>
    public static TheoryData<string> Changes => new() { "music volume", "effects volume", "colour-blind", "interface size", "reduced motion", "focus pause", "key" };

    // Each change against what a fresh install has, so a setting that is not stored reads back wrong.
    private static readonly Dictionary<string, (Action Set, Func<object> Read, object Fresh, object Changed)> s_cases = new()
    {
        ["music volume"] = (() => Settings.MusicVolume = 30, () => Settings.MusicVolume, 100, 30),
        ["effects volume"] = (() => Settings.SoundsVolume = 0, () => Settings.SoundsVolume, 100, 0),
        ["colour-blind"] = (() => Settings.ColourBlindMode = true, () => Settings.ColourBlindMode, false, true),
        ["interface size"] = (() => Settings.InterfaceScale = 140, () => Settings.InterfaceScale, 100, 140),
        ["reduced motion"] = (() => Settings.ReducedMotion = true, () => Settings.ReducedMotion, false, true),
        ["focus pause"] = (() => Settings.PauseOnFocusLoss = false, () => Settings.PauseOnFocusLoss, true, false),
        ["key"] = (() => Assert.True(Settings.TryBind(GameAction.Pause, Key.Space, out _)), () => Settings.KeyFor(GameAction.Pause), Key.P, Key.Space),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Setting_IsKeptAcrossARestart(string which)
    {
        var c = s_cases[which];
        Settings.Init();
        Assert.Equal(c.Fresh, c.Read());
        c.Set();
        Restart();
        Settings.Init();
        Assert.Equal(c.Changed, c.Read());
    }

    /// <summary>
    /// A bad stored value is not pulled to the nearest valid one. 125 lies between accepted sizes,
    /// yet it reads as 100, just as 90 and 160 do.
    /// </summary>
    [Theory]
    [InlineData(Settings.MusicVolumeKey, 101)]
    [InlineData(Settings.MusicVolumeKey, -1)]
    [InlineData(Settings.InterfaceScaleKey, 90)]
    [InlineData(Settings.InterfaceScaleKey, 125)]
    [InlineData(Settings.InterfaceScaleKey, 160)]
    public void StoredNumberOutOfRange_IsLogged_AndReadsAsTheDefault_LeavingTheStoreAlone(string key, int stored)
    {
        TestLog.Expect($"'{key}' holds {stored}");
        Storage.SetInt32(key, stored);
        Settings.Init();
        Assert.Equal(100, key == Settings.MusicVolumeKey ? Settings.MusicVolume : Settings.InterfaceScale);
        // The fallback of 0 matches none of the rows, so this also fails if the key was removed.
        Assert.Equal(stored, Storage.GetInt32OrDefault(key, 0));
    }

    /// <summary>
    /// Setters adjust where loading rejects: 133 becomes 130, 400 stops at 150 and a volume of -20
    /// stops at 0.
    /// </summary>
    [Fact]
    public void SetValues_AreSnappedIntoRange()
    {
        Settings.Init();
        Settings.InterfaceScale = 133;
        Assert.Equal(130, Settings.InterfaceScale);
        Settings.InterfaceScale = 400;
        Assert.Equal(150, Settings.InterfaceScale);
        Settings.MusicVolume = -20;
        Assert.Equal(0, Settings.MusicVolume);
    }

    /// <summary>
    /// The rows cover two kinds of refusal: keys another action holds by default (D, P, F12) and
    /// keys kept for menus (Escape, Enter, the arrows). The reason has to name the holder or the
    /// use.
    /// </summary>
    [Theory]
    [InlineData(GameAction.WalkUp, Key.D, "Walk right")]
    [InlineData(GameAction.Screenshot, Key.P, "Pause")]
    [InlineData(GameAction.WalkLeft, Key.Escape, "goes back")]
    [InlineData(GameAction.WalkLeft, Key.Enter, "confirms")]
    [InlineData(GameAction.WalkLeft, Key.Up, "arrow keys")]
    [InlineData(GameAction.Pause, Key.F12, "screenshot")]
    public void Bind_IsRefused_WithAReason_WhenTheKeyIsTakenOrReserved(GameAction action, Key key, string reason)
    {
        Settings.Init();
        // `ToArray` takes the snapshot now. A bare `Select` would run lazily after the attempt and
        // compare the new state with itself.
        var before = Settings.Actions.Select(Settings.KeyFor).ToArray();
        Assert.False(Settings.TryBind(action, key, out var refusal));
        Assert.Contains(reason, refusal);
        Assert.Equal(before, Settings.Actions.Select(Settings.KeyFor).ToArray());
        Assert.False(Storage.ContainsString(Settings.BindingStorageKey(action)));
    }

    [Fact]
    public void Bind_OfTheWindowKeys_ReachesTheWindow_AndRebindingTheSameKeyIsAllowed()
    {
        Settings.Init();
        Assert.True(Settings.TryBind(GameAction.FullScreen, Key.F9, out _));
        Assert.True(Settings.TryBind(GameAction.Screenshot, Key.K, out _));
        Assert.Equal(Key.F9, Host.Input.FullScreenKey);
        Assert.Equal(Key.K, Host.Input.ScreenshotKey);
        // K is already held by this same action, so the clash check must leave out the action
        // being bound.
        Assert.True(Settings.TryBind(GameAction.Screenshot, Key.K, out var refusal), refusal);
    }

    /// <summary>
    /// Escape is a real key but a reserved one, "NoSuchKey" names none, and "5" is a number, which
    /// .NET enum parsing would accept as a value. The valid Q stored for Pause still loads, so one
    /// bad entry does not discard the others.
    /// </summary>
    [Theory]
    [InlineData("Escape")]
    [InlineData("NoSuchKey")]
    [InlineData("5")]
    public void StoredBinding_ThatIsNoBindableKey_FallsBackToItsDefault(string stored)
    {
        TestLog.Expect("is not one the game can bind");
        Storage.SetString(Settings.BindingStorageKey(GameAction.WalkUp), stored);
        Storage.SetString(Settings.BindingStorageKey(GameAction.Pause), "Q");
        Settings.Init();
        Assert.Equal(Key.W, Settings.KeyFor(GameAction.WalkUp));
        Assert.Equal(Key.Q, Settings.KeyFor(GameAction.Pause));
    }

    /// <summary>
    /// Each stored Q is valid alone, so neither action has the better claim. Both are dropped and
    /// every action reads its default key.
    /// </summary>
    [Fact]
    public void StoredBindings_OnOneKey_AllGoBackToTheDefaults()
    {
        TestLog.Expect("are stored on the same key");
        Storage.SetString(Settings.BindingStorageKey(GameAction.WalkUp), "Q");
        Storage.SetString(Settings.BindingStorageKey(GameAction.Pause), "Q");
        Settings.Init();
        Assert.Equal(Settings.Actions.Select(Settings.DefaultKey), Settings.Actions.Select(Settings.KeyFor));
    }
}
