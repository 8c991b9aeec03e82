using System.Numerics;
using Engine;

// Owned by the level flow.

/// <summary>The level's main camera: landing zoom, follow inside bounds, shakes.</summary>
public sealed class CameraController : Component
{
    public static CameraController? instance { get; private set; }

    public Camera? camera;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void LandingPlayerCameraAnimation() { }
    public void Shake() { }
    /// <summary>Recoil along the normalised vector from the target to the weapon.</summary>
    public void ShakeCameraFromShoot(Vector3 direction) { }
    public void SetCameraSize() { }
}
