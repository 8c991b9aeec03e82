using System.Numerics;
using Content.Levels;
using Engine;
using Infrastructure.Ads;

namespace Content.Menu;

/// <summary>The ads-unavailable window, kept for the whole run, and the rewarded buttons' component.</summary>
public static class AdsContent
{
    public const string WindowObjectName = "AdsUnavailabilityWindow";
    public const int PanelDepth = 1500;

    /// <summary>The window on a root of its own that survives scene loads; spawned by the start-up scene.</summary>
    public static AdsUnavailabilityWindow BuildUnavailableWindow(World world)
    {
        var root = new SceneObject(WindowObjectName);
        root.AddComponent<UIRoot>(r => r.ActiveHeight = InGameGuiContent.ActiveHeight);
        var ads = root.AddComponent<AdsUnavailabilityWindow>();
        var (window, box) = Ui.Window(root, "Window", 580, 460, PanelDepth);
        window.AddComponent<DialogWindow>();
        window.AddComponent<SimpleBackWindow>(b =>
        {
            b.windowName = WindowObjectName;
            b.backActionType = BackActionType.Action;
            b.action.Add(ads.OnOkCLick);
        });
        var b = box.SceneObject;
        Ui.Label(b, "Title", "No video right now", 46, new Vector3(0, 160, 0), 3, Ui.Gold);
        var text = Ui.Text(b, "Text", "", 34, new Vector3(0, 30, 0), 500, 160, 3);
        text.Alignment = UITextAlignment.Center;
        var cooldown = Ui.Label(b, "Cooldown", "", 34, new Vector3(0, -60, 0), 3, Ui.Gold);
        Ui.Button(b, "OkButton", "OK", new Vector3(0, -150, 0), new Vector2(260, 90), LevelPalette.Accent, ads.OnOkCLick, 3);
        ads.rootObj = window;
        ads.textLabel = text;
        ads.cooldownLabel = cooldown;
        window.SetActive(false);
        world.Spawn(root);
        return ads;
    }

    /// <summary>Keeps a button that offers a video clickable whatever the ads are doing.</summary>
    public static RewardedButton MakeRewarded(UIButton button, RewardedVideoPlacement placement) =>
        button.SceneObject.AddComponent<RewardedButton>(r => { r.button = button; r.placement = placement; });
}
