using System.Numerics;
using Content.Levels;
using Engine;

namespace Content.Menu;

/// <summary>
/// The main menu's interface over the world map: the coins and the settings at the top, the play
/// button that follows the selected location, the centre button, and at the bottom the hero picker,
/// the player's name, the armory and the arena.
/// </summary>
public static class MainMenuContent
{
    public static readonly string[] NameList = { "Ash", "Brook", "Cedar", "Dune", "Ember", "Flint", "Gale", "Harbor", "Indigo", "Jet", "Kestrel", "Lumen" };

    public static MainMenuController Build(World world)
    {
        var root = new SceneObject("MainMenuUI");
        // The height is shared with the in-game interface, but offsets such as 575 and −520 below
        // are fixed numbers and do not follow it when it changes.
        root.AddComponent<UIRoot>(r => r.ActiveHeight = InGameGuiContent.ActiveHeight);
        var guiCamera = Ui.Child(root, "UI Camera", Vector3.Zero).AddComponent<UICamera>();
        var menu = root.AddComponent<MainMenuController>(m => { m.guiCamera = guiCamera; m.playButtonSound = Audio.GameSounds.Click; });

        var top = TopBar(root, menu);
        var bottom = BottomBar(root, menu);
        PlayButton(root, guiCamera, menu);
        CenterButton(root, menu);

        ArmoryContent.Build(root, menu);
        MenuWindowsContent.BuildSettings(root, menu);
        MenuWindowsContent.BuildPrivacy(root, menu);

        // The map needs the interface camera, so it can only be built once that exists; the call
        // also spawns the map and its camera into the world.
        var map = WorldMapContent.Build(world, guiCamera);
        // Both bars lie over the map, so their backings are registered with it as areas whose
        // clicks are not meant for the locations beneath.
        map.widgetsToIgnoreCLicks.Add(top);
        map.widgetsToIgnoreCLicks.Add(bottom);
        CharacterContent.AddPicker(world, root, bottom, map);
        // The root is spawned last, when its tree is complete and the controller's window fields
        // have been filled.
        world.Spawn(root);
        return menu;
    }

    private static UIWidget TopBar(SceneObject root, MainMenuController menu)
    {
        // Children take their parent widget's alpha: the see-through backing is a sibling of the contents.
        var b = Ui.Child(root, "TopBar", new Vector3(0, 575, 0));
        // Two rows: the coins, the title and the settings, then the early unlock, so that the unlock sits
        // on the bar instead of over a location of the map.
        var bar = Ui.Sprite(b, "Back", 760, 230, new Vector3(0, -50, 0), new Color(0.08f, 0.1f, 0.15f, 0.85f), 5, 0f);
        bar.RaycastTarget = true;
        Ui.Label(b, "Title", Scenes.Palette.Title, 56, new Vector3(0, 5, 0), 6, Scenes.Palette.TitleColor);
        var coins = Ui.Child(b, "Coins", new Vector3(-230, 0, 0));
        Ui.Sprite(coins, "Back", 210, 70, Vector3.Zero, new Color(0, 0, 0, 0.35f), 6, 1f);
        Ui.Icon(coins, "Icon", UIIcons.Coin, 52, new Vector3(-70, 0, 0), 7);
        var label = Ui.Label(coins, "Amount", "0", 40, new Vector3(-36, 0, 0), 7, pivot: UIPivot.Left);
        var pulse = label.SceneObject.AddComponent<TweenScale>(t => { t.From = new Vector3(1.3f, 1.3f, 1f); t.To = Vector3.One; t.Duration = 0.25f; t.Enabled = false; });
        coins.AddComponent<CoinsView>(v => { v.label = label; v.coinsTweener = pulse; v.coinsSound = Audio.GameSounds.Coin; });
        var gear = Ui.Button(b, "SettingsButton", "", new Vector3(290, 0, 0), new Vector2(96, 96), LevelPalette.Panel, menu.ShowSettingsWindow, 6);
        gear.GetComponent<UISprite>()!.Shape = UISpriteShape.Circle;
        // Three bars: the settings sign.
        for (int i = -1; i <= 1; i++) Ui.Sprite(gear.SceneObject, "Bar", 48, 9, new Vector3(0, i * 16, 0), LevelPalette.Ink, 7, 1f);
        var unlock = Ui.Button(b, "UnlockButton", "Unlock next", new Vector3(0, -105, 0), new Vector2(300, 72), LevelPalette.Warm, menu.UnlockNewLocation, 6, 32);
        AdsContent.MakeRewarded(unlock, Infrastructure.Ads.RewardedVideoPlacement.LocationUnlock);
        return bar;
    }

    private static UIWidget BottomBar(SceneObject root, MainMenuController menu)
    {
        var b = Ui.Child(root, "BottomBar", new Vector3(0, -520, 0));
        // The backing is 250 high around −520, so it covers −645 to −395; the buttons sit 55 below
        // its middle.
        var bar = Ui.Sprite(b, "Back", 760, 250, Vector3.Zero, new Color(0.08f, 0.1f, 0.15f, 0.85f), 5, 0f);
        bar.RaycastTarget = true;
        Ui.Button(b, "ArmoryButton", "Armory", new Vector3(-215, -55, 0), new Vector2(250, 96), LevelPalette.Warm, menu.ShowArmoryWindow, 6, 40);
        Ui.Button(b, "ArenaButton", "Arena", new Vector3(40, -55, 0), new Vector2(220, 96), LevelPalette.Accent, PlayButtonContent.EnterArena, 6, 40);
        // The settings window is built after this bar, so menu.settingsUI is still null here. The
        // lambda reads the field at click time, whereas binding its QuitGame method directly would
        // fail; a click while it is null does nothing.
        Ui.Button(b, "QuitButton", "Quit", new Vector3(265, -55, 0), new Vector2(180, 96), Color.FromHex("#a8442a"), () =>
        {
            if (menu.settingsUI != null) menu.settingsUI.QuitGame();
        }, 6, 36);
        return bar;
    }

    private static void PlayButton(SceneObject root, UICamera guiCamera, MainMenuController menu)
    {
        var holder = Ui.Child(root, "PlayButtonHolder");
        var button = Ui.Button(holder, "PlayButton", "Play", Vector3.Zero, new Vector2(220, 96), Ui.Good, menu.LoadLevel, 3, 48);
        holder.AddComponent<PlayButtonController>(p => { p.buttonObj = button.SceneObject; p.guiCamera = guiCamera; });
    }

    private static void CenterButton(SceneObject root, MainMenuController menu)
    {
        var button = Ui.Button(root, "CenterButton", "", new Vector3(280, 0, 0), new Vector2(110, 110), LevelPalette.Warm, menu.CenterOnCurrentLocation, 3);
        button.GetComponent<UISprite>()!.Shape = UISpriteShape.Circle;
        var arrow = Ui.Child(button.SceneObject, "Arrow");
        // The arrow's own turn makes −90 on its holder point up the screen.
        var tip = Ui.Sprite(arrow, "Tip", 54, 54, Vector3.Zero, LevelPalette.Ink, 4);
        tip.Shape = UISpriteShape.TriangleUp;
        tip.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, 90f);
        // The controller receives the arrow's holder, not the tip. A turn of −90 on the holder
        // cancels the tip's own 90, leaving the triangle upright; replacing the holder with the
        // tip would lose that correction.
        menu.centerButtonObj = button.SceneObject;
        menu.centerButtonArrowObject = arrow;
    }
}
