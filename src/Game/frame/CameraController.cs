using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The level's main camera: sized to show <see cref="worldWidth"/> either side whatever the screen,
/// zooms out when the level starts, shakes, and frames the fight in the play area (the screen less the
/// interface's bands, <see cref="PlayArea"/>): it looks at a point between the hero and what the hero
/// fights (its target, else the nearest mob), as far toward it as keeps the hero in the play area,
/// and no farther than keeps the play area on the level (<see cref="WorldController.levelExtent"/>).
/// </summary>
public sealed class CameraController : Component, ILateUpdate
{
    public static CameraController? instance
    {
        get => RunLocal<InstanceSlot<CameraController>>.State.Value;
        private set => RunLocal<InstanceSlot<CameraController>>.State.Value = value;
    }

    /// <summary>Half of the world width the camera shows.</summary>
    public float worldWidth = 10f;
    public bool boundedCamera = true;
    public Camera? camera;
    public Vector3 PlayerCameraOffset;
    public float cameraSize;
    /// <summary>How fast the level-start zoom opens out, in orthographic size units a second.</summary>
    public float cameraSizeSpeedMultiplier = 25f;
    public float cameraStartSize;
    /// <summary>The clearing shake; sits on an object between this one and the camera.</summary>
    public UITweener? shakeTweener;
    /// <summary>The recoil kick, on the camera's own object; its end offset is set per shot.</summary>
    public TweenPosition? shotgungTweener;
    /// <summary>The largest recoil offset.</summary>
    public float clampMagnitude = 0.1f;

    /// <summary>How fast the look-ahead follows a new target, per second.</summary>
    public float lookAheadRate = 5f;
    /// <summary>World units kept between the hero and the play area's edge when looking ahead.</summary>
    public float heroMargin = 2f;
    /// <summary>Mobs farther than this are not looked at (the hero walks to them first).</summary>
    public float lookAheadReach = 18f;

    private Routine? landing;
    private Vector3 lookAhead;

