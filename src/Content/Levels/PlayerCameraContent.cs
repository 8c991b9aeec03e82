using System.Numerics;
using Engine;
using static Content.SceneTree;

namespace Content.Levels;

/// <summary>
/// The "PlayerCamera" resource: a rig tilted down the level's +Z (the exit is up the screen) whose root
/// follows the hero, a shake object under it and the orthographic main camera with its recoil below
/// that; beside them the HP camera that keeps the hero's height and depth.
/// </summary>
public static class PlayerCameraContent
{
    public const string Resource = GameController.PlayerCameraResource;
    /// <summary>Tilt from the horizontal in degrees.</summary>
    public const float Tilt = 55f;
    public const float Distance = 30f;
    public const float WorldWidth = 7f;

    private static readonly Quaternion s_rotation = MathUtil.FromEuler(Tilt, 0f, 0f);

    /// <summary>The camera's place relative to the floor point it looks at.</summary>
    public static Vector3 Offset => -Vector3.Transform(Vector3.UnitZ, s_rotation) * Distance;

    /// <summary>
    /// The diagonal of the floor the picture shows (540 x 960): the widest gap between a hero and
    /// anything on screen, wherever the camera's bounds leave the hero in the picture.
    /// </summary>
    public static float FloorDiagonal
    {
        get
        {
            float halfHeight = WorldWidth / 540f * 960f;
            float depth = 2f * halfHeight / MathF.Sin(Tilt * MathUtil.Deg2Rad);
            return MathF.Sqrt(4f * WorldWidth * WorldWidth + depth * depth);
        }
    }

    /// <summary>The depth stretch the world controller derives from this camera's tilt.</summary>
    public static float DepthScale => 1f / MathF.Cos((90f - Tilt) * MathUtil.Deg2Rad);

    public static Prefab Prefab { get; } = new(Resource, Build);

    private static SceneObject Build()
    {
        var rig = new SceneObject(Resource);
        rig.Transform.Rotation = s_rotation;
        rig.Transform.Position = Offset;

        var shake = Child(rig, "Shake");
        var shakeTween = shake.AddComponent<TweenPosition>(t =>
        {
            t.From = Vector3.Zero;
            t.To = new Vector3(0.35f, 0.25f, 0f);
            t.Duration = 0.45f;
            t.IgnoreTimeScale = false;
            t.AnimationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.1f, 1f), new Keyframe(0.25f, -0.8f),
                new Keyframe(0.4f, 0.6f), new Keyframe(0.55f, -0.4f), new Keyframe(0.75f, 0.2f), new Keyframe(1f, 0f));
            t.Enabled = false;
        });

        var camObj = Child(shake, "Main Camera");
        camObj.Tag = "MainCamera";
        var camera = camObj.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 12f;
            c.NearClip = 1f;
            c.FarClip = 200f;
            c.Background = LevelPalette.Background;
        });
        var recoil = camObj.AddComponent<TweenPosition>(t =>
        {
            t.Duration = 0.12f;
            t.IgnoreTimeScale = false;
            t.AnimationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(1f, 0f));
            t.Enabled = false;
        });

        rig.AddComponent<CameraController>(c =>
        {
            c.worldWidth = WorldWidth;
            c.boundedCamera = true;
            c.camera = camera;
            c.PlayerCameraOffset = Offset;
            c.shakeTweener = shakeTween;
            c.shotgungTweener = recoil;
        });

        // The HP camera follows the hero's height and depth; it is switched off and draws nothing (no
        // HP bars are drawn above the floor cursor).
        var hp = Child(rig, "HpCamera");
        var hpCam = hp.AddComponent<Camera>(c => { c.Orthographic = true; c.Depth = 1; c.ClearBackground = false; c.CullingMask = 0; c.Enabled = false; });
        hp.AddComponent<HpCameraController>(h => h.aboveCursorCamera = hpCam);
        return rig;
    }
}
