/*
 * Builds the settings window and the privacy window of the main menu, both left inactive and
 * stored on the menu controller. BuildSettings makes the frame, the tabs and one empty object per
 * page, then lets a builder fill each page. A builder puts its controls into the fields of the
 * shared SettingsWindowUI and returns a list of navigator items, so pointer and keyboard reach the
 * same handlers. The MenuNavigator holds the pages with their items and reports a page change
 * through pageShown, which recolours the tabs. BuildPrivacy stands alone and gives its two texts
 * to PrivacyPolicyGUI.
 */
using System.Numerics;
using Content.Levels;
using Engine;

namespace Content.Menu;

/// <summary>The main menu's settings window and privacy notice.</summary>
internal static class MenuWindowsContent
{
    /// <summary>
    /// Used both as the label's first text and as the window's noticeText. It makes promises to the
    /// player, so it has to be revised along with any change in what the game stores or sends.
    /// </summary>
    public const string PrivacyText =
        "Holdfire keeps your progress, settings and name on this computer only, in your data folder. " +
        "It sends nothing over the network: there are no accounts, the advertisements are the game's own " +
        "cards made on this computer, and the notes it keeps on how you play stay in a file on this computer.\n\nThe full privacy policy is on our web page.";

    /// <summary>The whole policy, shown in the window when the policy's web page has no address.</summary>
    public const string PolicyText =
        "What is kept: your progress, coins, weapons, settings, key bindings and player name, in the save in your data folder; " +
        "the game's log and a recording of your last run, in your state folder; notes on how you play (levels entered and " +
        "finished, videos watched), in analytics.jsonl in the state folder.\n\n" +
        "What is sent: nothing. The game makes no account and no network call; its advertisements are cards it draws itself. " +
        "Only if a collect address is set in the game's build settings are the play notes sent there.\n\n" +
        "Your choice: delete the data and state folders to remove everything the game kept.";

    /// <summary>
    /// The order matters: a name's index is also the index of its tab and page, and BuildSettings
    /// pairs the pages with their builders by number. Moving a name alone would put the wrong
    /// controls under it. A fifth name would place its tab at x 360, outside the strip, which ends
    /// at 294, and would need a builder of its own.
    /// </summary>
    public static readonly string[] SettingsPages = { "Sound", "Keys", "Access", "More" };

    // The window's rows: a caption on the left, its control on the right, 66 units apart.
    private const float CaptionX = -262f, ControlX = 170f, RowWidth = 560f, RowHeight = 58f;
    /// <summary>
    /// Captions and controls share this depth, one above the row strips at 2; a key's name goes one
    /// higher, over its button.
    /// </summary>
    private const int Depth = 3;
    private static readonly Color RowColor = Color.FromHex("#323b50");
    /// <summary>
    /// Also the colour of the strip behind the tabs, so a tab that is not chosen blends into it.
    /// </summary>
    private static readonly Color TabOff = Color.FromHex("#1f2636");

