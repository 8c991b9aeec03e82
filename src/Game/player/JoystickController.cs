using System.Numerics;
using Engine;

// Owned by the hero.

/// <summary>The floating joystick under the finger (the mouse plays finger 0).</summary>
public sealed class JoystickController : Component
{
    public static JoystickController? instance { get; private set; }

    /// <summary>The joystick's root; switched off by death, pause and the end-of-location window.</summary>
    public SceneObject? joystickGO;

    public Vector2 value => Vector2.Zero;
    public Vector2 UnclampedValue => Vector2.Zero;
    public bool isActive => false;
    public bool HaveTouchOnJoystick => false;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowJoystickWithAnim() { }
    public void ResetInput() { }
}
