/*
 * Follows the tutorial hints of the first four City1 levels from the delay before they appear to
 * the lesson that removes them. A level is entered under its registered name, since the hint
 * depends on that name, and then game time is stepped and keys are pressed through the host. The
 * tests watch the hint objects and the screen rectangle of PlayArea, which shrinks to make room
 * for a hint and grows back afterwards. A step is run between a hint's change and the reading of
 * that rectangle.
 */
using System.Numerics;
using Content.Levels;
using Engine;

namespace Game.Tests.Levels;

public sealed class TutorialTests : LevelFixture
{
    private const string NoDummy = EmptyRoom;

    /// <summary>
    /// A room with a dummy and no exit cell.
    /// </summary>
    private const string NoExit = """
        ---
        #####
        #.T.#
        #...#
        #.S.#
        #####
        """;

    /// <summary>
    /// Looked up afresh on each use, in the interface of the current level; inactive objects are
    /// included so that a switched-off tutorial is still found.
    /// </summary>
    private static TutorialController Tutorial =>
        InGameGUI.instance!.GetComponentInChildren<TutorialController>(includeInactive: true)!;

    /// <summary>
    /// Needs a level that is already registered. Enter would name the level Test.0, for which the
    /// tutorial has no hint. The location must be set before the scenes manager enters it.
    /// </summary>
    private void EnterNamed(string levelName)
    {
        Map.currentLocation = new LocationConfiguration { ID = "test", name = "Test", levelNames = { levelName } };
        Scenes.EnterCurrentLocation();
        WaitForLevel(levelName);
    }

