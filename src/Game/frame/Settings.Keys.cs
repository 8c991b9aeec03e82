using Engine;
using Infrastructure.Storage;

/// <summary>What a bindable key does.</summary>
public enum GameAction { WalkUp, WalkLeft, WalkDown, WalkRight, Pause, FullScreen, Screenshot }

// The key bindings: one key per action, never one key for two actions. The arrow keys always walk
// too (a gamepad's stick and pad arrive as them), Escape and Enter keep their meaning everywhere.
public static partial class Settings
{
    public const string BindingKeyPrefix = "Bind";

    public static readonly GameAction[] Actions = Enum.GetValues<GameAction>();

    /// <summary>The window library saves a screenshot on this key whatever it is bound to.</summary>
    public const Key NativeScreenshotKey = Key.F12;

    private static readonly Key[] DefaultBindings = { Key.W, Key.A, Key.S, Key.D, Key.P, Key.F11, Key.F12 };

    public static Key DefaultKey(GameAction action) => DefaultBindings[(int)action];

    public static string BindingStorageKey(GameAction action) => BindingKeyPrefix + action;

    /// <summary>The key bound to an action.</summary>
    public static Key KeyFor(GameAction action) => V.bindings[(int)action];

    /// <summary>The action a key is bound to, or null.</summary>
    public static GameAction? ActionOf(Key key)
    {
        var b = V.bindings;
        for (int i = 0; i < b.Length; i++) if (b[i] == key) return (GameAction)i;
        return null;
    }

    /// <summary>Why a key can never be bound, or null when it can.</summary>
    public static string? ReservedReason(Key key) => key switch
    {
        Key.None or Key.Count => "that is no key",
        Key.Escape => "Escape goes back and cancels",
        Key.Enter => "Enter confirms",
        Key.Up or Key.Down or Key.Left or Key.Right => "the arrow keys always walk and move through menus",
        Key.F1 => "F1 opens the debug list",
        _ => null,
    };

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> and stores it, unless the key is
    /// reserved or already does something else; then nothing changes and <paramref name="refusal"/>
    /// says why, in words for the player.
    /// </summary>
    public static bool TryBind(GameAction action, Key key, out string? refusal)
    {
        if (ReservedReason(key) is { } reserved)
        {
            refusal = $"{KeyName(key)} can't be used: {reserved}.";
            return false;
        }
        if (key == NativeScreenshotKey && action != GameAction.Screenshot)
        {
            refusal = $"{KeyName(key)} can't be used: the window always saves a screenshot on it.";
            return false;
        }
        if (ActionOf(key) is { } other && other != action)
        {
            refusal = $"{KeyName(key)} already does \"{ActionName(other)}\". Bind that to another key first.";
            return false;
        }
        refusal = null;
        V.bindings[(int)action] = key;
        Storage.Shared.SetString(BindingStorageKey(action), key.ToString());
        if (action is GameAction.FullScreen or GameAction.Screenshot) ApplyWindowKeys();
        return true;
    }

    /// <summary>Every action back on its first key, stored.</summary>
    public static void ResetBindings()
    {
        foreach (var a in Actions)
        {
            V.bindings[(int)a] = DefaultKey(a);
            Storage.Shared.SetString(BindingStorageKey(a), DefaultKey(a).ToString());
        }
        ApplyWindowKeys();
    }

    /// <summary>Hands the full-screen and screenshot keys to the window, which acts on them itself.</summary>
    public static void ApplyWindowKeys()
    {
        if (World.Current?.Input is not { } input) return;
        input.FullScreenKey = KeyFor(GameAction.FullScreen);
        input.ScreenshotKey = KeyFor(GameAction.Screenshot);
    }

    public static string ActionName(GameAction action) => action switch
    {
        GameAction.WalkUp => "Walk up",
        GameAction.WalkLeft => "Walk left",
        GameAction.WalkDown => "Walk down",
        GameAction.WalkRight => "Walk right",
        GameAction.Pause => "Pause",
        GameAction.FullScreen => "Full screen",
        GameAction.Screenshot => "Screenshot",
        _ => action.ToString(),
    };

    /// <summary>A key as the player reads it on the keyboard.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.None => "none",
        _ => key.ToString(),
    };

    // Each stored name must be a known, bindable key; after reading, two actions on one key mean the
    // save was edited or damaged, and every action goes back to its first key (those never clash).
    private static void ReadBindings(Key[] into)
    {
        var storage = Storage.Shared;
        foreach (var a in Actions)
        {
            into[(int)a] = DefaultKey(a);
            if (!storage.TryGetString(BindingStorageKey(a), out var name)) continue;
            if (Enum.TryParse<Key>(name, out var key) && Enum.IsDefined(key) && ReservedReason(key) == null
                && name == key.ToString())
                into[(int)a] = key;
            else Log.Error($"Settings: the key '{name}' stored for \"{ActionName(a)}\" is not one the game can bind; using {KeyName(DefaultKey(a))}.");
        }
        for (int i = 0; i < into.Length; i++)
            for (int j = i + 1; j < into.Length; j++)
            {
                if (into[i] != into[j]) continue;
                Log.Error($"Settings: \"{ActionName((GameAction)i)}\" and \"{ActionName((GameAction)j)}\" are stored on the same key {KeyName(into[i])}; every key binding goes back to its default.");
                DefaultBindings.CopyTo(into, 0);
                return;
            }
    }
}
