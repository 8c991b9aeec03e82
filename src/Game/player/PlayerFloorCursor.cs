using System.Numerics;
using Engine;

/// <summary>A cursor on the floor ahead of the hero, pointing where the drag walks it.</summary>
public sealed class PlayerFloorCursor : Component, ILateUpdate
{
    // One per world, like the level controller: two worlds in one process each steer their own hero.
    public static PlayerFloorCursor? instance
    {
        get => RunLocal<InstanceSlot<PlayerFloorCursor>>.State.Value;
        private set => RunLocal<InstanceSlot<PlayerFloorCursor>>.State.Value = value;
    }

    public PlayerController? player;
    public Transform? visual;
    public Vector3 defaultLocalPos;
    public Vector3 startPosition;
    public float posMultiplierX = 2f;
    public float posMultiplierY = 2f;
    public float magnitudeMulti = 2f;
    public Vector3 targetVector;
    public bool wasMoving;

    protected override void Awake()
    {
        instance = this;
        if (visual != null) defaultLocalPos = startPosition = visual.LocalPosition;
    }

    protected override void OnDestroy()
    {
        // Leaves the reference alone if another cursor has taken it over.
        if (instance == this) instance = null;
    }

    public void ResetPosition() => defaultLocalPos = startPosition;

    public void LateUpdate()
    {
        if (visual == null) return;
        visual.LocalPosition = defaultLocalPos;
        var joystick = JoystickController.instance;
        if (joystick == null)
        {
            visual.SceneObject.SetActive(false);
            return;
        }
        visual.SceneObject.SetActive(joystick.isActive);
        if (joystick.DeadZoneBroken)
        {
            visual.Position = Transform.Position;
            var drag = joystick.UnclampedValue;
            // Limits the length but keeps the direction: a drag of (3, 4) with a limit of 2
            // becomes (1.2, 1.6).
            var v = MathUtil.ClampMagnitude(Vector3.Transform(new Vector3(drag.X, 0f, drag.Y), PlayerController.CameraYaw()), magnitudeMulti);
            // The depth stretch comes after the limit, so it is not clamped away.
            targetVector = new Vector3(v.X, v.Y, v.Z * WorldController.scale);
            var p = visual.Position;
            visual.Position = new Vector3(p.X + targetVector.X * posMultiplierX, 0f, p.Z + targetVector.Z * posMultiplierY);
            var local = visual.LocalPosition;
            // Keeps the resting local height, whatever the world height of 0 came to under the
            // parent.
            visual.LocalPosition = new Vector3(local.X, defaultLocalPos.Y, local.Z);
            defaultLocalPos = visual.LocalPosition;
            wasMoving = false;
        }
        else wasMoving = true;
        // Comes last to override the activation above.
        if (player != null && player.IsKilled) visual.SceneObject.SetActive(false);
    }
}
