using System.Numerics;
using Engine;

/// <summary>
/// The floating joystick under the finger (the mouse plays finger 0). A touch anywhere below the top
/// band of the screen places it; the drag past the dead zone walks the hero. WASD and the arrow keys
/// act as a drag of full length while no finger drives it.
/// </summary>
public sealed class JoystickController : Component, IUpdate
{
    /// <summary>Interface units at the top of the screen where a touch never starts the joystick.</summary>
    public const float TopBandUnits = 150f;
    /// <summary>Interface units above the bottom edge where the idle joystick rests.</summary>
    public const float RestHeightUnits = 250f;

    // One per world, like the level controller: two worlds in one process each steer their own hero.
    public static JoystickController? instance
    {
        get => RunLocal<InstanceSlot<JoystickController>>.State.Value;
        private set => RunLocal<InstanceSlot<JoystickController>>.State.Value = value;
    }

    /// <summary>The joystick's root; switched off by death, pause and the end-of-location window.</summary>
    public SceneObject? joystickGO;
    public TweenScale? scaleTweener;
    public UIWidget? joystickBG;
    public UIBasicSprite? joystickBTN;
    public UIPanel? menuPanel;
    public UICamera? uiCamera;
    public Transform? joyBacklight;
    public float sizeMulti = 70f;
    public bool isMouseDown;
    public bool isMovingByMouse;
    /// <summary>
    /// Id of the touch that holds the stick, or -1 when none does; Update skips the moves of other
    /// touches.
    /// </summary>
    public int fingerID = -1;
    /// <summary>
    /// Makes Update let go of the holding finger although it is still down; cleared once an Update
    /// ends with no finger held.
    /// </summary>
    public bool canceled;
    public Vector2 axisAccel;
    public float deadZone = 0.3f;
    /// <summary>
    /// Where the drag began, in screen pixels; Move measures from this point, not from the ring.
    /// </summary>
    public Vector3 startHitPos;
    public Vector2 unclampedValue;

    private bool deadZoneBroken;
    private bool drivenByKeys;
    private Quaternion backlightRest = Quaternion.Identity;

    public bool DeadZoneBroken { get => deadZoneBroken; set => deadZoneBroken = value; }

    /// <summary>
    /// Reading this can open the dead zone. With deadZone at 0.3 a drag of 0.25 reads as zero, 0.35
    /// opens the zone and reads in full, and sliding back to 0.1 still reads 0.1, because only a
    /// stop closes it.
    /// </summary>
    public Vector2 value
    {
        get
        {
            if (axisAccel.LengthSquared() > deadZone * deadZone) deadZoneBroken = true;
            return deadZoneBroken ? axisAccel : Vector2.Zero;
        }
    }

    /// <summary>
    /// Never opens the dead zone itself, so it relies on value having been read after the axis was
    /// written. Its length passes 1 when the finger is beyond the ring's edge.
    /// </summary>
    public Vector2 UnclampedValue => deadZoneBroken ? unclampedValue : Vector2.Zero;
    public bool isActive => HaveTouchOnJoystick && deadZoneBroken;
    public bool HaveTouchOnJoystick => fingerID != -1 || isMovingByMouse || drivenByKeys;

    protected override void Awake()
    {
        instance = this;
        joystickBG?.SceneObject.SetActive(true);
        // Must be stored before the reset below, which writes it back to the transform.
        if (joyBacklight != null) backlightRest = joyBacklight.LocalRotation;
        ResetBacklight();
    }

    // The interface may add its camera after the joystick was built.
    protected override void Start() => uiCamera ??= menuPanel?.Root?.GetComponentInChildren<UICamera>();

