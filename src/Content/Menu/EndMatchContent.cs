/*
 * Builds the coin counter, the level pips and the three end-of-run windows under the level
 * interface's root. Add is the entry: it puts the counter and the pips on the InGameGUI, then adds
 * one EndMatchStats to the root and passes it to Complete, Revive and Dead. Each of these builds a
 * window, binds its buttons to methods of that component, stores the parts to be animated or
 * changed in its fields and leaves the window inactive. Revive and Dead share Dialog, which also
 * ties the back key to an action.
 */
using System.Numerics;
using Content.Levels;
using Engine;

namespace Content.Menu;

/// <summary>
/// The level interface's end-of-run pieces: the coin counter, the row of level pips, the
/// location-complete window (stars, bar, flying coins, reward), the revive offer with its countdown
/// and the death window.
/// </summary>
public static class EndMatchContent
{
    /// <summary>
    /// Shared by the star's shrink and the bar's fill, so one step of the bar lasts as long as one
    /// star. Three stars played one after another take 1.35 seconds.
    /// </summary>
    public const float StarSeconds = 0.45f;
    public const float CoinSeconds = 0.7f;

    public static void Add(SceneObject root, InGameGUI gui)
    {
        gui.coinsView = Coins(root);
        gui.locationProgressUI = Progress(root);
        // Must come before the windows: passing a method such as stats.GetXTwoReward as a callback
        // binds it to this instance at once.
        var stats = root.AddComponent<EndMatchStats>(s =>
        {
            s.locationCompleteSound = Audio.GameSounds.LevelUp;
            s.starSound = Audio.GameSounds.Star;
        });
        Complete(root, stats);
        Revive(root, stats);
        Dead(root, stats);
    }

    private static CoinsView Coins(SceneObject root)
    {
        var holder = Ui.Child(root, "CoinsHolder");
        // Held to the top left corner, 105 units in and 142 down. The backing is 190 wide, so its
        // left edge lies 10 units inside the anchor point.
        holder.AddComponent<ScreenAnchor>(a => { a.anchor = new Vector2(-1f, 1f); a.offset = new Vector2(105f, -142f); });
        Ui.Sprite(holder, "Back", 190, 64, Vector3.Zero, new Color(0, 0, 0, 0.4f), 10, 1f);
        Ui.Icon(holder, "Icon", UIIcons.Coin, 48, new Vector3(-62, 0, 0), 11);
        var label = Ui.Label(holder, "Amount", "0", 36, new Vector3(-30, 0, 0), 11, pivot: UIPivot.Left);
        // Sits on the number alone, so the coin icon and the backing keep still while the amount
        // pulses.
        var pulse = label.SceneObject.AddComponent<TweenScale>(t => { t.From = new Vector3(1.3f, 1.3f, 1f); t.To = Vector3.One; t.Duration = 0.25f; t.Enabled = false; });
        return holder.AddComponent<CoinsView>(v => { v.label = label; v.coinsTweener = pulse; v.coinsSound = Audio.GameSounds.Coin; });
    }

