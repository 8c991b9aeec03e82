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
        var (window, box) = Ui.Window(root, "Window", 580, 400, PanelDepth);
        window.AddComponent<DialogWindow>();
        window.AddComponent<SimpleBackWindow>(b =>
        {
            b.windowName = WindowObjectName;
            b.backActionType = BackActionType.Action;
            b.action.Add(ads.OnOkCLick);
        });
        var b = box.SceneObject;
        // The reason is the whole message (it reads right for the top level as for a missing video).
        var text = Ui.Text(b, "Text", "", 38, new Vector3(0, 70, 0), 500, 200, 3);
        text.Alignment = UITextAlignment.Center;
        var cooldown = Ui.Label(b, "Cooldown", "", 34, new Vector3(0, -50, 0), 3, Ui.Gold);
        Ui.Button(b, "OkButton", "OK", new Vector3(0, -120, 0), new Vector2(260, 90), LevelPalette.Accent, ads.OnOkCLick, 3);
        ads.rootObj = window;
        ads.textLabel = text;
        ads.cooldownLabel = cooldown;
        window.SetActive(false);
        world.Spawn(root);
        return ads;
    }

    /// <summary>Keeps a button that offers a video clickable whatever the ads are doing.</summary>
    public static RewardedButton MakeRewarded(UIButton button, RewardedVideoPlacement placement) =>
        button.SceneObject.AddComponent<RewardedButton>(r => { r.button = button; r.placement = placement; r.face = button.SceneObject.GetComponent<UIWidget>(); });
}