    protected override void OnDisable() => ResetInput();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Update()
    {
        ShowRing();
        if (isMovingByMouse) return;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && InJoystickArea(touch.Position) && !UICamera.IsTouchOverUI(touch))
            {
                EndKeyDrive();
                fingerID = touch.FingerId;
                StartMoving(touch.Position);
            }
            if (touch.FingerId != fingerID) continue;
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled || canceled)
            {
                StopMoving();
                fingerID = -1;
                canceled = true;
            }
            else Move(touch.Position);
        }
        ShowRing();
        if (fingerID != -1) return;
        if (!drivenByKeys) StopMoving();
        canceled = false;
        isMouseDown = false;
        isMovingByMouse = false;
        DriveByKeys();
    }

    /// <summary>Below the top band of the screen, in the interface camera's own units.</summary>
    public bool InJoystickArea(Vector2 screenPoint)
    {
        var root = menuPanel?.Root;
        if (root == null) return false;
        float y = uiCamera != null
            ? uiCamera.ScreenToInterface(screenPoint).Y
            : (screenPoint.Y - Screen.Height * 0.5f) / root.PixelsPerUnit(Screen.Height);
        // Interface y counts from the middle of the screen, so with an active height of 1000 the
        // top edge is 500 and touches count below 350.
        return y < root.ActiveHeight * 0.5f - TopBandUnits;
    }

    /// <summary>Screen pixels of drag that move the knob to the ring's edge.</summary>
    public float Travel
    {
        get
        {
            float halfRing = (joystickBG?.Width ?? 300f) * 0.5f;
            float pixelsPerUnit = menuPanel?.Root?.PixelsPerUnit(Screen.Height) ?? 1f;
            // A ring 300 wide with sizeMulti 70 gives 150 - 70 = 80 units, then scaled to pixels.
            // The floor of 1 keeps Move from dividing by zero or a negative length.
            return MathF.Max(1f, (halfRing - sizeMulti) * pixelsPerUnit);
        }
    }

    private void StartMoving(Vector2 point)
    {
        startHitPos = new Vector3(point, 0f);
        if (joystickGO != null) joystickGO.Transform.Position = ScreenToInterfaceWorld(point, joystickGO.Transform.Position.Z);
    }

    private void Move(Vector2 point)
    {
        float r = Travel;
        var start = new Vector2(startHitPos.X, startHitPos.Y);
        var d = point - start;
        unclampedValue = d / r;
        // Only the clamped drag reaches the axis and the knob: 160 pixels with a travel of 80
        // gives an unclamped length of 2 but an axis length of 1.
        if (d.LengthSquared() > r * r) d = Vector2.Normalize(d) * r;
        axisAccel = d / r;
        // Read before the knob is placed, since this read may open the dead zone that the next
        // branch tests.
        var v = value;
        if (joystickBTN != null)
        {
            var knob = joystickBTN.Transform;
            if (deadZoneBroken) knob.Position = ScreenToInterfaceWorld(start + d, knob.Position.Z);
            else knob.LocalPosition = Vector3.Zero;
        }
        TurnBacklight(v);
    }

    private void TurnBacklight(Vector2 v)
    {
        if (joyBacklight == null) return;
        var dir = deadZoneBroken ? new Vector3(v.X, 0f, v.Y) : Vector3.UnitX;
        // Arguments are swapped to measure clockwise from up: up gives 0 and right gives 90. The
        // sign flips below because a positive turn about z is counter-clockwise.
        float heading = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        var e = joyBacklight.LocalEulerAngles;
        joyBacklight.LocalEulerAngles = new Vector3(e.X, e.Y, -heading);
    }

    // Keys stand in for a finger held at the ring's edge; a real touch always takes over.
    private void DriveByKeys()
    {
        var dir = Vector2.Zero;
        // The bound walk keys, and always the arrows (a gamepad's stick and pad arrive as arrows).
        if (Input.GetKey(Settings.KeyFor(GameAction.WalkUp)) || Input.GetKey(Key.Up)) dir.Y += 1f;
        if (Input.GetKey(Settings.KeyFor(GameAction.WalkDown)) || Input.GetKey(Key.Down)) dir.Y -= 1f;
        if (Input.GetKey(Settings.KeyFor(GameAction.WalkRight)) || Input.GetKey(Key.Right)) dir.X += 1f;
        if (Input.GetKey(Settings.KeyFor(GameAction.WalkLeft)) || Input.GetKey(Key.Left)) dir.X -= 1f;
        if (dir == Vector2.Zero)
        {
            EndKeyDrive();
            return;
        }
        dir = Vector2.Normalize(dir);
        drivenByKeys = true;
        axisAccel = dir;
        unclampedValue = dir;
        var v = value;
        if (joystickBTN != null) joystickBTN.Transform.LocalPosition = new Vector3(dir * (Travel / (menuPanel?.Root?.PixelsPerUnit(Screen.Height) ?? 1f)), 0f);
        TurnBacklight(v);
    }

    private void EndKeyDrive()
    {
        if (!drivenByKeys) return;
        drivenByKeys = false;
        StopMoving();
    }

    /// <summary>
    /// Leaves fingerID alone, so a finger still down moves the stick again on the next Update.
    /// unclampedValue keeps its old number, hidden by UnclampedValue while the dead zone is closed.
    /// </summary>
    public void StopMoving()
    {
        var root = menuPanel?.Root;
        if (root != null && joystickGO != null)
            joystickGO.Transform.LocalPosition = new Vector3(0f, -root.ActiveHeight * 0.5f + RestHeightUnits, 0f);
        if (joystickBTN != null) joystickBTN.Transform.LocalPosition = Vector3.Zero;
        deadZoneBroken = false;
        axisAccel = Vector2.Zero;
        ResetBacklight();
    }

    /// <summary>
    /// The flag is what makes the stop last: the next Update releases the held finger, which then
    /// needs a fresh touch to drive again.
    /// </summary>
    public void CancelMoving()
    {
        StopMoving();
        canceled = true;
    }

    public void ResetInput()
    {
        StopMoving();
        canceled = false;
        isMouseDown = false;
        isMovingByMouse = false;
        drivenByKeys = false;
        fingerID = -1;
        ResetBacklight();
    }

    public void ShowJoystickWithAnim()
    {
        joystickGO?.SetActive(true);
        if (joystickBTN != null && joystickGO != null) joystickBTN.Transform.SetParent(joystickGO.Transform, worldPositionStays: true);
        if (scaleTweener == null)
        {
            OnAnimationEnded();
            return;
        }
        scaleTweener.ResetToBeginning();
        scaleTweener.PlayForward();
    }

    /// <summary>The end of the show tween: the knob goes back under the ring and the joystick takes touches.</summary>
    public void OnAnimationEnded()
    {
        if (joystickBTN != null && joystickBG != null)
        {
            // The knob keeps its local placement under the new parent and is then centred, undoing
            // the reparenting done for the show.
            joystickBTN.Transform.SetParent(joystickBG.Transform, worldPositionStays: false);
            joystickBTN.Transform.LocalPosition = Vector3.Zero;
        }
        ResetInput();
        Enabled = true;
    }

    // The ring shows only under a finger that drags: at rest (and under the walk keys) it would sit
    // over the fight at the bottom of the screen for nothing.
    private void ShowRing()
    {
        if (menuPanel == null) return;
        float alpha = fingerID != -1 || isMovingByMouse ? 1f : 0f;
        if (menuPanel.Alpha != alpha) menuPanel.Alpha = alpha;
    }

    private void ResetBacklight()
    {
        if (joyBacklight != null) joyBacklight.LocalRotation = backlightRest;
    }

    /// <summary>
    /// Takes x and y from the screen point and keeps the caller's z, so ring and knob stay at their
    /// depth.
    /// </summary>
    private Vector3 ScreenToInterfaceWorld(Vector2 screen, float z)
    {
        if (uiCamera != null)
        {
            var w = uiCamera.ScreenToWorldPoint(new Vector3(screen, 0f));
            return new Vector3(w.X, w.Y, z);
        }
        var root = menuPanel?.Root;
        if (root == null) return new Vector3(screen, z);
        var world = root.GetView(Screen.Width, Screen.Height).ScreenToWorld(new Vector3(screen, 0f));
        return new Vector3(world.X, world.Y, z);
    }
}
