/*
 * Works the settings window through its navigator, mostly with key presses alone. Focus starts on
 * the tabs, at index 0, where Right turns the page; Down then walks the page's controls and
 * returns to the tabs after the last. OpenByKeys brings the window up and FocusByKeys walks to a
 * named control, so a test calls them in that order before pressing the key it is about. Results
 * are read from the settings, the storage and the labels.
 */
using Engine;

namespace Game.Tests.Menu;

/// <summary>The settings window by keys alone: every control reached, key binding with refusal and cancel, and the volumes heard at once.</summary>
public sealed class SettingsWindowTests : MenuFixture
{
    /// <summary>
    /// The notice has to go first: Escape does not dismiss it before acceptance, and OpenByKeys
    /// relies on Escape reaching the bare menu.
    /// </summary>
    public SettingsWindowTests() => Press("AcceptButton");

    private SettingsWindowUI Window => Menu.settingsUI!;
    private MenuNavigator Nav => Window.navigator!;

    /// <summary>
    /// Needs a menu with no window open, since Escape otherwise closes the top window.
    /// </summary>
    private void OpenByKeys()
    {
        Host.PressKey(Key.Escape);
        Assert.True(Shown(Find("SettingsWindow")), "the back key on the bare menu opens the settings");
        // The back key's press resets input for a frame, as a window opening does.
        Host.Step();
    }

    [Fact]
    public void Keys_ReachEveryControlOfEveryPage_AndChangeIt()
    {
        // Every page button shows only with an address.
        LinkSettings.YoutubeUrl = LinkSettings.FacebookUrl = LinkSettings.InstagramUrl = "https://example.org/holdfire";
        OpenByKeys();
        var reached = new HashSet<string>();
        for (int page = 0; page < Nav.pages.Count; page++)
        {
            Assert.Equal(page, Nav.Page);
            Assert.True(Shown(Nav.pages[page].Page));
            int count = Nav.pages[page].Items.Count;
            // Index 0 is the tabs, so a page of three controls takes three presses to visit them
            // all and a fourth to come back.
            for (int i = 0; i < count; i++)
            {
                Host.PressKey(Key.Down);
                var item = Nav.Focused!;
                Assert.True(Shown(item.Target), $"'{item.Name}' is focused but not on screen");
                Assert.True(Shown(Window.navigator!.focusFrame!.SceneObject));
                reached.Add(item.Name);
            }
            // Past the last control the focus comes back to the tabs, where Right turns the page.
            Host.PressKey(Key.Down);
            Assert.Equal(0, Nav.Index);
            Host.PressKey(Key.Right);
        }
        // The Right after the last page wraps round to the first.
        Assert.Equal(0, Nav.Page);
        // Compared as sets of names, so a control that the focus skipped shows up as missing.
        var all = Nav.pages.SelectMany(p => p.Items).Select(i => i.Name).ToHashSet();
        Assert.Equal(all, reached);
        // Without these names the comparison above would also pass if the pages listed no
        // controls.
        foreach (var name in new[] { "Music", "MusicVolume", "Sounds", "SoundsVolume", "KeyWalkUp", "KeyScreenshot", "ResetKeys",
                     "ColourBlind", "InterfaceScale", "ReducedMotion", "FocusPause", "YouTube", "Quit" })
            Assert.Contains(name, all);
    }

    [Fact]
    public void Keys_PassOverThePageButtonsThatHaveNoAddress()
    {
        LinkSettings.FacebookUrl = "https://example.org/holdfire";
        OpenByKeys();
        while (Nav.pages[Nav.Page].Items.All(i => i.Name != "Facebook")) Host.PressKey(Key.Right);
        var focused = new List<string>();
        for (int i = 0; i < Nav.pages[Nav.Page].Items.Count; i++)
        {
            Host.PressKey(Key.Down);
            // The walk may run past the last control onto the tabs, so a stop without a focused
            // control is left out.
            if (Nav.Focused is { } item) focused.Add(item.Name);
        }
        Assert.Contains("Facebook", focused);
        Assert.DoesNotContain("YouTube", focused);
        Assert.DoesNotContain("Instagram", focused);
    }

