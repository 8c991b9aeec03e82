/*
 * Drives the settings window, the social and privacy links, the hero picker and the player name
 * through the real menu. The base fixture opens the menu, then the constructor accepts the notice
 * and puts a recording opener in place, so a pressed link ends in a list instead of a browser.
 * Tests press widgets by name and then compare the widget with what was stored in settings,
 * preferences or coins. Link addresses are assigned before the settings window is opened.
 */
using Engine;

namespace Game.Tests.Menu;

/// <summary>The settings window, the social pages and their bonus, the privacy notice reopened, the hero picker and the name.</summary>
public sealed class SettingsAndPickerTests : MenuFixture
{
    /// <summary>
    /// Answers true to each request, which the window takes as a page that opened, so the bonus can
    /// be paid.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }

    private readonly RecordingOpener _opener = new();

    /// <summary>
    /// Runs after the fixture's constructor, so the menu is already open. Press fails on a hidden
    /// button, so this also proves that the notice was showing.
    /// </summary>
    public SettingsAndPickerTests()
    {
        Press("AcceptButton");
        UrlOpener.Current = _opener;
    }

    [Fact]
    public void Settings_OpenWithTheStoredSwitches_WithoutChangingThem_AndAClickSwitchesAndStores()
    {
        // Music is off while sounds stay on, so a window that showed one fixed state for both
        // switches would fail.
        Settings.IsMusicOn = false;
        Press("SettingsButton");
        var window = Find("SettingsWindow");
        Assert.True(Shown(window));
        var music = Menu.settingsUI!.musicToggle!;
        Assert.False(music.StateIsOn);
        Assert.False(Settings.IsMusicOn);
        Assert.True(Menu.settingsUI.soundsToggle!.StateIsOn);
        Assert.False(Shown(FindIn(window, "Vibration")), "no vibration row on the desktop");

        // The search is narrowed to the music row first, because a lookup by name returns the
        // first match in tree order.
        Host.Tap(ScreenOf(FindIn(FindIn(window, "Music"), "Switch")));
        Assert.True(Settings.IsMusicOn);
        // The fallback is 0, so a value that was never written fails here as well as a wrong one.
        Assert.Equal(1, Infrastructure.Storage.Storage.Shared.GetInt32OrDefault(Settings.MusicKey, 0));

        Host.PressKey(Key.Escape);
        Assert.False(Shown(window));
        // Closed, the toggles no longer reach the settings.
        music.StateIsOn = false;
        Assert.True(Settings.IsMusicOn);
    }

    [Fact]
    public void SocialPages_ShowOnlyWithAnAddress_AndPayTheirBonusOnceForAPageThatOpened()
    {
        LinkSettings.FacebookUrl = "https://example.org/holdfire";
        // Not empty, yet not a web address: the button must stay hidden because the address is
        // refused, not because it is missing.
        LinkSettings.InstagramUrl = "javascript:alert(1)";
        Press("SettingsButton");
        Press("MoreTab");
        int start = Coins;

        // No address, or one that is not a web page: no button, and nothing paid if it were reached.
        Assert.False(Shown(Find("YouTubeButton")));
        Assert.False(Shown(Find("InstagramButton")));
        // The handlers are called directly because Press refuses a button that is not on screen.
        Menu.settingsUI!.OpenYoutube();
        Menu.settingsUI.OpenInstagram();
        Assert.Equal(start, Coins);
        Assert.False(Settings.RewardedForYouTube);

        // Two presses open the page twice but pay once: the list gets two entries and the coins
        // grow by a single bonus.
        Press("FacebookButton");
        Press("FacebookButton");
        Assert.Equal(new[] { "https://example.org/holdfire", "https://example.org/holdfire" }, _opener.Opened);
        Assert.Equal(start + SettingsWindowUI.SocialBonusCoins, Coins);

        // Paid once per installation: the flags survive a new window.
        Host.PressKey(Key.Escape);
        Press("SettingsButton");
        Press("MoreTab");
        Assert.False(Shown(FindIn(Find("FacebookButton"), "Reward")));
    }

