/*
 * Builds two dialogs under the menu's root, each from Ui.Window plus a DialogWindow and a
 * component of its own that handles its buttons. That component is added before the buttons, since
 * their click handlers are bound to its instance. Each builder fills the box, hides the window and
 * only then stores it in the menu controller, whose show and hide methods the buttons call.
 * Positions are relative to the middle of the box.
 */
using System.Numerics;
using Content.Levels;
using Engine;

namespace Content.Menu;

/// <summary>The main menu's settings window and privacy notice.</summary>
internal static class MenuWindowsContent
{
    /// <summary>
    /// BuildPrivacy shows this in a 540 × 460 block set to shrink its content, so longer wording
    /// costs letter size, not layout.
    /// </summary>
    public const string PrivacyText =
        "Holdfire keeps your progress, settings and name on this computer only, in your data folder. " +
        "It sends nothing over the network: there are no accounts, the advertisements are the game's own " +
        "cards made on this computer, and the notes it keeps on how you play stay in a file on this computer.\n\nThe full privacy policy is on our web page.";

    public static SettingsWindowUI BuildSettings(SceneObject root, MainMenuController menu)
    {
        // Panel depth 60 is below the privacy window's 80, so the notice opened from here is drawn
        // over the settings.
        var (window, box) = Ui.Window(root, "SettingsWindow", 600, 900, 60);
        window.AddComponent<DialogWindow>();
        var settings = window.AddComponent<SettingsWindowUI>();
        var b = box.SceneObject;
        Ui.Label(b, "Title", "Settings", 60, new Vector3(0, 370, 0), 3);
        settings.musicToggle = Ui.Toggle(b, "Music", "Music", new Vector3(-40, 250, 0), 3);
        settings.soundsToggle = Ui.Toggle(b, "Sounds", "Sounds", new Vector3(-40, 150, 0), 3);
        // The vibration row shares the place of the follow line: the window never shows it on the desktop.
        var vibration = Ui.Toggle(b, "Vibration", "Vibration", new Vector3(-40, 60, 0), 3);
        settings.vibroToggle = vibration;
        // Ui.Toggle returns the component on the pill, whose parent is the row that also holds the
        // caption. Storing the row lets the whole line be hidden; hiding the pill alone would
        // leave the word behind.
        settings.vibrationObject = vibration.SceneObject.Transform.Parent!.SceneObject;

        // The amount here is plain text, while the markers below take theirs from
        // SettingsWindowUI.SocialBonusCoins, so the two have to be kept in agreement.
        Ui.Label(b, "Follow", "Follow us: +10 coins each, once", 28, new Vector3(0, 70, 0), 3, Ui.Muted);
        // What is stored is the marker, not the button, so it can be hidden while the page link
        // stays usable. The three buttons are 90 high and 105 apart, which leaves gaps of 15.
        settings.youtubeReward = Social(b, "YouTube", new Vector3(0, -10, 0), Color.FromHex("#c4302b"), settings.OpenYoutube);
        settings.facebookReward = Social(b, "Facebook", new Vector3(0, -115, 0), Color.FromHex("#3b5998"), settings.OpenFacebook);
        settings.instaReward = Social(b, "Instagram", new Vector3(0, -220, 0), Color.FromHex("#8a3ab9"), settings.OpenInstagram);

        Ui.Button(b, "PrivacyButton", "Privacy", new Vector3(-140, -320, 0), new Vector2(240, 80), LevelPalette.Panel, menu.ShowPrivacyPolicy, 3, 30);
        Ui.Button(b, "QuitButton", "Quit game", new Vector3(140, -320, 0), new Vector2(240, 80), Color.FromHex("#a8442a"), settings.QuitGame, 3, 30);
        // The box reaches down to −450 and this button to −443, so there is no room for another
        // row beneath it.
        Ui.Button(b, "CloseButton", "Close", new Vector3(0, -405, 0), new Vector2(300, 76), LevelPalette.Accent, menu.HideSettingsWindow, 3);
        window.SetActive(false);
        menu.settingsWindow = window;
        menu.settingsUI = settings;
        return settings;
    }

    // A page button with the "+10" marker that stays until its bonus was paid.
    private static SceneObject Social(SceneObject parent, string name, Vector3 at, Color color, Action open)
    {
        var button = Ui.Button(parent, name + "Button", name, at, new Vector2(420, 90), color, open, 3);
        // The marker hangs over the button's corner: the button ends at 210 and the marker spans
        // 145 to 255. Depth 5 puts it above the button's 3 and the caption's 4.
        var marker = Ui.Sprite(button.SceneObject, "Reward", 110, 56, new Vector3(200, 30, 0), Ui.Gold, 5, 1f);
        Ui.Icon(marker.SceneObject, "Coin", UIIcons.Coin, 36, new Vector3(-26, 0, 0), 6);
        Ui.Label(marker.SceneObject, "Amount", "+" + SettingsWindowUI.SocialBonusCoins, 28, new Vector3(16, 0, 0), 6);
        return marker.SceneObject;
    }

    public static PrivacyPolicyGUI BuildPrivacy(SceneObject root, MainMenuController menu)
    {
        var (window, box) = Ui.Window(root, "PrivacyWindow", 620, 860, 80);
        window.AddComponent<DialogWindow>();
        var gui = window.AddComponent<PrivacyPolicyGUI>();
        var b = box.SceneObject;
        Ui.Label(b, "Title", "Your privacy", 56, new Vector3(0, 350, 0), 3);
        Ui.Text(b, "Text", PrivacyText, 32, new Vector3(0, 60, 0), 540, 460, 3);
        Ui.Button(b, "LinkButton", "Read the privacy policy", new Vector3(0, -230, 0), new Vector2(460, 80), LevelPalette.Panel, gui.GoPrivacyPolicyURL, 3, 30);
        // Accept and OK have the same place and size but different close handlers, so only one of
        // them may be active at a time. The component gets both objects to choose between.
        gui.acceptButtonObj = Ui.Button(b, "AcceptButton", "Accept", new Vector3(0, -340, 0), new Vector2(320, 90), Ui.Good, gui.ClosePrivacyPolicy, 3).SceneObject;
        gui.okButtonObj = Ui.Button(b, "OkButton", "OK", new Vector3(0, -340, 0), new Vector2(320, 90), LevelPalette.Accent, gui.ClosePrivacyPolicyFromBack, 3).SceneObject;
        // Hidden only after everything is attached; the menu controller keeps the reference needed
        // to show it later.
        window.SetActive(false);
        menu.privacyPolicyWindowObj = window;
        return gui;
    }
}
