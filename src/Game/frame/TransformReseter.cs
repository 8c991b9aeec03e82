using System.Numerics;
using Engine;

/// <summary>
/// Undoes whatever moved a pooled object during its last use: every time the object comes out of the
/// pool (switched on), the chosen parts of its local placement are set back to the values kept here.
/// </summary>
public sealed class TransformReseter : Component
{
    public bool resetWhenEnabled;
    public bool resetLocalPosition;
    public Vector3 localPosition;
    public bool resetLocalRotation;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 localRotation;
    public bool resetLocalScale;
    public Vector3 localScale = Vector3.One;
    public Transform thisTransform = null!;

    protected override void Awake() => thisTransform = Transform;

    protected override void OnEnable()
    {
        if (resetWhenEnabled) Reset();
    }

    public void Reset()
    {
        var t = thisTransform ?? Transform;
        if (resetLocalPosition) t.LocalPosition = localPosition;
        if (resetLocalRotation) t.LocalEulerAngles = localRotation;
        if (resetLocalScale) t.LocalScale = localScale;
    }
}
