/*
 * Checks where widgets land on the screen and in what order, by drawing a scene once and
 * inspecting the recorded calls. The tests cover partial fills, turned pointers, scaling from
 * interface units to pixels, alpha, clipping and depth. Expected values are in pixels with y
 * counting down from the top, so a widget placed higher has a smaller y. Assert.Single also proves
 * that nothing else of that kind was drawn.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class WidgetDrawTests
{
    // A 200 x 20 bar centred at the origin: pixels x 170..370, y 470..490.
    [Theory]
    [InlineData(UIFillDirection.Horizontal, false, 170f, 470f, 70f, 20f)]
    [InlineData(UIFillDirection.Horizontal, true, 300f, 470f, 70f, 20f)]
    [InlineData(UIFillDirection.Vertical, false, 170f, 483f, 200f, 7f)]
    public void Sprite_DrawsTheFilledPart_ForAFillOf035(UIFillDirection direction, bool invert, float x, float y, float w, float h)
    {
        var ui = new UIScene();
        var bar = ui.AddWidget<UISprite>("Bar", 200, 20);
        bar.Shape = UISpriteShape.Rectangle;
        bar.FillDirection = direction;
        bar.Invert = invert;
        bar.fillAmount = 0.35f;

        // Across, 0.35 of 200 is 70, starting at 170 or, inverted, at 370 - 70 = 300. Upright,
        // 0.35 of 20 is 7 and fills from the bottom, so the top edge is 490 - 7 = 483.
        var rect = Assert.Single(ui.Draw(), c => c.Kind == "rect").Rect;
        Assert.Equal(x, rect.X, 3);
        Assert.Equal(y, rect.Y, 3);
        Assert.Equal(w, rect.Width, 3);
        Assert.Equal(h, rect.Height, 3);
    }

    // A 40 x 20 pointer 100 units above its parent's centre (pixel 270, 480); the parent turns it.
    [Theory]
    [InlineData(0f, 270f, 380f, 370f)]      // unturned: above the centre, apex up
    [InlineData(-90f, 370f, 480f, 380f)]   // a quarter clockwise: right of the centre, apex right
    [InlineData(180f, 270f, 580f, 590f)]   // upside down: below, apex down
    [InlineData(90f, 170f, 480f, 160f)]    // a quarter counter-clockwise: left, apex left
    public void TriangleSprite_IsDrawnTurnedWithItsObject(float zDegrees, float centreX, float centreY, float apexAlongTurn)
    {
        var ui = new UIScene();
        var pivot = ui.Add("Pivot");
        var tip = ui.AddWidget<UISprite>("Tip", 40, 20, new Vector3(0f, 100f, 0f), pivot);
        tip.Shape = UISpriteShape.TriangleUp;
        // Turning the parent swings the pointer around it as well as tilting it. The apex is 110
        // units from the pivot and the base 90, so at -90 degrees the drawn triangle covers x 360
        // to 380.
        pivot.Transform.LocalEulerAngles = new Vector3(0f, 0f, zDegrees);

        var triangle = Assert.Single(ui.Draw(), c => c.Kind == "triangle");
        Assert.Equal(centreX, triangle.Rect.Center.X, 2);
        Assert.Equal(centreY, triangle.Rect.Center.Y, 2);
        // The apex lies on the far side from the centre, along the way the pointer is turned.
        float apex = MathF.Abs(zDegrees) == 90f ? triangle.A : triangle.B;
        // A quarter turn lays the apex along x, which is in A; otherwise it lies along y, which is
        // in B.
        Assert.Equal(apexAlongTurn, apex, 2);
    }

    [Fact]
    public void Sprite_DrawsARadialFill_AsAClockwisePieFromTheTop()
    {
        var ui = new UIScene();
        var dial = ui.AddWidget<UISprite>("Dial", 100, 100);
        dial.Shape = UISpriteShape.Circle;
        dial.FillDirection = UIFillDirection.Radial360;
        dial.fillAmount = 0.35f;

        var ring = Assert.Single(ui.Draw(), c => c.Kind == "ring");
        // Angle 0 points right and angles grow clockwise, so the top is -90. A fill of 0.35 sweeps
        // 0.35 * 360 = 126 degrees from there.
        Assert.Equal(-90f, ring.A, 3);
        Assert.Equal(-90f + 126f, ring.B, 3);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmount_IsClamped_ToZeroToOne(float asked, float kept)
    {
        var sprite = new SceneObject("S").AddComponent<UISprite>();
        // NaN fails every comparison, so a clamp made of plain less-than and greater-than tests
        // would let it through; it has to end up as 0.
        sprite.fillAmount = asked;
        Assert.Equal(kept, sprite.fillAmount);
    }

    [Fact]
    public void Widget_ScalesFromActiveHeight_ToTheScreen()
    {
        // 1280 units over 960 pixels: 0.75 pixels per unit; the root sits far from the world's origin.
        var ui = new UIScene(activeHeight: 1280);
        ui.Root.Transform.Position = new Vector3(0, -1000, 0);
        ui.AddWidget<UITexture>("Block", 400, 200, at: new Vector3(100, 200, 0));

        var rect = Assert.Single(ui.Draw(), c => c.Kind == "rect").Rect;
        // The left edge is 100 units left of the centre and the top edge 300 above it, which gives
        // 195 and 255 in pixels. The root's offset of -1000 must not show, as the camera moves
        // with it.
        Assert.Equal(new Rect(270 + (100 - 200) * 0.75f, 480 - (200 + 100) * 0.75f, 300, 150), rect);

        var top = ui.Camera.ScreenToWorldPoint(new Vector3(270, 960, 0));
        // The top edge is half of 1280, or 640 units, above the root. World points include the
        // root's offset while interface points do not, and the last check goes back to the same
        // pixel.
        Assert.Equal(new Vector3(0, -1000 + 640, 0), top);
        Assert.Equal(new Vector2(0, 640), ui.Camera.ScreenToInterface(new Vector2(270, 960)));
        Assert.Equal(new Vector3(270, 960, 0), ui.Camera.WorldToScreenPoint(top));
    }

    [Fact]
    public void Panel_MultipliesAlphaDown_AndClipsItsWidgets()
    {
        var ui = new UIScene();
        var panelObj = ui.Add("Window");
        var panel = panelObj.AddComponent<UIPanel>();
        panel.Alpha = 0.5f;
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 100, 100);
        var inside = ui.AddWidget<UISprite>("Inside", 20, 20, parent: panelObj);
        inside.Alpha = 0.5f;
        // Covers x 290 to 310, well outside the region's -50 to 50, so it must not be drawn at
        // all.
        ui.AddWidget<UISprite>("Outside", 20, 20, at: new Vector3(300, 0, 0), parent: panelObj);

        var calls = ui.Draw();
        var rect = Assert.Single(calls, c => c.Kind == "rect");
        // The panel's 0.5 times the widget's 0.5.
        Assert.Equal(0.25f, rect.Color.A, 4);
        Assert.Equal(new Rect(220, 430, 100, 100), Assert.Single(calls, c => c.Kind == "clip").Rect);
    }

    [Fact]
    public void Widgets_DrawInDepthOrder_PanelDepthFirst()
    {
        var ui = new UIScene();
        var back = ui.Add("Back");
        back.AddComponent<UIPanel>().Depth = 0;
        var front = ui.Add("Front");
        front.AddComponent<UIPanel>().Depth = 1;
        ui.AddWidget<UILabel>("FrontLow", 10, 10, parent: front, depth: -5).Text = "front";
        ui.AddWidget<UILabel>("BackHigh", 10, 10, parent: back, depth: 50).Text = "back high";
        ui.AddWidget<UILabel>("BackLow", 10, 10, parent: back, depth: 1).Text = "back low";

        var texts = ui.Draw().Where(c => c.Kind == "text").Select(c => c.Text);
        // Calls are recorded in paint order, so later means on top. The front label comes last
        // despite its depth of -5 against 50, because widget depth only sorts within a panel.
        Assert.Equal(["back low", "back high", "front"], texts);
    }
}
