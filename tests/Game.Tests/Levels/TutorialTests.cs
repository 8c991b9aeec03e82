/*
 * Enters levels by name and checks when a tutorial hint appears, where it is placed and when none
 * may show. The level's name selects the hint, so EnterNamed is used where a lesson is expected
 * and Enter where it is not. The tests then step simulated time past the two-second delay and read
 * the TutorialController under the in-game GUI, which is looked up only once a level is running.
 */
using System.Numerics;
using Content.Levels;
using Engine;

namespace Game.Tests.Levels;

public sealed class TutorialTests : LevelFixture
{
    private const string NoDummy = EmptyRoom;

    /// <summary>
    /// Has a dummy and a spawn but no E in the top wall, so City1.2 built from it lacks the mark
    /// its hint points at.
    /// </summary>
    private const string NoExit = """
        ---
        #####
        #.T.#
        #...#
        #.S.#
        #####
        """;

    private static TutorialController Tutorial =>
        InGameGUI.instance!.GetComponentInChildren<TutorialController>(includeInactive: true)!;

    /// <summary>
    /// The level must already be registered under this name.
    /// </summary>
    private void EnterNamed(string levelName)
    {
        Map.currentLocation = new LocationConfiguration { ID = "test", name = "Test", levelNames = { levelName } };
        Scenes.EnterCurrentLocation();
        WaitForLevel(levelName);
    }

    [Theory]
    [InlineData("City1.0", "target1")]
    [InlineData("City1.1", "target2")]
    [InlineData("City1.2", "target3")]
    [InlineData("City1.3", "target4")]
    public void Hint_AppearsAfterTwoSecondsOfGameTime_PinnedOverItsMark(string level, string mark)
    {
        EnterNamed(level);
        var tutorial = Tutorial;
        Assert.True(tutorial.Enabled);
        var hint = (level switch { "City1.0" => tutorial.step1, "City1.1" => tutorial.step2, "City1.2" => tutorial.step3, _ => tutorial.step4 })!;

        // A pause in between stops the count: game time, not real time.
        Host.StepSeconds(1f);
        Game.Paused = true;
        Host.StepSeconds(3f);
        Game.Paused = false;
        // Running time is now 1 + 0.9 = 1.9 seconds, just short of two. Had the three paused
        // seconds counted, it would be 4.9 and the hint would already show. The next 0.2 brings it
        // to 2.1.
        Host.StepSeconds(0.9f);
        Assert.False(hint.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.True(hint.ActiveSelf);
        Assert.Same(hint, tutorial.ShownHint);

        var target = Host.World.Roots.Select(r => FindUnder(r.Transform, mark)).First(t => t != null)!;
        var screen = Camera.Main!.WorldToScreenPoint(target.Position);
        // Screen pixels link the two cameras: the mark goes from the world to a pixel, and from
        // that pixel into the UI camera's space, where the hint lives.
        var expected = tutorial.uiCamera!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        // The anchor sits on the mark within a frame's camera shake (the hint is placed before the
        // camera's own late step), unless the mark is beyond the top or bottom of the screen (an
        // exit still out of view): then the hint waits at that edge. The box stays on screen.
        var at = hint.Transform.Position;
        var layout = hint.GetComponent<TutorialHint>()!;
        var half = tutorial.uiCamera.Root!.Size * 0.5f;
        var local = hint.Transform.LocalPosition;
        // How far the box was pushed sideways from its usual place to stay on screen. Only the X
        // checks add it, because the anchor itself stays on the mark.
        float boxSlide = layout.box!.LocalPosition.X - layout.boxPlace.X;
        Assert.InRange(local.X + boxSlide + layout.extent.X, -half.X, half.X);
        Assert.InRange(local.X + boxSlide + layout.extent.XMax, -half.X, half.X);
        Assert.InRange(local.Y + layout.extent.Y, -half.Y, half.Y);
        Assert.InRange(local.Y + layout.extent.YMax, -half.Y, half.Y - TutorialController.TopStrip);
        Assert.True(MathF.Abs(expected.X - at.X) < 3f, $"hint at {at}, mark at {expected}");
        // The 0.01 absorbs float rounding when the hint is held exactly at a limit.
        bool atEdge = local.Y + layout.extent.Y <= -half.Y + TutorialController.ScreenMargin + 0.01f
            || local.Y + layout.extent.YMax >= half.Y - TutorialController.TopStrip - 0.01f;
        Assert.True(atEdge || MathF.Abs(expected.Y - at.Y) < 3f, $"hint at {at}, mark at {expected}");
        // The other lessons stay hidden.
        Assert.Single(new[] { tutorial.step1!, tutorial.step2!, tutorial.step3!, tutorial.step4! }, s => s.ActiveSelf);
    }

    /// <summary>
    /// Depth-first search that tests the starting transform itself first and returns null when
    /// nothing below it has the name.
    /// </summary>
    private static Transform? FindUnder(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        foreach (var c in t.Children) if (FindUnder(c, name) is { } found) return found;
        return null;
    }

    [Fact]
    public void OtherLevels_ShowNoHint_AndTheControllerSwitchesOff()
    {
        Enter(NoDummy);
        // Longer than the two-second delay, so a missing hint is not merely one that is still to
        // come.
        Host.StepSeconds(3f);
        Assert.False(Tutorial.Enabled);
        Assert.Null(Tutorial.ShownHint);
    }

    [Fact]
    public void Level_WithoutItsMark_ShowsTheHintWhereItWasMade_AndNeverMovesIt()
    {
        // Must come before entering, so that the level is built from this layout.
        LevelContent.RegisterLevel(Host.World, "City1.2", NoExit);
        EnterNamed("City1.2");
        var hint = Tutorial.step3!;
        var made = hint.Transform.LocalPosition;
        Host.StepSeconds(2.1f);
        Assert.True(hint.ActiveSelf);
        Host.StepSeconds(1f);
        Assert.Equal(made, hint.Transform.LocalPosition);
    }
}
