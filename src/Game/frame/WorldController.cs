using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// One per level scene, on the object that holds the level's floor and walls: the spawn point, the
/// exit, the camera bounds and the world's depth stretch that makes up for the camera's tilt.
/// </summary>
public sealed class WorldController : Component, IUpdate
{
    public const string OpenParameter = "Open";

    public static WorldController? instance
    {
        get => RunLocal<InstanceSlot<WorldController>>.State.Value;
        private set => RunLocal<InstanceSlot<WorldController>>.State.Value = value;
    }

    public Transform? playerSpawnPoint;
    public Animator? doorsAnim;
    public SceneObject? doorColliderObject;
    public SceneObject? nextLevelTriggerObj;
    public SceneObject? world2DRotationObject;
    public AudioSource? doorOpenAudio;
    /// <summary>Where the camera may go: x from [0] to [1], z from [2] to [3]; used when the level has no <see cref="levelExtent"/>.</summary>
    public float[] horizontalBounds = { -100f, 100f, -100f, 100f };
    /// <summary>
    /// The part of the floor the picture may show: x from [0] to [1], z from [2] to [3], in the level's
    /// own units (before the depth stretch). The camera keeps its play area inside it.
    /// </summary>
    public float[]? levelExtent;
    public bool worldCleared;

    private bool scaled;
    // The level this exit belongs to, and whether it has said it is clear; the doors wait for a
    // running scene load (the fade into the level) to end before they open.
    private GameController? level;
    private bool exitDue;

    /// <summary>How much the level is stretched in depth (1 outside a level).</summary>
    public static float scale => instance != null ? instance.Transform.LocalScale.Z : 1f;

    protected override void Awake()
    {
        SoundController.RouteToSounds(doorOpenAudio);
        instance = this;
        ScaleWorld();
    }

    protected override void OnEnable() => ListenToLevel();

    protected override void OnDisable()
    {
        if (level != null) level.LevelCleared -= OnLevelCleared;
        level = null;
    }

    // The level's controller is made before the world object; a world made without one listens once it starts.
    private void ListenToLevel()
    {
        if (level != null) return;
        level = GameController.instance;
        if (level == null) return;
        level.LevelCleared += OnLevelCleared;
        if (level.IsCleared) OnLevelCleared();
    }

    private void OnLevelCleared()
    {
        exitDue = true;
        TryOpenExit();
    }

    protected override void Start()
    {
        ListenToLevel();
        // The level's camera may be made after this object; stretch as soon as it is there.
        if (!scaled) ScaleWorld();
        // The arena has its own heads-up display where the coins and the level pips would sit.
        if (ArenonHudController.instance != null && InGameGUI.instance is { } gui)
        {
            gui.coinsView?.SceneObject.SetActive(false);
            gui.locationProgressUI?.SceneObject.SetActive(false);
        }
        else if (InGameGUI.instance?.locationProgressUI is { } progress && ScenesManager.instance is { } scenes)
        {
            int i = scenes.CurrentLvlIdx;
            progress.SetLocationProgress(i == 0 ? 1 : i, withAnim: false, firstLevel: i == 0);
            progress.SetLabelProgress(i + 1);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A floor velocity with its depth share stretched like the level, so moving up the screen keeps pace with the picture; height is dropped.</summary>
    public static Vector3 ScaleWorldVelocity(Vector3 sourceVelocity)
    {
        if (sourceVelocity == Vector3.Zero) return Vector3.Zero;
        var flat = new Vector2(sourceVelocity.X, sourceVelocity.Z);
        if (flat == Vector2.Zero) return Vector3.Zero;
        float d = Vector2.Normalize(flat).Y;
        float k = MathF.Abs((scale - 1f) * d) + 1f;
        return new Vector3(sourceVelocity.X * k, 0f, sourceVelocity.Z * k);
    }

    /// <summary>The camera calls it every frame so that a flat decoration never turns with the world.</summary>
    public void CheckWorldRotation()
    {
        if (world2DRotationObject != null) world2DRotationObject.Transform.Rotation = Quaternion.Identity;
    }

    public void Update()
    {
        if (exitDue && !worldCleared) TryOpenExit();
        if (doorsAnim != null && worldCleared && nextLevelTriggerObj != null && !nextLevelTriggerObj.ActiveSelf)
            nextLevelTriggerObj.SetActive(true);
    }

    private void TryOpenExit()
    {
        var scenes = ScenesManager.instance;
        if (worldCleared || (scenes != null && !scenes.SceneLoaded)) return;
        OpenExit();
    }

    private void OpenExit()
    {
        int idx = ScenesManager.instance?.CurrentLvlIdx ?? 0;
        if (idx != 0) StartRoutine(CelebrateClearing());
        doorColliderObject?.SetActive(false);
        worldCleared = true;
        if (doorsAnim != null)
        {
            doorsAnim.SetBool(OpenParameter, true);
            doorOpenAudio?.Play();
        }
    }

    private IEnumerator CelebrateClearing()
    {
        yield return Wait.Seconds(0.5f);
        CameraController.instance?.Shake();
        int idx = ScenesManager.instance?.CurrentLvlIdx ?? 0;
        InGameGUI.instance?.locationProgressUI?.SetLocationProgress(idx + 1, withAnim: true, firstLevel: false);
    }

    private void ScaleWorld()
    {
        var cam = CameraController.instance?.camera ?? Camera.Main;
        if (cam == null) return;
        scaled = true;
        if (!cam.Orthographic) return;
        float tilt = cam.Transform.EulerAngles.X;
        float cos = MathF.Cos((90f - tilt) * MathUtil.Deg2Rad);
        if (cos <= 0.01f)
        {
            Log.Error($"WorldController: camera tilt {tilt} degrees leaves no depth to stretch; tilt the level camera between 10 and 90 degrees.");
            return;
        }
        Transform.LocalScale = new Vector3(1f, 1f, 1f / cos);
        // Colliders already registered were shaped under the old scale.
        foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true)) c.Refresh();
    }
}
