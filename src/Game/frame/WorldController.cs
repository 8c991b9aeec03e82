using System.Numerics;
using Engine;

// Owned by the level flow.

/// <summary>One per level scene: spawn point, exit, camera bounds and the world's depth stretch.</summary>
public sealed class WorldController : Component
{
    public static WorldController? instance { get; private set; }

    public Transform? playerSpawnPoint;
    /// <summary>Camera clamp: minimum and maximum x, then minimum and maximum z.</summary>
    public float[] horizontalBounds = { -100f, 100f, -100f, 100f };
    public bool worldCleared;

    /// <summary>The z scale of the level's world object, or 1 when there is no world controller.</summary>
    public static float scale => instance != null ? instance.Transform.LocalScale.Z : 1f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Stretches a floor velocity along the depth axis by the world's depth scale; the vertical part is dropped.</summary>
    public static Vector3 ScaleWorldVelocity(Vector3 sourceVelocity)
    {
        if (sourceVelocity == Vector3.Zero) return Vector3.Zero;
        var flat = new Vector2(sourceVelocity.X, sourceVelocity.Z);
        if (flat == Vector2.Zero) return Vector3.Zero;
        float d = Vector2.Normalize(flat).Y;
        float k = MathF.Abs((scale - 1f) * d) + 1f;
        return new Vector3(sourceVelocity.X * k, 0f, sourceVelocity.Z * k);
    }

    public void CheckWorldRotation() { }
}