    [Theory]
    [InlineData("Music", Key.Enter)]
    [InlineData("MusicVolume", Key.Left)]
    [InlineData("ColourBlind", Key.Right)]
    [InlineData("InterfaceScale", Key.Right)]
    [InlineData("ReducedMotion", Key.Enter)]
    [InlineData("FocusPause", Key.Space)]
    public void Key_OnAFocusedControl_ChangesItsSetting(string control, Key key)
    {
        OpenByKeys();
        // A delegate, so the setting is read afresh before and after the key. The last arm catches
        // every other name: a new row needs its own arm, or it would watch the focus pause
        // setting.
        Func<object> read = control switch
        {
            "Music" => () => Settings.IsMusicOn,
            "MusicVolume" => () => Settings.MusicVolume,
            "ColourBlind" => () => Settings.ColourBlindMode,
            "InterfaceScale" => () => Settings.InterfaceScale,
            "ReducedMotion" => () => Settings.ReducedMotion,
            _ => () => Settings.PauseOnFocusLoss,
        };
        var before = read();
        FocusByKeys(control);
        Host.PressKey(key);
        Assert.NotEqual(before, read());
        Assert.True(Shown(Find("SettingsWindow")));
    }

    /// <summary>
    /// Start with the focus on the tabs: the Downs are counted from there, and on a control Right
    /// may change its value instead of the page. Controls ahead of the wanted one must be on
    /// screen, as hidden ones are passed over and would upset the count.
    /// </summary>
    private void FocusByKeys(string control)
    {
        for (int turns = 0; turns < Nav.pages.Count; turns++)
        {
            int at = Nav.pages[Nav.Page].Items.FindIndex(i => i.Name == control);
            if (at >= 0)
            {
                // The list counts from 0 but the tabs take the first stop, so the control at 2
                // needs three presses.
                for (int i = 0; i <= at; i++) Host.PressKey(Key.Down);
                Assert.Equal(control, Nav.Focused!.Name);
                return;
            }
            Host.PressKey(Key.Right);
        }
        throw new Xunit.Sdk.XunitException($"no control '{control}'");
    }

    [Fact]
    public void Binding_ByKeys_TakesAFreeKey_RefusesATakenOne_AndEscapeCancelsWithoutClosing()
    {
        OpenByKeys();
        FocusByKeys("KeyWalkUp");
        var label = Window.keyLabels[(int)GameAction.WalkUp]!;

        Host.PressKey(Key.Enter);
        Assert.Equal(GameAction.WalkUp, Window.Capturing);
        // D already belongs to walking right. The refusal ends the wait, keeps W and names the
        // action that holds the key.
        Host.PressKey(Key.D);
        Assert.Null(Window.Capturing);
        Assert.Equal(Key.W, Settings.KeyFor(GameAction.WalkUp));
        Assert.Contains("Walk right", Window.keysMessage!.Text);
        Assert.Equal("W", label.Text);

        // The focus is still on the row after a refusal, so Enter alone starts the next wait.
        Host.PressKey(Key.Enter);
        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.Null(Window.Capturing);
        Assert.True(Shown(Find("SettingsWindow")), "Escape cancels the wait, not the window");
        Assert.Equal(Key.W, Settings.KeyFor(GameAction.WalkUp));

        Host.PressKey(Key.Enter);
        Host.PressKey(Key.I);
        Assert.Equal(Key.I, Settings.KeyFor(GameAction.WalkUp));
        Assert.Equal("I", label.Text);
        Assert.Equal("I", Infrastructure.Storage.Storage.Shared.GetStringOrEmpty(Settings.BindingStorageKey(GameAction.WalkUp)));

        // With no wait pending, the same key closes the window.
        Host.PressKey(Key.Escape);
        Assert.False(Shown(Find("SettingsWindow")));
    }

    [Fact]
    public void Volume_StepsByKeys_AndIsStoredAtOnce()
    {
        OpenByKeys();
        FocusByKeys("MusicVolume");
        for (int i = 0; i < 5; i++) Host.PressKey(Key.Left);
        Assert.Equal(50, Settings.MusicVolume);
        // The fallback of -1 is no possible volume, so a missing entry cannot pass for a stored
        // one.
        Assert.Equal(50, Infrastructure.Storage.Storage.Shared.GetInt32OrDefault(Settings.MusicVolumeKey, -1));
        // More presses than the way down needs: the volume stops at 0 and does not go negative.
        for (int i = 0; i < 8; i++) Host.PressKey(Key.Left);
        Assert.Equal(0, Settings.MusicVolume);
    }

    [Fact]
    public void Slider_TakesThePressedPlace()
    {
        Press("SettingsButton");
        var track = FindIn(Find("SoundsVolume"), "Track");
        var at = ScreenOf(track);
        // ScreenOf gives only the middle of the track, so its drawn rectangle is collected again
        // for the width.
        var items = new List<UIDrawItem>();
        Host.World.GetSystem<UISystem>().Collect(items, Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        var width = items.First(i => i.Widget == track.GetComponent<UIWidget>()).PixelRect.Width;
        // The middle stands for half, so 0.3 of the width to its left is 0.5 - 0.3 = 0.2 of the
        // track, a volume of 20.
        Host.Tap(at with { X = at.X - width * 0.3f });
        Assert.Equal(20, Settings.SoundsVolume);
    }
}
