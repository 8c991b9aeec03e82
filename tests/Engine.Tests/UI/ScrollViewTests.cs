/*
 * Checks that a clipped list follows a drag, keeps moving after release and comes to rest with its
 * content inside the region. MakeList builds the same kind of list for each test, which then drags
 * it through the headless host and reads the scroll object's local Y. That Y is 0 at the start of
 * the list and grows as the content moves up.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class ScrollViewTests
{
    // A vertical list 200 wide showing 300 units; items 100 tall stacked down from y = 100.
    private static (UIScene Ui, UIScrollView Scroll) MakeList(int items, UIDragEffect effect, bool disableDragIfFits = false)
    {
        var ui = new UIScene();
        var obj = ui.Add("Scroll");
        var panel = obj.AddComponent<UIPanel>();
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 300);
        var scroll = obj.AddComponent<UIScrollView>();
        scroll.Movement = UIScrollMovement.Vertical;
        scroll.DragEffect = effect;
        scroll.DisableDragIfFits = disableDragIfFits;
        // Item 0 covers y 150 to 50, so its top meets the top of the region. The sprites are made
        // raycast targets so that a press on the list has something to hit.
        for (int i = 0; i < items; i++)
            ui.AddWidget<UISprite>($"Item{i}", 200, 100, at: new Vector3(0, 100 - i * 100, 0), parent: obj).RaycastTarget = true;
        return (ui, scroll);
    }

    [Theory]
    [InlineData(UIDragEffect.Momentum)]
    [InlineData(UIDragEffect.MomentumAndSpring)]
    public void Drag_CannotLeaveTheContentPastItsEnd(UIDragEffect effect)
    {
        // Content runs from y 150 down to -350; the region from 150 to -150, so it can rise by 200 at most.
        var (ui, scroll) = MakeList(5, effect);
        ui.Host.Step();
        ui.Host.Drag(UIScene.Screen(0, 0), UIScene.Screen(0, 400));
        // The drag asks for 400 but only 200 is available. Plain momentum must hold at the limit
        // even while the pointer is down; the spring variant is checked only after it has had time
        // to settle.
        if (effect == UIDragEffect.Momentum) Assert.Equal(200f, scroll.Transform.LocalPosition.Y, 2);
        ui.Host.PointerUp();
        ui.Host.StepSeconds(2f);

        Assert.Equal(200f, scroll.Transform.LocalPosition.Y, 1);
        Assert.Equal(Vector3.Zero, scroll.CalculateConstrainOffset());
        Assert.False(scroll.IsSpringing);
    }

    [Fact]
    public void Drag_CannotPullTheContentBeforeItsStart()
    {
        var (ui, scroll) = MakeList(5, UIDragEffect.MomentumAndSpring);
        ui.Host.Step();
        ui.Host.Drag(UIScene.Screen(0, 0), UIScene.Screen(0, -200));
        // While held, the spring variant lets the content go below its start; the release must
        // then bring it back to 0.
        Assert.True(scroll.Transform.LocalPosition.Y < 0f);
        ui.Host.PointerUp();
        ui.Host.StepSeconds(2f);
        Assert.Equal(0f, scroll.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Drag_MovesNothing_WhenTheContentFits()
    {
        // Two items make 200 units in a region of 300, so with this setting on the drag is refused
        // altogether.
        var (ui, scroll) = MakeList(2, UIDragEffect.MomentumAndSpring, disableDragIfFits: true);
        ui.Host.Step();
        ui.Host.Drag(UIScene.Screen(0, 0), UIScene.Screen(0, 100));
        Assert.Equal(0f, scroll.Transform.LocalPosition.Y);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void Release_KeepsMoving_ThenStopsInsideTheContent()
    {
        // Twenty items are 2000 units tall, leaving 1700 to scroll, so the end of the list cannot
        // cut the glide short.
        var (ui, scroll) = MakeList(20, UIDragEffect.MomentumAndSpring);
        ui.Host.Step();
        ui.Host.Drag(UIScene.Screen(0, 0), UIScene.Screen(0, 200), frames: 4);
        ui.Host.PointerUp();
        ui.Host.Step();
        // Read one frame after the release, so the 50 units required below come from momentum and
        // not from the drag.
        float atRelease = scroll.Transform.LocalPosition.Y;
        ui.Host.StepSeconds(2f);

        Assert.True(scroll.Transform.LocalPosition.Y > atRelease + 50f);
        Assert.Equal(Vector3.Zero, scroll.CurrentMomentum);
        Assert.Equal(Vector3.Zero, scroll.CalculateConstrainOffset());
    }

    [Fact]
    public void MoveRelative_SlidesTheContent_UnderAFixedRegion()
    {
        var (ui, scroll) = MakeList(5, UIDragEffect.MomentumAndSpring);
        scroll.MoveRelative(new Vector3(0, 120, 0));

        var corners = scroll.Panel.GetWorldCorners();
        // Moving the scroll object up by 120 would carry its clip region along; the corners, lower
        // left and upper right, must stay where they were while Item0 goes from 100 to 220.
        Assert.Equal(new Vector3(-100, -150, 0), corners[0]);
        Assert.Equal(new Vector3(100, 150, 0), corners[2]);
        Assert.Equal(120f + 100f, ui.Root.Transform.Find("Scroll/Item0")!.Position.Y, 3);

        scroll.ResetPosition();
        Assert.Equal(0f, scroll.Transform.LocalPosition.Y, 3);
    }
}