    public static SettingsWindowUI BuildSettings(SceneObject root, MainMenuController menu)
    {
        var (window, box) = Ui.Window(root, "SettingsWindow", 600, 920, 60);
        window.AddComponent<DialogWindow>();
        var settings = window.AddComponent<SettingsWindowUI>();
        var b = box.SceneObject;
        // The size to fit is 20 units larger than the 600 by 920 box each way, which leaves a
        // margin of 10 on every side.
        box.SceneObject.AddComponent<InterfaceScaler>(s => { s.fitWidth = 620f; s.fitHeight = 940f; });
        Ui.Label(b, "Title", "Settings", 56, new Vector3(0, 400, 0), 3);
        // Drawn behind the focused control, a little larger: it shows as a gold rim.
        var frame = Ui.Sprite(b, "Focus", 100, 60, Vector3.Zero, Ui.Gold, 1, 0.3f);
        // HoldsKeys is wrapped in a lambda, so the navigator reads its present value each time it
        // asks and not the one at build time.
        var nav = b.AddComponent<MenuNavigator>(n => { n.focusFrame = frame; n.holdsKeys = () => settings.HoldsKeys; });
        settings.navigator = nav;

        var tabs = Ui.Sprite(b, "Tabs", 588, 76, new Vector3(0, 318, 0), TabOff, 2, 0.4f);
        nav.tabs = tabs.SceneObject;
        var tabButtons = new List<UISprite>();
        var pages = new List<SceneObject>();
        for (int i = 0; i < SettingsPages.Length; i++)
        {
            // Each callback needs its own copy. The loop variable is shared by the lambdas and
            // would be 4 by the time a tab is clicked, which is no page.
            int page = i;
            // The centres fall at -216, -72, 72 and 216; tabs 136 wide at steps of 144 leave gaps
            // of 8.
            var tab = Ui.Button(tabs.SceneObject, SettingsPages[i] + "Tab", SettingsPages[i], new Vector3(-216 + 144 * i, 0, 0), new Vector2(136, 60), TabOff,
                () => { SoundController.instance?.PlayClickSound(); nav.ShowPage(page); }, 3, 28);
            tabButtons.Add(tab.SceneObject.GetComponent<UISprite>()!);
            pages.Add(Ui.Child(b, SettingsPages[i] + "Page"));
        }
        // Runs when the navigator reports a page. Until then every tab keeps the unselected
        // colour, as no page is chosen in this method.
        nav.pageShown = shown =>
        {
            for (int i = 0; i < tabButtons.Count; i++)
            {
                var c = i == shown ? LevelPalette.Accent : TabOff;
                tabButtons[i].Color = c;
                // The button keeps a resting colour of its own, so it is changed along with the
                // sprite and the two stay equal.
                if (tabButtons[i].SceneObject.GetComponent<UIButton>() is { } button) button.DefaultColor = c;
            }
        };

        // Each pair joins a page object with the items made for it, and the pairs must be added in
        // the order of the tabs, since ShowPage is called with the tab's index.
        nav.pages.Add((pages[0], BuildSoundPage(pages[0], settings)));
        nav.pages.Add((pages[1], BuildKeysPage(pages[1], settings)));
        nav.pages.Add((pages[2], BuildAccessPage(pages[2], settings)));
        nav.pages.Add((pages[3], BuildMorePage(pages[3], settings, menu)));

        settings.controlsHint = Ui.Label(b, "ControlsHint", "", 24, new Vector3(0, -352, 0), 3, Ui.Muted);
        Ui.Button(b, "CloseButton", "Close", new Vector3(0, -415, 0), new Vector2(300, 70), LevelPalette.Accent, menu.HideSettingsWindow, 3);
        window.SetActive(false);
        menu.settingsWindow = window;
        menu.settingsUI = settings;
        return settings;
    }

    /// <summary>
    /// Row 0 lies at 236 and each further row 72 lower, so row 4 is at -52. With strips 58 high, 14
    /// units stay free between rows.
    /// </summary>
    private static float RowY(int row) => 236f - 72f * row;

    /// <summary>
    /// Returns the strip, and controls are made its children, so their x is measured from the
    /// strip's centre. The caption starts 18 units inside the left edge at -280.
    /// </summary>
    private static SceneObject Row(SceneObject page, string name, string caption, int row)
    {
        var strip = Ui.Sprite(page, name, RowWidth, RowHeight, new Vector3(0, RowY(row), 0), RowColor, 2, 0.4f);
        Ui.Label(strip.SceneObject, "Caption", caption, 30, new Vector3(CaptionX, 0, 0), Depth, pivot: UIPivot.Left);
        return strip.SceneObject;
    }

    private static CustomToggle ToggleRow(SceneObject page, string name, string caption, int row, List<MenuNavigator.Item> items)
    {
        var strip = Row(page, name, caption, row);
        var toggle = Ui.Switch(strip, new Vector3(ControlX, 0, 0), Depth);
        // Activating the row and stepping it sideways both flip the switch; the direction is
        // ignored, so left and right do the same.
        items.Add(new MenuNavigator.Item(name, strip, toggle.OnClick, _ => toggle.OnClick()));
        return toggle;
    }

    private static PercentSlider SliderRow(SceneObject page, string name, string caption, int row, int min, int max, int step, List<MenuNavigator.Item> items)
    {
        var strip = Row(page, name, caption, row);
        var slider = Ui.Slider(strip, new Vector3(60, 0, 0), 200, min, max, step, Depth);
        // A slider has nothing to activate, hence the null; only sideways steps change it.
        items.Add(new MenuNavigator.Item(name, strip, null, slider.Step));
        return slider;
    }

    private static List<MenuNavigator.Item> BuildSoundPage(SceneObject page, SettingsWindowUI settings)
    {
        var items = new List<MenuNavigator.Item>();
        settings.musicToggle = ToggleRow(page, "Music", "Music", 0, items);
        settings.musicVolume = SliderRow(page, "MusicVolume", "Music volume", 1, 0, 100, SettingsWindowUI.VolumeStep, items);
        settings.soundsToggle = ToggleRow(page, "Sounds", "Sounds", 2, items);
        settings.soundsVolume = SliderRow(page, "SoundsVolume", "Effects volume", 3, 0, 100, SettingsWindowUI.VolumeStep, items);
        // The vibration row is kept for a device that can rumble; the window hides it on the desktop.
        var vibration = Row(page, "Vibration", "Vibration", 4);
        // Made by hand and not through ToggleRow, so it never enters the items and keyboard focus
        // cannot land on a row that may be hidden.
        settings.vibroToggle = Ui.Switch(vibration, new Vector3(ControlX, 0, 0), Depth);
        // The whole strip is handed over, so hiding it takes the caption and the switch away
        // together. As the last row it leaves no hole.
        settings.vibrationObject = vibration;
        return items;
    }