    [Fact]
    public void SocialPage_ThatTheBrowserDoesNotOpen_PaysNothing()
    {
        // Replaces the recorder with an opener that reports failure. The bonus hangs on that
        // answer, so the coins stay put and the reward mark remains for another try.
        UrlOpener.Current = new RefusingOpener();
        LinkSettings.YoutubeUrl = "https://example.org/channel";
        Press("SettingsButton");
        Press("MoreTab");
        int start = Coins;
        Press("YouTubeButton");
        Assert.Equal(start, Coins);
        Assert.True(Shown(FindIn(Find("YouTubeButton"), "Reward")));
    }

    private sealed class RefusingOpener : IUrlOpener
    {
        public bool Open(string url) => false;
    }

    /// <summary>
    /// A null in the second column means refused; an accepted address comes back unchanged. The
    /// refused rows cover other schemes, a space in the host, a line break, a missing scheme, text
    /// shaped like a command option, and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("http://example.org/a?b=c&d=e", "http://example.org/a?b=c&d=e")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("ftp://example.org/", null)]
    [InlineData("https://exa mple.org/", null)]
    [InlineData("https://example.org/a\nb", null)]
    [InlineData("example.org", null)]
    [InlineData("--help", null)]
    [InlineData("", null)]
    public void Links_PassOnlyAbsoluteWebAddresses(string url, string? safe) => Assert.Equal(safe, UrlOpener.Validate(url));

    [Fact]
    public void Browser_GetsTheAddressAsItsOnlyArgument_WithoutAShell()
    {
        // Only builds the start info; no process runs. Split at its spaces, this address would
        // give three arguments, so the single entry shows it stays whole.
        var start = XdgUrlOpener.StartInfo("https://example.org/a;rm -rf ~");
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(new[] { "https://example.org/a;rm -rf ~" }, start.ArgumentList);
    }

    [Fact]
    public void PrivacyLink_WithoutAnAddress_ShowsThePolicyInTheWindow_AndTheNoticeComesBackNextTime()
    {
        Press("SettingsButton");
        Press("MoreTab");
        Press("PrivacyButton");
        var privacy = Find("PrivacyWindow");
        var text = FindIn(privacy, "Text").GetComponent<UILabel>()!;
        Assert.Equal(Content.Menu.MenuWindowsContent.PrivacyText, text.Text);
        // With no policy address the press opens nothing. It swaps the text in the same label and
        // replaces the link button with OK.
        Press("LinkButton");
        Assert.Empty(_opener.Opened);
        Assert.Equal(Content.Menu.MenuWindowsContent.PolicyText, text.Text);
        Assert.False(Shown(FindIn(privacy, "LinkButton")));
        Assert.True(Shown(FindIn(privacy, "OkButton")));

        // Escape closes only the notice, so the settings page beneath still offers its privacy
        // button. Reopening must undo the swap of text and buttons.
        Host.PressKey(Key.Escape);
        Press("PrivacyButton");
        Assert.Equal(Content.Menu.MenuWindowsContent.PrivacyText, text.Text);
        Assert.True(Shown(FindIn(privacy, "LinkButton")));
    }

    /// <summary>
    /// Before acceptance the back key cannot dismiss this notice. Once accepted, it offers OK
    /// instead of Accept and closes like other windows.
    /// </summary>
    [Fact]
    public void Privacy_ReopenedAfterAcceptance_ShowsOk_AndTheBackKeyClosesIt()
    {
        LinkSettings.PrivacyPolicyUrl = "https://example.org/privacy";
        Press("SettingsButton");
        Press("MoreTab");
        Press("PrivacyButton");
        var privacy = Find("PrivacyWindow");
        Assert.True(Shown(privacy));
        Assert.False(Shown(FindIn(privacy, "AcceptButton")));
        Assert.True(Shown(FindIn(privacy, "OkButton")));
        Press("LinkButton");
        Assert.Equal(new[] { "https://example.org/privacy" }, _opener.Opened);
        Host.PressKey(Key.Escape);
        Assert.False(Shown(privacy));
        Assert.True(Shown(Find("SettingsWindow")), "one back press closes the top window only");
    }

