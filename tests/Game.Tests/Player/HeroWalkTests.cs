/*
 * Drives the hero through the simulated pointer and keyboard of a stepped host and checks where it
 * ends up. A test builds the level, presses or holds keys, notes HeroPosition, steps a number of
 * frames or seconds, then compares the distance covered. BuildLevel has to come first, because the
 * hero, the joystick and the world controller are read after it. Expected walking distances come
 * from Hero.Speed times the stretch of the level's depth, so they follow the camera tilt instead
 * of a fixed number.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Player;

public class HeroWalkTests : HeroFixture
{
    public static TheoryData<float[], bool> Drags => new()
    {
        { new[] { 0.2f }, false },          // never past the dead zone
        { new[] { 0.5f, 0.1f }, true },     // broken once, then back to 0.1: still walking
        { new[] { 0.29f, 0.1f }, false },
    };

    /// <summary>
    /// Movement is measured only after the last drag has settled, so the 0.5 then 0.1 row walks
    /// while the finger is at 0.1. The 0.29 then 0.1 row ends at the same place and stands still,
    /// which shows that the path taken decides and not the final offset.
    /// </summary>
    [Theory, MemberData(nameof(Drags))]
    public void Hero_WalksOnlyOnceTheDeadZoneIsBroken_WhenDragged(float[] fractions, bool walks)
    {
        BuildLevel();
        Press(TouchStart);
        foreach (var f in fractions) DragTo(new Vector2(f, 0f), frames: 3);
        var before = HeroPosition;
        Host.Step(30);
        float moved = Vector3.Distance(before, HeroPosition);
        if (walks) Assert.True(moved > 1f, $"moved only {moved}");
        else Assert.True(moved < 1e-3f, $"moved {moved} inside the dead zone");
        Assert.Equal(walks, Joystick.isActive);
        // The touch is held by the joystick even in the rows where the hero stands still, so
        // holding a touch and being active are separate states.
        Assert.True(Joystick.HaveTouchOnJoystick);
        Assert.False(Hero.isShooting);

        Release();
        before = HeroPosition;
        Host.Step(10);
        Assert.True(Vector3.Distance(before, HeroPosition) < 1e-3f, "the hero walks on after the release");
    }

    /// <summary>
    /// The yaw is the drag's angle measured from up toward the right: (0, 1) gives 0, (1, 0) gives
    /// 90, (0, -1) gives 180.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, -1f, 180f)]
    public void Hero_WalksAtItsSpeedAndTurnsTowardTheDrag_WhenDraggedFullLength(float x, float y, float yaw)
    {
        BuildLevel();
        Press(TouchStart);
        DragTo(new Vector2(x, y) * 2f); // past the edge: the knob stops at the ring, the speed stays
        var before = HeroPosition;
        Host.StepSeconds(1f);
        var moved = HeroPosition - before;

        Assert.True(WorldController.scale > 1.1f, "the tilted camera should have stretched the level's depth");
        // One second of walking covers Speed times the stretch. A sideways drag has a stretch of
        // 1; a drag straight up or down gets the full world scale.
        Assert.Equal(Hero.Speed * DepthStretch(x, y), moved.Length(), 1);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), new Vector3(x, 0f, y)) > 0.99f, $"walked along {moved}");
        Assert.Equal(0f, Pellix.Utils.NormilizeAngle(HeroYaw - yaw), 1);
        Assert.Equal(1f, HeroPosition.Y, 3); // the pivot keeps to the root's height
        Assert.True(Hero.transform().Find("FloorCursor")!.SceneObject.ActiveSelf, "the floor cursor is hidden while walking");

        // The ring's arrow sits on the drag's side of the ring and is turned to point the same way.
        var tip = Joystick.joyBacklight!.Find("GlowTip")!;
        var ring = Joystick.joystickBG!.Transform.Position;
        var side = Vector2.Normalize(new Vector2(tip.Position.X - ring.X, tip.Position.Y - ring.Y));
        var m = tip.LocalToWorld;
        // The first matrix row is the arrow's local X axis in world space, so its angle is the
        // turn about Z. Local up turned by that angle is (-sin, cos); a turn of 90 degrees gives
        // (-1, 0), pointing left.
        float turn = MathF.Atan2(m.M12, m.M11);
        var points = new Vector2(-MathF.Sin(turn), MathF.Cos(turn));
        Assert.True(Vector2.Dot(side, new Vector2(x, y)) > 0.99f, $"arrow sits toward {side}");
        Assert.True(Vector2.Dot(points, new Vector2(x, y)) > 0.99f, $"arrow points toward {points}");
    }

    [Fact]
    public void Hero_NeverMoves_WhenTheTouchStartsInTheTopBand()
    {
        BuildLevel();
        // 1280 units, 0.75 px a unit: the band starts 150 units (112.5 px) below the top edge, at 847.5 px.
        var top = new Vector2(270f, 900f);
        Host.PointerDown(top);
        Host.Step();
        var before = HeroPosition;
        // The finger ends at (120, 700), well below the band, so it is the starting point of the
        // touch that rules it out.
        Host.PointerMove(top + new Vector2(-150f, -200f));
        Host.Step(30);
        Assert.False(Joystick.HaveTouchOnJoystick);
        Assert.Equal(before, HeroPosition);
    }

    [Fact]
    public void Hero_NeverMoves_WhenTheTouchLandsOnAWidget()
    {
        BuildLevel();
        var button = new SceneObject("PauseButton");
        button.Transform.SetParent(InterfaceRoot.Transform, false);
        button.AddComponent<UISprite>(s => { s.Width = 200; s.Height = 200; s.RaycastTarget = true; });
        Host.Step();
        // The widget sits at the interface's centre, which is the screen's centre.
        var centre = new Vector2(270f, 480f);
        Host.PointerDown(centre);
        Host.Step();
        var before = HeroPosition;
        // The widget is 200 units, or 150 px, wide, so 100 px to the side leaves it. The touch
        // stays refused after sliding off.
        Host.PointerMove(centre + new Vector2(100f, 0f));
        Host.Step(20);
        Assert.False(Joystick.HaveTouchOnJoystick);
        Assert.Equal(before, HeroPosition);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.S }, -1f, -1f)]
    [InlineData(new[] { Key.Up, Key.D }, 1f, 1f)]
    public void Hero_WalksLikeAFullDrag_WhileKeysAreHeld(Key[] keys, float x, float z)
    {
        BuildLevel();
        foreach (var k in keys) Host.KeyDown(k);
        Host.Step();
        Assert.True(Joystick.isActive);
        // Two keys together still give a length of 1, so a diagonal is no faster than a single key
        // apart from the depth stretch.
        Assert.Equal(1f, Joystick.value.Length(), 4);
        var before = HeroPosition;
        Host.StepSeconds(1f);
        var moved = HeroPosition - before;
        Assert.Equal(Hero.Speed * DepthStretch(x, z), moved.Length(), 1);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(new Vector3(x, 0f, z))) > 0.99f, $"walked along {moved}");

        foreach (var k in keys) Host.KeyUp(k);
        Host.Step();
        Assert.False(Joystick.HaveTouchOnJoystick);
        // The position is taken again after the release frame, so the exact comparison covers only
        // the frames after it.
        before = HeroPosition;
        Host.Step(10);
        Assert.Equal(before, HeroPosition);
    }

    [Fact]
    public void Joystick_GivesWayToATouch_WhileKeysAreHeld()
    {
        BuildLevel();
        Host.KeyDown(Key.D);
        Host.Step();
        Press(TouchStart);
        DragTo(new Vector2(0f, 1f));
        Host.Step(30);
        Assert.Equal(0f, HeroYaw, 1); // the finger's way (up), not the key's (right)
    }

    [Fact]
    public void Hero_WalksFasterAlongDepth_ByTheWorldsDepthStretch()
    {
        BuildLevel();
        // Setting the scale by hand after the level is built fixes the expected factor at 1.25,
        // independent of the camera tilt.
        WorldCtl.Transform.LocalScale = new Vector3(1f, 1f, 1.25f);
        Host.KeyDown(Key.W);
        Host.Step();
        var before = HeroPosition;
        Host.StepSeconds(1f);
        Assert.Equal(Hero.Speed * 1.25f, (HeroPosition - before).Z, 1);
    }

    // The level's depth stretch lengthens a floor walk by how much of it runs along depth,
    // so on the tilted screen every heading shows about the same pace.
    private static float DepthStretch(float x, float z) =>
        1f + MathF.Abs((WorldController.scale - 1f) * Vector2.Normalize(new Vector2(x, z)).Y);
}

internal static class HeroTestExtensions
{
    public static Transform transform(this PlayerController hero) => hero.Transform;
}