    protected override void Awake()
    {
        instance = this;
        camera ??= GetComponentInChildren<Camera>();
        SetCameraSize();
        if (camera != null) camera.OrthographicSize = cameraStartSize;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Sizes the camera for the screen: <see cref="worldWidth"/> either side of the centre.</summary>
    public void SetCameraSize()
    {
        float w = MathF.Max(1f, Screen.Width), h = MathF.Max(1f, Screen.Height);
        cameraSize = worldWidth / w * h;
        cameraStartSize = cameraSize / 1.5f;
    }

    /// <summary>The zoom out at level start: from 2/3 of the size to the full size, in game time.</summary>
    public void LandingPlayerCameraAnimation()
    {
        if (camera == null) return;
        StopRoutine(landing);
        landing = StartRoutine(Land());
    }

    private IEnumerator Land()
    {
        var cam = camera!;
        cam.OrthographicSize = cameraSize / 1.5f;
        while (cam.OrthographicSize < cameraSize)
        {
            yield return null;
            cam.OrthographicSize = MathF.Min(cameraSize, cam.OrthographicSize + Time.DeltaTime * cameraSizeSpeedMultiplier);
        }
        cam.OrthographicSize = cameraSize;
    }

    public void Shake()
    {
        if (shakeTweener == null || shakeTweener.IsPlaying || Settings.ShakeStrength <= 0f) return;
        RememberShake();
        SetShake(1f, 1f);
        shakeTweener.Restart();
    }

    /// <summary>
    /// A short shake for a hit on the hero, <paramref name="strength"/> (0..1) of the full one and
    /// quicker; none with reduced motion. A stronger shake already playing is left alone.
    /// </summary>
    public void ShakeHit(float strength)
    {
        strength = Math.Clamp(strength, 0f, 1f) * Settings.ShakeStrength;
        if (shakeTweener == null || strength <= 0f) return;
        RememberShake();
        if (shakeTweener.IsPlaying && LastShakeStrength >= strength) return;
        SetShake(strength, HitShakeSeconds / MathF.Max(authoredShakeSeconds, 1e-3f));
        shakeTweener.Restart();
    }

    /// <summary>A hit's shake lasts this long, the clearing shake its authored time.</summary>
    public const float HitShakeSeconds = 0.22f;

    /// <summary>How far the last shake was scaled (1 for the full one).</summary>
    public float LastShakeStrength { get; private set; }

    private Vector3 authoredShakeTo;
    private float authoredShakeSeconds = -1f;

    private void RememberShake()
    {
        if (authoredShakeSeconds >= 0f || shakeTweener is not TweenPosition t) return;
        authoredShakeTo = t.To;
        authoredShakeSeconds = t.Duration;
    }

    private void SetShake(float strength, float timeShare)
    {
        LastShakeStrength = strength;
        if (shakeTweener is not TweenPosition t || authoredShakeSeconds < 0f) return;
        t.To = authoredShakeTo * strength;
        t.Duration = authoredShakeSeconds * timeShare;
    }

    /// <summary>Kicks the camera back along <paramref name="direction"/> (aim to weapon), at most <see cref="clampMagnitude"/>; a kick still playing is left to finish.</summary>
    public void ShakeCameraFromShoot(Vector3 direction)
    {
        if (shotgungTweener == null || shotgungTweener.IsPlaying || Settings.ShakeStrength <= 0f) return;
        var offset = MathUtil.ClampMagnitude(direction * Settings.ShakeStrength, clampMagnitude);
        // The tween moves the camera in its parent's axes; the shot's direction is in the world's.
        var parent = shotgungTweener.Transform.Parent;
        shotgungTweener.From = Vector3.Zero;
        shotgungTweener.To = parent != null ? parent.InverseTransformDirection(offset) : offset;
        shotgungTweener.Restart();
    }

    public void LateUpdate()
    {
        var hero = GameController.instance?.MyPlayer;
        if (hero == null || !hero.SceneObject.IsAlive) return;
        var cam = camera;
        var wanted = cam != null ? LookAhead(hero, cam) : Vector3.Zero;
        float k = 1f - MathF.Exp(-lookAheadRate * Time.DeltaTime);
        lookAhead += (wanted - lookAhead) * k;
        var look = hero.Transform.Position + lookAhead;
        var p = look + PlayerCameraOffset;
        float x = 0f, z = p.Z;
        if (boundedCamera && WorldController.instance is { } world)
        {
            world.CheckWorldRotation();
            var b = world.horizontalBounds;
            if (world.levelExtent is { Length: >= 4 } extent && cam != null)
            {
                var kept = KeepInLevel(look, extent, cam, MathF.Max(cameraSize, cam.OrthographicSize));
                x = kept.X + PlayerCameraOffset.X;
                z = kept.Y + PlayerCameraOffset.Z;
            }
            else if (b.Length >= 4)
            {
                x = Clamp(p.X, b[0], b[1]);
                z = Clamp(p.Z, b[2], b[3]);
            }
        }
        Transform.Position = new Vector3(x, p.Y, z - (cam != null ? PlayAreaShift(cam) : 0f));
    }

    /// <summary>
    /// The floor point for the play area's middle nearest <paramref name="look"/> at which the play area
    /// shows nothing past the level's <paramref name="extent"/>; along an axis where the level is smaller
    /// than the play area, its middle.
    /// </summary>
    private static Vector2 KeepInLevel(Vector3 look, float[] extent, Camera cam, float orthographicSize)
    {
        float s = WorldController.scale;
        // Sized for the landed view: the level-start zoom opens out round the frame it ends on.
        var (w, d) = PlayHalfSize(cam, orthographicSize);
        // The look point is at the hero's height; the play area's middle is where its ray meets the floor.
        var f = cam.Transform.Forward;
        var toFloor = f.Y < -1e-3f ? f * (look.Y / -f.Y) : Vector3.Zero;
        var floor = look + toFloor;
        var kept = new Vector2(Fit(floor.X, extent[0] + w, extent[1] - w), Fit(floor.Z, extent[2] * s + d, extent[3] * s - d));
        return kept - new Vector2(toFloor.X, toFloor.Z);
    }

    private static float Fit(float v, float min, float max) => min <= max ? Math.Clamp(v, min, max) : (min + max) * 0.5f;

    /// <summary>The look-ahead wanted now: half the way to what the hero fights, held where the hero stays in the play area.</summary>
    private Vector3 LookAhead(PlayerController hero, Camera cam)
    {
        var h = hero.Transform.Position;
        if (Focus(hero) is not { } target) return Vector3.Zero;
        var half = (target - h) * 0.5f;
        var (w, d) = PlayHalfSize(cam);
        float maxX = MathF.Max(0f, w - heroMargin), maxZ = MathF.Max(0f, d - heroMargin);
        return new Vector3(Math.Clamp(half.X, -maxX, maxX), 0f, Math.Clamp(half.Z, -maxZ, maxZ));
    }

    // The hero's target while it has one, else the nearest live mob within reach.
    private Vector3? Focus(PlayerController hero)
    {
        var h = hero.Transform.Position;
        if (hero.currentTarget is { IsKilled: false, transform: { } t } && Vector3.DistanceSquared(t.Position, h) <= lookAheadReach * lookAheadReach)
            return t.Position;
        var targets = GameController.instance?.targets;
        if (targets == null) return null;
        Vector3? best = null;
        float bestD = lookAheadReach * lookAheadReach;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] is not { IsKilled: false, transform: { } m }) continue;
            float d = Vector3.DistanceSquared(m.Position, h);
            if (d <= bestD) { bestD = d; best = m.Position; }
        }
        return best;
    }

    // How much floor a screen pixel row covers: the camera looks down its tilt, so a step along +Z
    // moves a point up the screen by the step times the camera's up along Z.
    private static float DepthPerHeight(Camera cam) => 1f / MathF.Max(0.2f, cam.Transform.Up.Z);

    /// <summary>Half the play area's width and depth on the floor, in world units.</summary>
    private static (float HalfWidth, float HalfDepth) PlayHalfSize(Camera cam) => PlayHalfSize(cam, cam.OrthographicSize);

    private static (float HalfWidth, float HalfDepth) PlayHalfSize(Camera cam, float orthographicSize)
    {
        float w = MathF.Max(1f, Screen.Width), h = MathF.Max(1f, Screen.Height);
        var area = PlayArea.ScreenRect(w, h);
        float unitsPerPixel = 2f * orthographicSize / h;
        return (area.Width * 0.5f * unitsPerPixel, area.Height * 0.5f * unitsPerPixel * DepthPerHeight(cam));
    }

    /// <summary>Floor units along +Z from the screen's middle to the play area's middle.</summary>
    private static float PlayAreaShift(Camera cam)
    {
        float h = MathF.Max(1f, Screen.Height);
        var (top, bottom) = PlayArea.BandPixels(h);
        float pixels = (bottom - top) * 0.5f;
        return pixels * (2f * cam.OrthographicSize / h) * DepthPerHeight(cam);
    }

    // Bounds authored the wrong way round hold the camera at their middle instead of throwing.
    private static float Clamp(float v, float min, float max) => Fit(v, min, max);
}