    private static List<MenuNavigator.Item> BuildKeysPage(SceneObject page, SettingsWindowUI settings)
    {
        var items = new List<MenuNavigator.Item>();
        // A foreach variable is new in each round, so the lambdas below can capture the action
        // directly and each binds its own.
        foreach (var action in Settings.Actions)
        {
            // The enum's number is both the row on screen and the index into keyLabels, so the
            // actions must be numbered from 0 without gaps and the array must have room for all of
            // them.
            int row = (int)action;
            // These rows are closer than those of RowY: 58 apart and 52 high, so row 0 is at 250
            // and row 1 at 192.
            var strip = Ui.Sprite(page, "Key" + action, RowWidth, 52, new Vector3(0, 250f - 58f * row, 0), RowColor, 2, 0.4f);
            Ui.Label(strip.SceneObject, "Caption", Settings.ActionName(action), 28, new Vector3(CaptionX, 0, 0), Depth, pivot: UIPivot.Left);
            var button = Ui.Button(strip.SceneObject, "KeyButton", "", new Vector3(ControlX - 10, 0, 0), new Vector2(210, 44), LevelPalette.Panel,
                () => settings.BeginBinding(action), Depth, 26);
            // Shows the key bound at build time; the label is stored so that it can be rewritten
            // after a new binding.
            settings.keyLabels[row] = Ui.Label(button.SceneObject, "Key", Settings.KeyName(Settings.KeyFor(action)), 26, Vector3.Zero, Depth + 1);
            items.Add(new MenuNavigator.Item("Key" + action, strip.SceneObject, () => settings.BeginBinding(action), null));
        }
        // Takes the place of the row after the last action, 8 units lower. Seven actions, for
        // example, would put it at 250 - 406 - 8 = -164.
        var reset = Ui.Button(page, "ResetKeysButton", "Default keys", new Vector3(0, 250f - 58f * Settings.Actions.Length - 8f, 0), new Vector2(300, 54), LevelPalette.Panel, settings.ResetKeys, Depth, 26);
        items.Add(new MenuNavigator.Item("ResetKeys", reset.SceneObject, settings.ResetKeys, null));
        // Stays at a fixed height, unlike the reset button above it, so added actions bring that
        // button closer to this text.
        settings.keysMessage = Ui.Text(page, "KeysMessage", "Pick an action, then press its new key.", 24, new Vector3(0, -268, 0), 540, 66, Depth);
        settings.keysMessage.Alignment = UITextAlignment.Center;
        return items;
    }

    private static List<MenuNavigator.Item> BuildAccessPage(SceneObject page, SettingsWindowUI settings)
    {
        var items = new List<MenuNavigator.Item>();
        settings.colourBlindToggle = ToggleRow(page, "ColourBlind", "Colour-blind look", 0, items);
        // The limits and the step come from Settings, which keeps the slider within the same range
        // as the stored value.
        settings.interfaceScale = SliderRow(page, "InterfaceScale", "Interface size", 1, Settings.MinInterfaceScale, Settings.MaxInterfaceScale, Settings.InterfaceScaleStep, items);
        settings.reducedMotionToggle = ToggleRow(page, "ReducedMotion", "Less shake, flash", 2, items);
        settings.focusPauseToggle = ToggleRow(page, "FocusPause", "Pause when unfocused", 3, items);
        // Plain text with no navigator item, so focus passes over it.
        Ui.Text(page, "AccessNote", "The colour-blind look and the effects change from the next level on.", 24, new Vector3(0, -90, 0), 540, 70, Depth).Alignment = UITextAlignment.Center;
        return items;
    }

