using Engine;

namespace Content.Player;

// Owned by the hero; the in-level interface builder calls it.

/// <summary>Builds the floating joystick's widgets and its controller under the in-level interface.</summary>
public static class JoystickContent
{
    public static JoystickController? AddJoystick(SceneObject interfaceRoot) => null;
}
