using System.Numerics;
using Content.Menu;
using Content.Scenes;
using Engine;
using Harrowen.Ads;
using Infrastructure.Ads;
using Game.Tests.Levels;

namespace Game.Tests.Menu;

/// <summary>
/// The booted game with the real main menu: level content, weapon icons and the menu scene, opened
/// through the scenes manager's fade. Helpers find widgets by name and press them as a player would.
/// </summary>
public abstract class MenuFixture : LevelFixture
{
    protected MenuFixture()
    {
        WeaponIcons.Register(Host.World);
        Host.World.Scenes.Register(MainMenu, MainMenuScene.Build);
        OpenMenu();
    }

    protected void OpenMenu()
    {
        if (ActiveScene != MainMenu || MainMenuController.instance == null) Scenes.LoadScene(MainMenu, ScenesManager.LoadDelaySeconds);
        Assert.True(Host.StepUntil(() => ActiveScene == MainMenu && Scenes.SceneLoaded && MainMenuController.instance != null, 600), "the main menu did not open");
        Host.Step();
    }

    protected static MainMenuController Menu => MainMenuController.instance!;
    protected static WorldMapController MapScreen => WorldMapController.instance!;

    protected SceneObject Find(string name) =>
        Host.World.Roots.SelectMany(Tree).FirstOrDefault(o => o.Name == name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");

    protected static SceneObject FindIn(SceneObject parent, string name) =>
        Tree(parent).FirstOrDefault(o => o.Name == name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}' under '{parent.Name}'");

    protected static IEnumerable<SceneObject> Tree(SceneObject root)
    {
        yield return root;
        for (int i = 0; i < root.Transform.ChildCount; i++)
            foreach (var o in Tree(root.Transform.GetChild(i).SceneObject)) yield return o;
    }

    protected static bool Shown(SceneObject o) => o.ActiveInHierarchy;

    /// <summary>The screen point (pixels, origin bottom left) at the middle of a widget.</summary>
    protected Vector2 ScreenOf(SceneObject widget)
    {
        var ui = Host.World.GetSystem<UISystem>();
        var w = widget.GetComponent<UIWidget>()!;
        ui.Collect(_items, Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        var item = _items.First(i => i.Widget == w);
        var c = item.PixelRect.Center;
        return new Vector2(c.X, Host.Input.ScreenHeight - c.Y);
    }

    private readonly List<UIDrawItem> _items = new();

    /// <summary>Taps a button by the name of its object, through the real touch path.</summary>
    protected void Press(string name) => Press(Find(name));

    protected void Press(SceneObject button)
    {
        Assert.True(Shown(button), $"'{button.Name}' is not on screen");
        Host.Tap(ScreenOf(button));
    }

    protected static string LabelText(SceneObject o) => o.GetComponent<UILabel>()!.Text;

    /// <summary>Kills every dummy and mob of the running level with one big hit each.</summary>
    protected void ClearLevel()
    {
        // A location's last level brings its boss after the rest: it falls as it comes.
        Assert.True(Host.StepUntil(() =>
        {
            foreach (var t in Game.targets.ToArray()) t.ApplyDamage(1e7f, false, null);
            return WorldController.instance!.worldCleared;
        }, 600), "the level did not clear");
    }

    /// <summary>Walks the hero onto the exit: puts it on the trigger once the exit is open.</summary>
    protected void TakeExit()
    {
        var trigger = WorldController.instance!.nextLevelTriggerObj!;
        Assert.True(Host.StepUntil(() => trigger.ActiveInHierarchy, 300), "the exit did not open");
        Hero.Transform.Position = trigger.Transform.Position;
        Assert.True(Host.StepUntil(() => Game.levelCompleted, 120), "the hero on the exit did not end the level");
    }

    protected static int Coins => ItemsManager.instance!.GetItemCount(ItemsManager.CoinsID);

    /// <summary>The desktop network with an ad for every load, quick loads and short cards; waits until a video and an interstitial are loaded.</summary>
    protected void UseQuickAds()
    {
        AdSettings.FillPercent = 100;
        AdSettings.LoadDelaySeconds = 0.1f;
        AdSettings.RewardedVideoSeconds = 2f;
        AdSettings.InterstitialCloseDelaySeconds = 1f;
        Assert.True(Host.StepUntil(() =>
        {
            Prefetcher.Shared.EnsureRewardedAdPrefetched();
            Prefetcher.Shared.EnsureInterstitialAdPrefetched();
            return Prefetcher.Shared.GetPrefetchedRewardedAdOrLoad().IsCompletedSuccessfully &&
                   Prefetcher.Shared.GetPrefetchedInterstitialAdOrLoad().IsCompletedSuccessfully;
        }, 120), "the ads did not load");
    }

    protected DesktopAdCard WaitForCard()
    {
        Assert.True(Host.StepUntil(() => DesktopAdCard.Showing != null, 120), "no ad card opened");
        return DesktopAdCard.Showing!;
    }

    /// <summary>Watches the rewarded card to its end and closes it with its button.</summary>
    protected void WatchRewardedCard()
    {
        var card = WaitForCard();
        Assert.True(card.Rewarded);
        Assert.Equal(0f, Host.World.Time.TimeScale);
        Host.StepSeconds(AdSettings.RewardedVideoSeconds + 0.1f);
        Assert.True(card.Earned);
        Press(FindIn(card.SceneObject, "CloseButton"));
        Assert.Null(DesktopAdCard.Showing);
        Host.Step(2);
    }
}