    private static List<MenuNavigator.Item> BuildMorePage(SceneObject page, SettingsWindowUI settings, MainMenuController menu)
    {
        var items = new List<MenuNavigator.Item>();
        // Only the scene object is kept, so the line can be shown or hidden but is not reworded
        // through this field. Its amount is written out, while the markers take theirs from
        // SocialBonusCoins; a new bonus means editing both.
        settings.followLabel = Ui.Label(page, "Follow", "Follow us: +10 coins each, once", 28, new Vector3(0, 240, 0), 3, Ui.Muted).SceneObject;
        var youtube = Social(page, "YouTube", new Vector3(0, 160, 0), Color.FromHex("#c4302b"), settings.OpenYoutube);
        var facebook = Social(page, "Facebook", new Vector3(0, 55, 0), Color.FromHex("#3b5998"), settings.OpenFacebook);
        var insta = Social(page, "Instagram", new Vector3(0, -50, 0), Color.FromHex("#8a3ab9"), settings.OpenInstagram);
        // Marker and button are stored separately, so a marker can disappear once its bonus is
        // paid while the button stays usable.
        settings.youtubeReward = youtube.Marker;
        settings.facebookReward = facebook.Marker;
        settings.instaReward = insta.Marker;
        settings.youtubeButton = youtube.Button;
        settings.facebookButton = facebook.Button;
        settings.instaButton = insta.Button;
        // Items follow the page from top to bottom. Each repeats the handler of its button, and
        // the null means that a sideways step does nothing.
        items.Add(new MenuNavigator.Item("YouTube", youtube.Button, settings.OpenYoutube, null));
        items.Add(new MenuNavigator.Item("Facebook", facebook.Button, settings.OpenFacebook, null));
        items.Add(new MenuNavigator.Item("Instagram", insta.Button, settings.OpenInstagram, null));
        var privacy = Ui.Button(page, "PrivacyButton", "Privacy", new Vector3(-140, -170, 0), new Vector2(240, 76), LevelPalette.Panel, menu.ShowPrivacyPolicy, 3, 30);
        var quit = Ui.Button(page, "QuitButton", "Quit game", new Vector3(140, -170, 0), new Vector2(240, 76), Color.FromHex("#a8442a"), settings.QuitGame, 3, 30);
        items.Add(new MenuNavigator.Item("Privacy", privacy.SceneObject, menu.ShowPrivacyPolicy, null));
        items.Add(new MenuNavigator.Item("Quit", quit.SceneObject, settings.QuitGame, null));
        return items;
    }

    // A page button with the "+10" marker that stays until its bonus was paid.
    private static (SceneObject Button, SceneObject Marker) Social(SceneObject parent, string name, Vector3 at, Color color, Action open)
    {
        var button = Ui.Button(parent, name + "Button", name, at, new Vector2(420, 86), color, open, 3);
        // A child of the button, hung over its upper right corner: it reaches x 255 where the
        // button ends at 210.
        var marker = Ui.Sprite(button.SceneObject, "Reward", 110, 56, new Vector3(200, 30, 0), Ui.Gold, 5, 1f);
        Ui.Icon(marker.SceneObject, "Coin", UIIcons.Coin, 36, new Vector3(-26, 0, 0), 6);
        Ui.Label(marker.SceneObject, "Amount", "+" + SettingsWindowUI.SocialBonusCoins, 28, new Vector3(16, 0, 0), 6);
        return (button.SceneObject, marker.SceneObject);
    }

    public static PrivacyPolicyGUI BuildPrivacy(SceneObject root, MainMenuController menu)
    {
        // Depth 80 puts it above the settings window at 60, from whose last page it can be opened.
        var (window, box) = Ui.Window(root, "PrivacyWindow", 620, 860, 80);
        window.AddComponent<DialogWindow>();
        var gui = window.AddComponent<PrivacyPolicyGUI>();
        var b = box.SceneObject;
        Ui.Label(b, "Title", "Your privacy", 56, new Vector3(0, 350, 0), 3);
        gui.textLabel = Ui.Text(b, "Text", PrivacyText, 32, new Vector3(0, 40, 0), 540, 560, 3);
        gui.noticeText = PrivacyText;
        gui.policyText = PolicyText;
        gui.linkButtonObj = Ui.Button(b, "LinkButton", "Read the privacy policy", new Vector3(0, -230, 0), new Vector2(460, 80), LevelPalette.Panel, gui.GoPrivacyPolicyURL, 3, 30).SceneObject;
        // Accept and OK share one position and both start active, so PrivacyPolicyGUI has to show
        // just one at a time. They are separate buttons because they close the window through
        // different methods.
        gui.acceptButtonObj = Ui.Button(b, "AcceptButton", "Accept", new Vector3(0, -340, 0), new Vector2(320, 90), Ui.Good, gui.ClosePrivacyPolicy, 3).SceneObject;
        gui.okButtonObj = Ui.Button(b, "OkButton", "OK", new Vector3(0, -340, 0), new Vector2(320, 90), LevelPalette.Accent, gui.ClosePrivacyPolicyFromBack, 3).SceneObject;
        window.SetActive(false);
        menu.privacyPolicyWindowObj = window;
        return gui;
    }
}
