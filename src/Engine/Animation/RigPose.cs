using System.Numerics;

namespace Engine;

/// <summary>The body parts a <see cref="ProceduralRig"/> knows, found under the rig by <see cref="ProceduralRig.PartNames"/>.</summary>
public enum RigPart
{
    Body, Head,
    LeftArm, LeftForearm, LeftHand,
    RightArm, RightForearm, RightHand,
    LeftLeg, RightLeg,
}

/// <summary>
/// A pose as offsets from each part's rest placement: a local position offset and a local rotation
/// applied after the rest rotation. Pose functions write into it; the rig applies it. Reused every
/// frame, so writing a pose allocates nothing.
/// </summary>
public sealed class RigPose
{
    public const int PartCount = 10;
    private readonly Vector3[] _offset = new Vector3[PartCount];
    private readonly Quaternion[] _rotation = new Quaternion[PartCount];

    public RigPose() => Reset();

    public void Reset()
    {
        Array.Clear(_offset);
        Array.Fill(_rotation, Quaternion.Identity);
    }

    public Vector3 GetOffset(RigPart part) => _offset[(int)part];
    public Quaternion GetRotation(RigPart part) => _rotation[(int)part];

    public void SetOffset(RigPart part, Vector3 localOffset) => _offset[(int)part] = localOffset;
    public void SetRotation(RigPart part, Quaternion localRotation) => _rotation[(int)part] = localRotation;

    /// <summary>Sets a part's rotation from Euler degrees (Z, then X, then Y, as everywhere).</summary>
    public void Rotate(RigPart part, float xDeg, float yDeg = 0f, float zDeg = 0f) =>
        _rotation[(int)part] = MathUtil.FromEuler(xDeg, yDeg, zDeg);

    public void Set(RigPart part, Vector3 localOffset, float xDeg, float yDeg = 0f, float zDeg = 0f)
    {
        _offset[(int)part] = localOffset;
        Rotate(part, xDeg, yDeg, zDeg);
    }

    /// <summary>Mixes <paramref name="other"/> in with weight <paramref name="otherWeight"/> (0 keeps this pose).</summary>
    public void BlendFrom(RigPose other, float otherWeight)
    {
        float w = Math.Clamp(otherWeight, 0f, 1f);
        if (w <= 0f) return;
        for (int i = 0; i < PartCount; i++)
        {
            _offset[i] = Vector3.Lerp(_offset[i], other._offset[i], w);
            _rotation[i] = Quaternion.Slerp(_rotation[i], other._rotation[i], w);
        }
    }
}