    [Fact]
    public void Picker_WrapsAtBothEnds_AndKeepsTheChoice()
    {
        var picker = CharacterSelector.instance!;
        int n = picker.characters.Length;
        // With two looks, a step back and a step forward from 0 would both land on 1, and the
        // directions could not be told apart.
        Assert.True(n >= 3);
        Assert.Equal(0, picker.selectedCharacterIdx);
        Assert.Equal("Ranger", LabelText(Find("LookName")));
        Press("PrevLook");
        Assert.Equal(n - 1, picker.selectedCharacterIdx);
        // The choice is stored by the press itself, with no confirmation.
        Assert.Equal(n - 1, Prefs.GetInt(CharacterSelector.CHOOSED_CHARACTER));
        Press("NextLook");
        Assert.Equal(0, picker.selectedCharacterIdx);
        Press("NextLook");
        Assert.Equal("Scout", LabelText(Find("LookName")));
        // One look stands on the map at a time.
        Host.Step();
        // Single fails on none as well as on two, so the old look must be gone and the new one
        // present.
        Assert.Single(Tree(Find("CharacterPoint")), o => o.Name.StartsWith("Player", StringComparison.Ordinal));
    }

    [Fact]
    public void Picker_TheChosenLook_IsWhatTheHeroWearsInTheLevel()
    {
        // One step from the first look selects index 1, which is why the body colour is compared
        // with entry 1 below.
        Press("NextLook");
        Press("PlayButton");
        WaitForLevel(Content.Names.LevelNames.City(1, 0));
        var body = Hero.Transform.Find("Model/Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(Content.Player.HeroLooks.All[1].Body, body.Material.Color);
    }

    [Fact]
    public void PlayerName_IsDrawnOnce_EditedWithTheKeyboard_AndKept()
    {
        var field = Find("PlayerName").GetComponent<UITextField>()!;
        // The first name is drawn from a list, so it is read back here instead of being written
        // into the test.
        string first = Prefs.GetString(CharacterSelector.PlayerNameKey);
        Assert.Contains(first, Content.Menu.MainMenuContent.NameList);
        Assert.Equal(first, field.Text);

        Press(field.SceneObject);
        Assert.True(field.IsFocused);
        // One Backspace for each letter empties the field, so the typed name replaces the old one;
        // Enter then stores it.
        for (int i = 0; i < first.Length; i++) Host.PressKey(Key.Backspace);
        Host.Type("Nova");
        Host.PressKey(Key.Enter);
        Assert.Equal("Nova", Prefs.GetString(CharacterSelector.PlayerNameKey));

        // Escape while editing puts the name back and leaves the menu's windows alone.
        Press(field.SceneObject);
        Host.Type("xyz");
        Host.PressKey(Key.Escape);
        Assert.Equal("Nova", field.Text);
        Assert.Equal("Nova", Prefs.GetString(CharacterSelector.PlayerNameKey));

        // An emptied name is not kept.
        Press(field.SceneObject);
        // Four presses remove the four letters of "Nova". Enter on the empty field brings the last
        // kept name back.
        for (int i = 0; i < 4; i++) Host.PressKey(Key.Backspace);
        Host.PressKey(Key.Enter);
        Assert.Equal("Nova", field.Text);
    }

    [Fact]
    public void Quit_SavesAndEndsTheGame()
    {
        Press("QuitButton");
        // Quitting is a request flagged on the world, so the test can still read it after the
        // press.
        Assert.True(Host.World.QuitRequested);
    }
}