    private static LocationProgressUI Progress(SceneObject root)
    {
        var row = Ui.Child(root, "LocationProgress");
        // Placed by the level's top strip beside the coins.
        var progress = row.AddComponent<LocationProgressUI>();
        // Five places, 44 units apart and centred on the row: x runs -88, -44, 0, 44, 88. Both
        // indicator lists are filled in this order, so the same index in each means the same pip.
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3((i - 2) * 44, 0, 0);
            Ui.Sprite(row, "Pip", 30, 30, at, new Color(1, 1, 1, 0.25f), 10, 1f).Shape = UISpriteShape.Circle;
            var passed = Ui.Sprite(row, "Passed", 30, 30, at, Ui.Good, 11, 1f);
            passed.Shape = UISpriteShape.Circle;
            // Hidden at first, which leaves the pale pip below it in view.
            passed.SceneObject.SetActive(false);
            progress.listLevelPassedIndicators.Add(passed.SceneObject.AddComponent<TweenScale>(t => { t.From = new Vector3(1.8f, 1.8f, 1f); t.To = Vector3.One; t.Duration = 0.4f; t.Enabled = false; }));
            // A gold halo behind the pip (a see-through widget would fade its own border away too).
            var current = Ui.Sprite(row, "Current", 42, 42, at, Ui.Gold, 9, 1f);
            // At 42 units across behind a pip of 30, the halo shows as a ring 6 units wide.
            current.Shape = UISpriteShape.Circle;
            current.SceneObject.SetActive(false);
            progress.listLevelCurrentLevelIndicators.Add(current.SceneObject);
        }
        return progress;
    }

    private static void Complete(SceneObject root, EndMatchStats stats)
    {
        var (window, box) = Ui.Window(root, "LocationCompleteWindow", 600, 760, 60);
        window.AddComponent<DialogWindow>();
        // The back key gets no action here, unlike in the other two windows, where it does what
        // one of the buttons does.
        window.AddComponent<SimpleBackWindow>(b => { b.windowName = "LocationComplete"; b.backActionType = BackActionType.None; });
        var b = box.SceneObject;
        Ui.Label(b, "Title", "Location complete!", 52, new Vector3(0, 300, 0), 3, Ui.Gold);
        var bar = Ui.Sprite(b, "BarBack", 420, 30, new Vector3(0, 80, 0), new Color(0, 0, 0, 0.4f), 3, 1f);
        var fill = Ui.Sprite(b, "Bar", 420, 30, new Vector3(0, 80, 0), Ui.Gold, 4, 1f);
        fill.fillAmount = 0f;
        // Only the duration is set; the bar starts empty and the range of each fill is not chosen
        // here.
        stats.fillProgress = fill.SceneObject.AddComponent<TweenFill>(t => { t.Enabled = false; t.Duration = StarSeconds; });
        _ = bar;
        for (int i = 0; i < 3; i++)
        {
            // The stars stand at x -150, 0 and 150, with the middle one raised from 190 to 210.
            var at = new Vector3((i - 1) * 150, 190 + (i == 1 ? 20 : 0), 0);
            Ui.Icon(b, "StarSlot", UIIcons.Star, 120, at, 3, new Color(0.25f, 0.25f, 0.3f, 1f));
            // Lies exactly over its dark slot, one depth higher, so a star that is not earned
            // leaves the slot visible.
            var star = Ui.Icon(b, "Star" + (i + 1), UIIcons.Star, 120, at, 4);
            star.SceneObject.SetActive(false);
            stats.starsScales.Add(star.SceneObject.AddComponent<TweenScale>(t => { t.From = new Vector3(2f, 2f, 1f); t.To = Vector3.One; t.Duration = StarSeconds; t.Enabled = false; }));
            // The coins hang on the root and not on the window, so they can fly out of it and are
            // not hidden together with it. Each has its own panel at depth 70, which draws it
            // above the window's 60.
            var coin = Ui.Icon(root, "FlyingCoin" + (i + 1), UIIcons.Coin, 64, Vector3.Zero, 0);
            coin.SceneObject.AddComponent<UIPanel>(p => p.Depth = 70);
            coin.SceneObject.SetActive(false);
            // The flight gets its duration here but no start or end point; these must be set
            // before the tween is enabled.
            stats.goldAnimations.Add(coin.SceneObject.AddComponent<TweenPosition>(t => { t.Duration = CoinSeconds; t.Enabled = false; }));
        }
        // The boss beaten on the way: between the bar and the coins.
        stats.bossLine = Ui.Label(b, "BossLine", "", 28, new Vector3(0, 30, 0), 4, Ui.Muted);
        stats.bossLine.SceneObject.SetActive(false);
        var plus = Ui.Label(b, "PlusCoins", "", 64, new Vector3(0, -30, 0), 4, Ui.Gold);
        plus.SceneObject.SetActive(false);
        stats.plusCoins = plus;
        stats.plusCoinsTweener = plus.SceneObject.AddComponent<TweenScale>(t => { t.From = new Vector3(1.6f, 1.6f, 1f); t.To = Vector3.One; t.Duration = 0.3f; t.Enabled = false; });
        stats.mainMenuButton = Ui.Button(b, "MainMenuButton", "Continue", new Vector3(0, -280, 0), new Vector2(340, 96), Ui.Good, stats.MainMenuClickOnCompleteLocation, 3).SceneObject;
        var doubling = Ui.Button(b, "DoubleRewardButton", "x2 for a video", new Vector3(0, -160, 0), new Vector2(340, 90), LevelPalette.Warm, stats.GetXTwoReward, 3, 32);
        AdsContent.MakeRewarded(doubling, Infrastructure.Ads.RewardedVideoPlacement.LocationCompletion);
        stats.xTwoRewardButton = doubling.SceneObject;
        // Both buttons start hidden, so the player can neither leave nor double the reward until
        // they are switched on.
        stats.mainMenuButton.SetActive(false);
        stats.xTwoRewardButton.SetActive(false);
        window.SetActive(false);
        stats.enaMatchWindow = window;
    }

    /// <summary>
    /// Offers three ways out: pay coins, watch a video or decline. The back key and the "No,
    /// thanks" button both decline through CloseReviveWindow(true), and a change to one belongs in
    /// the other.
    /// </summary>
    private static void Revive(SceneObject root, EndMatchStats stats)
    {
        // The back key declines the offer, as the close button does.
        var (window, box) = Dialog(root, "ReviveWindow", 560, 640, "Revive", () => stats.CloseReviveWindow(true));
        var b = box.SceneObject;
        stats.reviveLabel = Ui.Label(b, "Countdown", "", 56, new Vector3(0, 220, 0), 3, Ui.Gold);
        Ui.Icon(b, "Heart", UIIcons.Heart, 120, new Vector3(0, 80, 0), 3);
        // The caption is left empty because the word, the coin and the price are laid out as
        // children; the price label is kept apart so that the cost can be changed alone.
        var gold = Ui.Button(b, "ReviveForCoins", "", new Vector3(0, -60, 0), new Vector2(360, 100), Ui.Good, stats.RevivePlayerForGold, 3);
        Ui.Label(gold.SceneObject, "Caption", "Revive", 38, new Vector3(-60, 0, 0), 4);
        Ui.Icon(gold.SceneObject, "Coin", UIIcons.Coin, 44, new Vector3(50, 0, 0), 4);
        stats.reviveCostLabel = Ui.Label(gold.SceneObject, "Price", "0", 38, new Vector3(80, 0, 0), 4, pivot: UIPivot.Left);
        stats.reviveForGoldButton = gold;
        var free = Ui.Button(b, "ReviveForVideo", "Revive for a video", new Vector3(0, -170, 0), new Vector2(360, 80), LevelPalette.Warm, stats.RevivePlayerForFree, 3, 30);
        AdsContent.MakeRewarded(free, Infrastructure.Ads.RewardedVideoPlacement.Revival);
        Ui.Button(b, "NoThanks", "No, thanks", new Vector3(0, -260, 0), new Vector2(300, 70), LevelPalette.Panel, () => stats.CloseReviveWindow(true), 3, 30);
        window.SetActive(false);
        stats.reviveWindow = window;
    }

    // A dialog of the level whose back key runs one of its buttons.
    private static (SceneObject Window, UISprite Box) Dialog(SceneObject root, string name, float w, float h, string backName, Action onBack)
    {
        // Comes back still active, so the caller has to fill the box and then deactivate the
        // window itself.
        var (window, box) = Ui.Window(root, name, w, h, 60);
        window.AddComponent<DialogWindow>();
        window.AddComponent<SimpleBackWindow>(b =>
        {
            b.windowName = backName;
            // This type selects the action list, to which the callback is added below.
            b.backActionType = BackActionType.Action;
            b.action.Add(onBack);
        });
        return (window, box);
    }

    /// <summary>
    /// There is a single way out: the button and the back key call the same method, so leaving has
    /// the same effect by either.
    /// </summary>
    private static void Dead(SceneObject root, EndMatchStats stats)
    {
        var (window, box) = Dialog(root, "DeadWindow", 560, 480, "Dead", stats.MainMenuClickOnDeath);
        var b = box.SceneObject;
        Ui.Label(b, "Title", "You fell", 60, new Vector3(0, 120, 0), 3, Levels.LevelPalette.Foe);
        Ui.Label(b, "Text", "The location starts over next time.", 30, new Vector3(0, 20, 0), 3, Ui.Muted);
        Ui.Button(b, "MainMenuButton", "Main menu", new Vector3(0, -120, 0), new Vector2(340, 96), LevelPalette.Accent, stats.MainMenuClickOnDeath, 3);
        window.SetActive(false);
        stats.deadWindow = window;
    }
}