    [Theory]
    [InlineData("City1.0")]
    [InlineData("City1.1")]
    [InlineData("City1.2")]
    [InlineData("City1.3")]
    public void Hint_AppearsAfterTwoSecondsOfGameTime_InABandOfItsOwn_AndStaysPut(string level)
    {
        EnterNamed(level);
        var tutorial = Tutorial;
        Assert.True(tutorial.Enabled);
        // Levels 0 to 3 map to steps 1 to 4; City1.3 falls to the default arm.
        var hint = (level switch { "City1.0" => tutorial.step1, "City1.1" => tutorial.step2, "City1.2" => tutorial.step3, _ => tutorial.step4 })!;
        // Taken before the hint shows, as the measure for how far the area shrinks.
        var before = PlayArea.ScreenRect(Host.Input.ScreenWidth, Host.Input.ScreenHeight);

        // A pause in between stops the count: game time, not real time.
        Host.StepSeconds(1f);
        Game.Paused = true;
        Host.StepSeconds(3f);
        Game.Paused = false;
        // The count stands at 1 + 0.9 = 1.9 seconds, just short of two. With the three paused
        // seconds it would be 4.9 and the hint would already show. The next 0.2 brings it to 2.1.
        Host.StepSeconds(0.9f);
        Assert.False(hint.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.True(hint.ActiveSelf);
        Assert.Same(hint, tutorial.ShownHint);
        Host.Step();

        // The play area gives way: the box lies wholly above it, inside the screen, so neither the
        // hero nor a mob nor the joystick's bottom band is ever under it.
        var area = PlayArea.ScreenRect(Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        Assert.True(area.YMax < before.YMax, "the top band grew by the hint");
        var box = BoxPixels(hint);
        float h = Host.Input.ScreenHeight;
        // The box is measured from the top of the screen and the play area from the bottom, so h -
        // box.YMax turns the box's lower edge into the area's terms. Half a pixel is allowed for
        // rounding.
        Assert.InRange(h - box.YMax, area.YMax - 0.5f, h);
        Assert.InRange(box.X, 0f, Host.Input.ScreenWidth);
        Assert.InRange(box.XMax, 0f, Host.Input.ScreenWidth);
        Assert.True(PlayArea.Shows(Camera.Main!, Hero.Transform.Position), "the hero is in the play area");

        // It stays where it is while the hero walks.
        var at = hint.Transform.Position;
        Hero.Transform.Position += new Vector3(0f, 0f, 1f);
        Host.StepSeconds(0.2f);
        // Moving the hero can itself complete the walking lesson and hide the hint, so the
        // position is compared only while the hint still shows.
        if (hint.ActiveSelf) Assert.Equal(at, hint.Transform.Position);
        // The other lessons stay hidden.
        Assert.DoesNotContain(new[] { tutorial.step1!, tutorial.step2!, tutorial.step3!, tutorial.step4! }, s => s != hint && s.ActiveSelf);
    }

    /// <summary>
    /// Reads the rectangle from the collected draw list, so it is where the box is really drawn on
    /// this screen. Single fails if the box is not drawn or is drawn twice.
    /// </summary>
    private Rect BoxPixels(SceneObject hint)
    {
        var box = hint.GetComponent<TutorialHint>()!.box!.SceneObject.GetComponent<UISprite>()!;
        var ui = Host.World.GetSystem<UISystem>();
        var items = new List<UIDrawItem>();
        ui.Collect(items, Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        return items.Single(i => i.Widget == box).PixelRect;
    }

    [Fact]
    public void WalkingHint_Goes_OnceTheHeroHasWalked_AndTheBandGivesTheRoomBack()
    {
        EnterNamed("City1.0");
        // Just past the two-second delay, with no key pressed yet.
        Host.StepSeconds(2.2f);
        var hint = Tutorial.step1!;
        Assert.True(hint.ActiveSelf);
        Host.StepSeconds(1f);
        Assert.True(hint.ActiveSelf, "standing still is no lesson done");
        // Must be read while the hint is up; the last assert compares the regained height with it.
        float withHint = PlayArea.ScreenRect(Host.Input.ScreenWidth, Host.Input.ScreenHeight).YMax;

        Host.KeyDown(Key.W);
        // W is held until the hint goes, for at most 240 steps, so the test does not depend on how
        // far the hero has to walk.
        Assert.True(Host.StepUntil(() => !hint.ActiveSelf, 4 * 60), "the hint stayed after a walk");
        Host.KeyUp(Key.W);
        Host.Step();
        Assert.True(Tutorial.LessonDone);
        Assert.True(PlayArea.ScreenRect(Host.Input.ScreenWidth, Host.Input.ScreenHeight).YMax > withHint);
    }

    [Fact]
    public void ShootingLesson_ShowsItsDummy_OnlyOnceTheHeroHasWalkedIntoViewOfIt_ThenTheHintGoesWithTheFirstShot()
    {
        EnterNamed("City1.1");
        var dummy = Targets().First();
        Host.StepSeconds(2.5f);
        Assert.True(Tutorial.step2!.ActiveSelf);
        // The dummy exists from the start and only its renderers are off, which is why it can be
        // fetched before it is seen.
        Assert.All(dummy.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
        Assert.False(dummy.IsOnScreen);
        // Full health after 2.5 seconds shows that the hero has not hit the hidden dummy from the
        // spawn.
        Assert.Equal(dummy.maxHealth, dummy.currentHealth);

        Host.KeyDown(Key.W);
        Assert.True(Host.StepUntil(() => dummy.GetComponentsInChildren<MeshRenderer>().All(r => r.Enabled), 8 * 60), "the dummy never showed");
        // The hero stops as soon as the dummy shows, and from here the shot has to come without
        // further input.
        Host.KeyUp(Key.W);
        Assert.True(Host.StepUntil(() => !Tutorial.step2.ActiveSelf, 6 * 60), "the hint stayed after the hero fired");
        Assert.True(Tutorial.LessonDone);
    }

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
        // Longer than the two-second delay, so a hint that was merely late would have appeared by
        // now.
        Host.StepSeconds(3f);
        Assert.False(Tutorial.Enabled);
        Assert.Null(Tutorial.ShownHint);
    }

    [Fact]
    public void Level_WithoutItsMark_StillShowsTheHintInItsBand_AndNeverMovesIt()
    {
        // Puts the room without an exit under a tutorial level's name. This has to come before
        // entering, which builds the level from what is registered.
        LevelContent.RegisterLevel(Host.World, "City1.2", NoExit);
        EnterNamed("City1.2");
        var hint = Tutorial.step3!;
        Host.StepSeconds(2.1f);
        Assert.True(hint.ActiveSelf);
        Host.Step();
        // Taken one step after the hint appears, once it has been placed, and compared exactly a
        // second later, so even a small drift fails.
        var placed = hint.Transform.LocalPosition;
        Host.StepSeconds(1f);
        Assert.True(hint.ActiveSelf);
        Assert.Equal(placed, hint.Transform.LocalPosition);
    }
}
