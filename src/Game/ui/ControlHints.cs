using Engine;

/// <summary>
/// The names of the controls as the player's last device calls them: keys while the keyboard or mouse
/// was used last, the gamepad's buttons (named as on the common layout: A below, B right) after a pad.
/// </summary>
public static class ControlHints
{
    public const string PadConfirm = "A";
    public const string PadBack = "B";
    public const string PadPause = "Start";
    public const string PadMove = "D-pad";
    public const string PadWalk = "the left stick";

    public static bool PadIsLast => World.Current?.Input.LastDevice == InputDevice.Gamepad;

    /// <summary>The bound walk keys as one word when they are letters ("WASD"), else listed.</summary>
    public static string WalkKeys()
    {
        var keys = new[] { GameAction.WalkUp, GameAction.WalkLeft, GameAction.WalkDown, GameAction.WalkRight };
        var names = keys.Select(a => Settings.KeyName(Settings.KeyFor(a))).ToArray();
        return names.All(n => n.Length == 1) ? string.Concat(names) : string.Join(", ", names);
    }

    /// <summary>How to walk with the device used last.</summary>
    public static string Walk() => PadIsLast ? PadWalk : WalkKeys();

    /// <summary>The line under a menu window: how to move, change, choose and leave.</summary>
    public static string MenuLine() => PadIsLast
        ? $"{PadMove}: choose, change   {PadConfirm}: select   {PadBack}: close"
        : "Arrows: choose, change   Enter: select   Esc: close";

    /// <summary>How to pause with the device used last.</summary>
    public static string Pause() => PadIsLast ? PadPause : $"{Settings.KeyName(Settings.KeyFor(GameAction.Pause))} or Esc";
}
