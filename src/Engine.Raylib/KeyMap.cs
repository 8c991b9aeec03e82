/*
 * Translates key codes both ways between the engine and raylib through one table indexed by engine
 * key, filled once at type initialisation; the reverse direction searches that same table, so a
 * mapping is entered only in Build.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>The engine's keys in raylib's codes. Every engine key has exactly one raylib key.</summary>
internal static class KeyMap
{
    private static readonly KeyboardKey[] s_table = Build();

    public static KeyboardKey ToRaylib(Key key) => s_table[(int)key];

    /// <summary>The engine key of a raylib key, or null for keys the engine does not know.</summary>
    public static Key? FromRaylib(KeyboardKey key)
    {
        // Slots that Build leaves unassigned hold Null, so searching for it could match such a
        // gap.
        if (key == KeyboardKey.Null) return null;
        int i = Array.IndexOf(s_table, key);
        // IndexOf gives -1 for a key not in the table; slot 0 is also reported as null.
        return i > 0 ? (Key)i : null;
    }

    private static KeyboardKey[] Build()
    {
        var t = new KeyboardKey[(int)Key.Count];
        // Relies on both enums numbering these runs consecutively: i = 2 pairs Key.A + 2 with
        // KeyboardKey.A + 2, which is C.
        for (int i = 0; i < 26; i++) t[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) t[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) t[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        t[(int)Key.Up] = KeyboardKey.Up;
        t[(int)Key.Down] = KeyboardKey.Down;
        t[(int)Key.Left] = KeyboardKey.Left;
        t[(int)Key.Right] = KeyboardKey.Right;
        t[(int)Key.Space] = KeyboardKey.Space;
        t[(int)Key.Enter] = KeyboardKey.Enter;
        t[(int)Key.Escape] = KeyboardKey.Escape;
        t[(int)Key.Tab] = KeyboardKey.Tab;
        t[(int)Key.Backspace] = KeyboardKey.Backspace;
        t[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        t[(int)Key.RightShift] = KeyboardKey.RightShift;
        t[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        t[(int)Key.RightControl] = KeyboardKey.RightControl;
        t[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        t[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        t[(int)Key.Delete] = KeyboardKey.Delete;
        t[(int)Key.Home] = KeyboardKey.Home;
        t[(int)Key.End] = KeyboardKey.End;
        return t;
    }
}
