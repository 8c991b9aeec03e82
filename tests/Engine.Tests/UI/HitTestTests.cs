/*
 * Checks which widget a pointer position reaches and what that does to buttons, toggles and touch
 * queries. Each test builds its own UIScene, then asks UICamera.Raycast directly or drives the
 * headless host with taps and pointer moves, and reads the outcome from lists or counters filled
 * by callbacks. Pointer changes made by hand take effect in the Step that follows them. Widgets
 * are centred on their position, so a 100 by 100 button at the origin covers -50 to 50 both ways.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class HitTestTests
{
    [Fact]
    public void Tap_GoesToTheTopButton_Only()
    {
        // The two squares share a centre: Under reaches 100 units each way and Over 50. The tap at
        // (0, 0) hits both, (80, 80) lies in Under alone, and (300, 0) misses both, so the exact
        // list rules out a double click as well as a stray one.
        var ui = new UIScene();
        var clicks = new List<string>();
        var under = ui.AddButton("Under", 200, 200, depth: 5);
        under.onClick.Add(() => clicks.Add("under"));
        var over = ui.AddButton("Over", 100, 100, depth: 6);
        over.onClick.Add(() => clicks.Add("over"));

        ui.Host.Tap(UIScene.Screen(0, 0));
        ui.Host.Tap(UIScene.Screen(80, 80));
        ui.Host.Tap(UIScene.Screen(300, 0));

        Assert.Equal(["over", "under"], clicks);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, "Second")]   // same depths: the later one in the tree is on top
    [InlineData(0, 9, 0, 0, "First")]    // widget depth
    [InlineData(1, 0, 0, 9, "First")]    // panel depth beats widget depth
    public void Raycast_ChoosesTheTopWidget(int firstPanelDepth, int firstDepth, int secondPanelDepth, int secondDepth, string expected)
    {
        var ui = new UIScene();
        var a = ui.Add("PanelA");
        a.AddComponent<UIPanel>().Depth = firstPanelDepth;
        var b = ui.Add("PanelB");
        b.AddComponent<UIPanel>().Depth = secondPanelDepth;
        ui.AddButton("First", 100, 100, parent: a, depth: firstDepth);
        ui.AddButton("Second", 100, 100, parent: b, depth: secondDepth);

        // (10, 10) lies within both buttons, so the depth order alone decides which name comes
        // back.
        Assert.Equal(expected, UICamera.Raycast(UIScene.Screen(10, 10))?.Name);
    }

    [Fact]
    public void Raycast_PassesThroughLabels_ToTheButtonUnder()
    {
        var ui = new UIScene();
        var button = ui.AddButton("Play", 200, 80);
        int clicks = 0;
        button.onClick.Add(() => clicks++);
        // The caption covers the middle of the button at a higher depth, so a raycast that counted
        // labels would return "Caption" here and the tap would not click.
        ui.AddWidget<UILabel>("Caption", 180, 60, parent: button.SceneObject, depth: 3).Text = "Play";

        Assert.Equal("Play", UICamera.Raycast(UIScene.Screen(0, 0))?.Name);
        ui.Host.Tap(UIScene.Screen(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Raycast_IgnoresWidgets_ClippedOutOfTheirPanel()
    {
        var ui = new UIScene();
        var list = ui.Add("List");
        var panel = list.AddComponent<UIPanel>();
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 200);
        // The clip region is given as centre and size, so it covers y -100 to 100, while the
        // button covers 90 to 190. At y 95 the button shows; at y 150 it is there but clipped
        // away.
        ui.AddButton("Cut", 100, 100, at: new Vector3(0, 140, 0), parent: list);

        Assert.NotNull(UICamera.Raycast(UIScene.Screen(0, 95)));
        Assert.Null(UICamera.Raycast(UIScene.Screen(0, 150)));
    }

    [Fact]
    public void IsOverUI_HoldsForATouchThatBeganOnAWidget_UntilItEnds()
    {
        var ui = new UIScene();
        ui.AddButton("Pause", 100, 100, at: new Vector3(0, 300, 0));
        var host = ui.Host;

        host.PointerDown(UIScene.Screen(0, -300));
        Assert.False(UICamera.IsOverUI);
        host.Step();
        host.PointerUp();
        host.Step();

        // This press starts on the button, which covers y 250 to 350; the earlier press at -300
        // started on nothing.
        host.PointerDown(UIScene.Screen(0, 300));
        host.Step();
        Assert.True(UICamera.IsOverUI);
        // Sliding off the button does not hand the touch to the world.
        host.PointerMove(UIScene.Screen(0, -300));
        host.Step();
        Assert.True(UICamera.IsOverUI);
        host.PointerUp();
        host.Step();
        Assert.False(UICamera.IsOverUI);
    }

    [Fact]
    public void IsTouchOverUI_KnowsOnTheFirstFrame_BeforeInterfaceEventsRun()
    {
        var ui = new UIScene();
        ui.AddButton("Pause", 100, 100);
        var seen = new List<bool>();
        var probe = ui.World.Spawn(new SceneObject("Joystick"));
        // The probe writes into the test's own list. Each tap shows a touch for two frames, so the
        // hit gives two true entries and the miss two false ones.
        probe.AddComponent<TouchProbe>(p => p.Seen = seen);

        ui.Host.Tap(UIScene.Screen(0, 0));
        ui.Host.Tap(UIScene.Screen(0, -300));

        Assert.Equal([true, true, false, false], seen);
    }

    private sealed class TouchProbe : Component, IUpdate
    {
        public List<bool> Seen = new();
        public void Update()
        {
            // The count is checked first because touch 0 exists only while something is touching;
            // frames without a touch add no entry.
            if (Input.TouchCount > 0) Seen.Add(UICamera.IsTouchOverUI(Input.GetTouch(0)));
        }
    }

    [Fact]
    public void DisabledButton_SwallowsTheTouch_WithoutClicking()
    {
        var ui = new UIScene();
        var button = ui.AddButton("Revive", 100, 100);
        var sprite = button.GetComponent<UISprite>()!;
        int clicks = 0;
        button.onClick.Add(() => clicks++);
        button.IsEnabled = false;

        ui.Host.Tap(UIScene.Screen(0, 0));
        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledColor, sprite.Color);
        // A disabled button stays visible to the raycast, which is what keeps a touch from falling
        // through it to something below.
        Assert.NotNull(UICamera.Raycast(UIScene.Screen(0, 0)));

        button.IsEnabled = true;
        ui.Host.Tap(UIScene.Screen(0, 0));
        Assert.Equal(1, clicks);
        Assert.Equal(button.DefaultColor, sprite.Color);
    }

    [Fact]
    public void Button_ShrinksWhileHeld_AndDoesNotClick_WhenReleasedElsewhere()
    {
        var ui = new UIScene();
        var button = ui.AddButton("Buy", 100, 100);
        int clicks = 0;
        button.onClick.Add(() => clicks++);

        ui.Host.PointerDown(UIScene.Screen(0, 0));
        ui.Host.Step();
        // One frame is enough for the full pressed scale, so there is no easing to wait for.
        Assert.Equal(button.PressedScale, button.Transform.LocalScale.X, 4);
        ui.Host.PointerMove(UIScene.Screen(0, -400));
        ui.Host.Step();
        ui.Host.PointerUp();
        ui.Host.Step();

        // The press began on the button but ended 400 units below it; a click needs the release on
        // the button too. The scale must still return to exactly one.
        Assert.Equal(0, clicks);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void Toggle_FlipsOnClick_AndRadioGroupsKeepOneOn()
    {
        var ui = new UIScene();
        var changes = new List<string>();
        UIToggle MakeToggle(string name, float x)
        {
            var sprite = ui.AddWidget<UISprite>(name, 50, 50, at: new Vector3(x, 0, 0));
            var t = sprite.SceneObject.AddComponent<UIToggle>();
            t.Group = 1;
            t.Changed += v => changes.Add($"{name}={v}");
            return t;
        }
        var en = MakeToggle("en", -100);
        var de = MakeToggle("de", 100);
        // Sets the starting choice without raising Changed, so the list below holds only what the
        // taps caused.
        en.SetSilently(true);

        ui.Host.Tap(UIScene.Screen(100, 0));
        // A second tap on the toggle that is already on must neither turn it off nor report again,
        // or the group would be left with none on.
        ui.Host.Tap(UIScene.Screen(100, 0));

        Assert.True(de.Value);
        Assert.False(en.Value);
        // The old choice is off before the new one reports, so a listener never sees two on.
        Assert.Equal(["en=False", "de=True"], changes);
    }
}
