/*
 * Plays whole levels through the real scene loads: clearing targets, opening the exit, walking
 * out, dying, pausing and moving on to the next level or the menu. Tests call Enter first, which
 * returns once the round has started, and then drive the hero with drags, damage or direct trigger
 * calls. WalkIntoExit ends when the level is marked completed, before the next scene is up, so a
 * test that goes on must call WaitForLevel. Hero, Game and the static instances are looked up anew
 * after a load, since they belong to the current level.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Levels;

public sealed class LevelFlowTests : LevelFixture
{
    // The hero starts five cells below a single dummy, well inside its weapon's reach.
    private const string OneTarget = """
        ---
        ##E##
        #...#
        #.T.#
        #...#
        #...#
        #...#
        #.S.#
        #####
        """;

    private const string Empty = EmptyRoom;

    /// <summary>
    /// Works only where the exit lies straight above the spawn, as in the empty room, because the
    /// drag goes directly up. The exit trigger must be active before the walk starts, and the
    /// pointer is released at the end so that the drag does not carry over into the next level.
    /// </summary>
    private void WalkIntoExit()
    {
        Assert.True(Game.GetComponent<GameController>() != null);
        var door = WorldController.instance!;
        Assert.True(Host.StepUntil(() => door.nextLevelTriggerObj!.ActiveSelf, 60));
        HoldDrag(new Vector2(0, 150));
        Assert.True(Host.StepUntil(() => Game.levelCompleted, 600), $"hero stuck at {Hero.Transform.Position}");
        Host.PointerUp();
    }

    [Fact]
    public void Level_OpensTheExit_OnlyWhenTheHeroHasShotEveryTarget()
    {
        Enter(OneTarget);
        var world = WorldController.instance!;
        var target = Assert.Single(Targets());
        // The controller's own list must hold this same dummy, since that list is what has to run
        // empty before the exit opens.
        Assert.Same(target, Assert.Single(Game.targets));
        Assert.False(world.worldCleared);
        Assert.True(world.doorColliderObject!.ActiveSelf);
        Assert.False(world.nextLevelTriggerObj!.ActiveSelf);

        // Standing still, the hero fires at the dummy by itself.
        Assert.True(Host.StepUntil(() => target.IsKilled, 900), "the hero never killed the dummy");
        // The kill is seen from outside, so the controllers get two more frames to clear the list
        // and open the door.
        Host.Step(2);

        Assert.Empty(Game.targets);
        Assert.True(world.worldCleared);
        Assert.False(world.doorColliderObject.ActiveSelf);
        Assert.True(world.doorsAnim!.GetBool(WorldController.OpenParameter));
        Assert.True(world.nextLevelTriggerObj.ActiveSelf);
    }

    [Fact]
    public void OpenExit_HidesItsPanel_AndItsTriggerCoversExactlyThePadThatShowsIt()
    {
        Enter(Empty);
        var door = WorldController.instance!;
        Assert.True(Host.StepUntil(() => door.nextLevelTriggerObj!.ActiveSelf, 60));
        var panel = door.doorsAnim!.SceneObject.Transform.Find("Panel")!;
        // The panel is hidden only once the opening has run its course; the extra tenth of a
        // second keeps the check off the boundary.
        Host.StepSeconds(Content.Levels.ExitDoor.OpenSeconds + 0.1f);
        Assert.False(panel.SceneObject.ActiveInHierarchy);

        var trigger = door.nextLevelTriggerObj!.GetComponent<BoxCollider>()!;
        var pad = door.nextLevelTriggerObj.GetComponentsInChildren<MeshRenderer>().Single(r => r.Name == "ExitPad");
        Assert.True(pad.IsActiveAndEnabled);
        // Only the floor outline is compared, to two decimals; the heights of trigger and pad may
        // differ.
        Assert.Equal(trigger.Bounds.Min.X, pad.Bounds.Min.X, 2);
        Assert.Equal(trigger.Bounds.Max.X, pad.Bounds.Max.X, 2);
        Assert.Equal(trigger.Bounds.Min.Z, pad.Bounds.Min.Z, 2);
        Assert.Equal(trigger.Bounds.Max.Z, pad.Bounds.Max.Z, 2);
    }

    // A one-cell doorway at column 2 of the far wall; the hero starts at (col, row) and walks at an
    // angle: from the side, or from below with a drift that would slide it past the gap along the wall.
    [Theory]
    [InlineData(4, 2, -110, 110)]
    [InlineData(5, 3, -110, 110)]
    [InlineData(2, 2, -70, 130)]
    [InlineData(2, 3, -50, 140)]
    public void Hero_WalkingAtAnAngleIntoAOneCellDoorway_LeavesTheLevel(int col, int row, int dx, int dy)
    {
        // The door is in row 0, column 2. From (4, 2) an even diagonal covers two columns in two
        // rows and meets the gap. From (2, 2) a drag of -70, 130 drifts 2 * 70 / 130 ≈ 1.1 cells
        // left on the way up, enough to miss a one-cell gap unless the hero is helped in.
        var rows = new[] { "##E######", "#.......#", "#.......#", "#.......#", "#.......#", "#########" }.Select(r => r.ToCharArray()).ToArray();
        rows[row][col] = 'S';
        // The second room makes this exit lead to another level; a single-level location would
        // bring up the end-of-location window instead.
        Enter("---\n" + string.Join("\n", rows.Select(r => new string(r))), Empty);
        var door = WorldController.instance!;
        Assert.True(Host.StepUntil(() => door.nextLevelTriggerObj!.ActiveSelf, 60));
        HoldDrag(new Vector2(dx, dy));
        Assert.True(Host.StepUntil(() => Game.levelCompleted, 8 * 60), $"hero stuck at {Hero.Transform.Position}");
        Host.PointerUp();
    }

    [Fact]
    public void NextLevel_StartsWithTheHealthTheHeroHadAtTheExit_AndANewLocationAtFullHealth()
    {
        Enter(Empty, Empty);
        float full = Hero.CurrentHealth;
        Hero.ApplyDamage(full * 0.3f, false, null);
        // Read back after the hit, not computed as 70% of full, so the test does not depend on how
        // damage is applied.
        float carried = Hero.CurrentHealth;
        Assert.True(carried < full);

        WalkIntoExit();
        WaitForLevel("Test.1");

        Assert.Equal(1, Scenes.CurrentLvlIdx);
        Assert.True(Scenes.isFinalLevel);
        Assert.Equal(carried, Hero.CurrentHealth);

        // Entering a location again starts at index 0 and must drop the health carried between the
        // levels of the previous one.
        Enter(Empty);
        Assert.Equal(0, Scenes.CurrentLvlIdx);
        Assert.Equal(full, Hero.CurrentHealth);
    }

    [Fact]
    public void OneLevelLocation_EndsInTheEndOfLocationWindow_AndLoadsNoOtherLevel()
    {
        // The test's location is not on the map, so the reward table has no row for it.
        TestLog.Expect("Empty RewardsBalanceParams");
        Enter(Empty);
        // Taken after the level is up, so that the entry's own loads are not counted; the only
        // later load allowed is the menu's, which makes it one more.
        int loadsBefore = Host.World.Scenes.LoadCount;

        WalkIntoExit();
        Assert.False(JoystickController.instance!.joystickGO!.ActiveSelf);
        var stats = EndMatchStats.instance!;
        Assert.True(stats.enaMatchWindow!.ActiveSelf);
        Assert.True(MainMenuController.forceShowArmory);
        // Leaves time for a delayed load to show itself before the count is compared.
        Host.StepSeconds(3f);
        Assert.Equal(loadsBefore, Host.World.Scenes.LoadCount);
        Assert.Equal(0, Scenes.CurrentLvlIdx);

        stats.MainMenuClickOnCompleteLocation();
        Assert.True(Host.StepUntil(() => ActiveScene == MainMenu, 120));
        Assert.Equal(loadsBefore + 1, Host.World.Scenes.LoadCount);
    }

    [Fact]
    public void ExitTrigger_EndsTheLevelOnce_WhenTouchedAgain()
    {
        // The third room gives a double completion somewhere to go: the index would then be 2
        // instead of 1.
        Enter(Empty, Empty, Empty);
        WalkIntoExit();
        var trigger = WorldController.instance!.nextLevelTriggerObj!.GetComponent<NextLevelTrigger>()!;
        // Re-arming the trigger by hand takes its own one-shot flag out of play, so something else
        // has to stop the second completion.
        trigger.canTrigger = true;
        trigger.OnTriggerEnter(Hero.characterController!);

        WaitForLevel("Test.1");
        Assert.Equal(1, Scenes.CurrentLvlIdx);
    }

    [Fact]
    public void ExitTrigger_IgnoresTheDeadHerosRagdollParts_AndTakesOnlyTheHerosOwnCollider()
    {
        Enter(Empty, Empty);
        var door = WorldController.instance!;
        Assert.True(Host.StepUntil(() => door.nextLevelTriggerObj!.ActiveSelf, 60));
        var trigger = door.nextLevelTriggerObj!.GetComponent<NextLevelTrigger>()!;
        Hero.ApplyDamage(Hero.CurrentHealth + 1f, false, null);
        Assert.True(Hero.IsKilled);

        // A falling ragdoll can land in the open doorway; its parts sit under the hero's object.
        foreach (var part in Hero.allRagdollColliders) trigger.OnTriggerEnter(part);
        trigger.OnTriggerEnter(Hero.damageColldier!);
        Assert.False(Game.levelCompleted);
        // A rejected collider must not use up the trigger, or the hero's own touch below would do
        // nothing.
        Assert.True(trigger.canTrigger);

        trigger.OnTriggerEnter(Hero.characterController!);
        Assert.True(Game.levelCompleted);
    }

    [Fact]
    public void Hero_DiesOnALethalHit_AndTheReviveOfferComesTwoSecondsLater()
    {
        TestLog.Expect("Empty RewardsBalanceParams");
        Enter(Empty);
        Hero.ApplyDamage(Hero.CurrentHealth + 1f, false, null);
        Assert.True(Hero.IsKilled);
        var stats = EndMatchStats.instance!;

        // 1.9 s and then 2.1 s after the hit bracket the two-second delay.
        Host.StepSeconds(1.9f);
        Assert.False(stats.reviveWindow!.ActiveSelf);

        Host.StepSeconds(0.2f);
        Assert.True(stats.reviveWindow.ActiveSelf);
        Assert.True(Scenes.SceneLoaded);
        Assert.Equal("Test.0", ActiveScene);
    }

    [Fact]
    public void Pause_OpensOnFocusLoss_StopsTime_AndTheMainMenuButtonUnpausesBeforeLoading()
    {
        Enter(Empty);
        var gui = InGameGUI.instance!;

        Host.SetFocus(false);
        Assert.True(gui.IsPauseShown);
        Assert.True(Game.Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(JoystickController.instance!.SceneObject.ActiveSelf);

        Host.SetFocus(true);
        Host.SetFocus(false); // a second focus loss with the window open changes nothing
        Assert.True(gui.IsPauseShown);

        gui.GoToMainMenu();
        // Checked before another frame runs: time has to be restored by the button call itself,
        // not by the menu's load.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Host.StepUntil(() => ActiveScene == MainMenu, 120));
        Assert.True(Host.StepUntil(() => Scenes.SceneLoaded, 300));
    }

    [Fact]
    public void LoadScene_DropsASecondRequest_WhileALoadRuns()
    {
        Enter(Empty, Empty);
        Scenes.LoadScene(MainMenu, 2f);
        Scenes.LoadScene("Test.1", 2f);

        // The active scene can change before the fade ends, so the wait is for SceneLoaded; had
        // the second request replaced the first, Test.1 would be active here.
        Assert.True(Host.StepUntil(() => Scenes.SceneLoaded, 400));
        Assert.Equal(MainMenu, ActiveScene);
    }
}
