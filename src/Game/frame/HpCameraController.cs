/*
 * Measures the camera's offset from the hero once in Start, then reapplies its height and depth in
 * each LateUpdate while the hero is alive.
 */
using System.Numerics;
using Engine;

/// <summary>A camera that rides along with the hero up and down the level, kept at the offset it started with.</summary>
public sealed class HpCameraController : Component, ILateUpdate
{
    public static HpCameraController? instance
    {
        get => RunLocal<InstanceSlot<HpCameraController>>.State.Value;
        private set => RunLocal<InstanceSlot<HpCameraController>>.State.Value = value;
    }

    public Vector3 playerCamDif;
    public Quaternion initialRotation = Quaternion.Identity;
    public Camera? aboveCursorCamera;

    /// <summary>
    /// Holds LateUpdate back until Start has stored the offset and rotation; before that it would
    /// apply zeros and the identity rotation.
    /// </summary>
    private bool measured;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer camera that has already taken the slot stays registered.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var hero = GameController.instance?.MyPlayer;
        // With no hero yet, the offset is the camera's own position, as if the hero stood at the
        // origin.
        playerCamDif = Transform.Position - (hero != null ? hero.Transform.Position : Vector3.Zero);
        initialRotation = Transform.Rotation;
        measured = true;
        var main = CameraController.instance?.camera ?? Camera.Main;
        if (aboveCursorCamera != null && main != null) aboveCursorCamera.OrthographicSize = main.OrthographicSize;
    }

    public void LateUpdate()
    {
        var hero = GameController.instance?.MyPlayer;
        if (!measured || hero == null || !hero.SceneObject.IsAlive) return;
        var h = hero.Transform.Position;
        // X stays 0, so sideways movement is ignored: offset (1, 10, -8) and hero (2, 0, 9) give
        // (0, 10, 1).
        Transform.SetPositionAndRotation(new Vector3(0f, h.Y + playerCamDif.Y, h.Z + playerCamDif.Z), initialRotation);
    }
}
