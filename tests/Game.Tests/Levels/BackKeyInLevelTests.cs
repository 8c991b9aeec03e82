/*
 * Checks that Escape goes to the top entry of the BackSystem stack while a level runs. Entering a
 * level leaves "InGameGUI" there; pausing puts "Pause" above it, so the next press resumes. A
 * pause also stops the time scale, hides the joystick and counts as an open dialog, and all of
 * that has to be undone on resume. Losing focus pauses too, unless a dialog is already open.
 */
using System.Numerics;
using Engine;
using Tarnwick;

namespace Game.Tests.Levels;

public sealed class BackKeyInLevelTests : SoundLevelFixture
{
    [Fact]
    public void Back_PausesTheLevel_ThenResumesIt_WithAClickEachTime()
    {
        Enter(OneTarget);
        var gui = InGameGUI.instance!;
        Assert.Equal("[\"InGameGUI\"]", BackSystem.Instance.ToString());

        // StartedCount is a running total, so the click shows only as a rise over the count taken
        // before the press.
        int voices = Device.StartedCount;
        Host.PressKey(Key.Escape);
        Assert.True(gui.IsPauseShown);
        Assert.True(Game.Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(DialogWindow.IsAnyOpened);
        Assert.False(JoystickController.instance!.SceneObject.ActiveSelf);
        Assert.Equal("[\"InGameGUI\",\"Pause\"]", BackSystem.Instance.ToString());
        Assert.True(Device.StartedCount > voices, "no click on pause");

        // The pause window is on top: the key resumes, it does not pause again.
        Host.PressKey(Key.Escape);
        Assert.False(gui.IsPauseShown);
        Assert.False(Game.Paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(DialogWindow.IsAnyOpened);
        Assert.True(JoystickController.instance!.SceneObject.ActiveSelf);
        Assert.Equal("[\"InGameGUI\"]", BackSystem.Instance.ToString());
    }

    [Fact]
    public void LosingFocus_OverAnOpenDialog_OpensNoPauseWindow()
    {
        Enter(OneTarget);
        var dialog = new SceneObject("Dialog");
        dialog.AddComponent<DialogWindow>();
        Host.World.Spawn(dialog);
        Host.SetFocus(false);
        Host.Step();
        Assert.False(InGameGUI.instance!.IsPauseShown);
        dialog.SetActive(false);
        // Focus is still lost from above; it has to come back first, or the next call would be no
        // change.
        Host.SetFocus(true);
        Host.SetFocus(false);
        Host.Step();
        Assert.True(InGameGUI.instance!.IsPauseShown);
    }

    [Fact]
    public void LeavingTheLevel_TakesItsHandlersOffTheStack()
    {
        Enter(OneTarget);
        // Leaves from the paused state, with two handlers stacked and time stopped, so both must
        // be cleared on the way out.
        Host.PressKey(Key.Escape);
        InGameGUI.instance!.GoToMainMenu();
        Assert.True(Host.StepUntil(() => ActiveScene == MainMenu && Scenes.SceneLoaded, 600));
        Assert.Equal(0, BackSystem.Instance.Count);
        Assert.Equal(1f, Time.TimeScale);
        // With the stack empty the key has nobody to call, and the menu stays.
        Host.PressKey(Key.Escape);
        Assert.Equal(MainMenu, ActiveScene);
    }
}
