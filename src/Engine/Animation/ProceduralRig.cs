using System.Numerics;

namespace Engine;

/// <summary>
/// Poses the named primitive parts under its object (<see cref="PartNames"/>) from the animator's pose,
/// then pulls the arms toward the hand goals (two bones: arm and forearm, ending at the hand) and turns
/// the head toward the look-at point. Missing parts are skipped. Rest placements are taken when the rig
/// wakes; call <see cref="Rebind"/> after building parts later.
/// </summary>
public sealed class ProceduralRig : Component
{
    /// <summary>Object names of the parts, indexed by <see cref="RigPart"/>.</summary>
    public static readonly string[] PartNames =
        { "Body", "Head", "ArmL", "ForearmL", "HandL", "ArmR", "ForearmR", "HandR", "LegL", "LegR" };

    private readonly Transform?[] _parts = new Transform?[RigPose.PartCount];
    private readonly Vector3[] _restPosition = new Vector3[RigPose.PartCount];
    private readonly Quaternion[] _restRotation = new Quaternion[RigPose.PartCount];

    protected internal override void Awake() => Rebind();

    public Transform? GetPart(RigPart part) => _parts[(int)part];

    /// <summary>Finds the parts by name under this object and takes their current placements as rest.</summary>
    public void Rebind()
    {
        for (int i = 0; i < RigPose.PartCount; i++)
        {
            var t = FindDeep(Transform, PartNames[i]);
            _parts[i] = t;
            if (t == null) continue;
            _restPosition[i] = t.LocalPosition;
            _restRotation[i] = t.LocalRotation;
        }
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.SceneObject.Name == name) return c;
            var found = FindDeep(c, name);
            if (found != null) return found;
        }
        return null;
    }

    public void ApplyPose(RigPose pose)
    {
        for (int i = 0; i < RigPose.PartCount; i++)
        {
            var t = _parts[i];
            if (t == null) continue;
            t.LocalPosition = _restPosition[i] + pose.GetOffset((RigPart)i);
            t.LocalRotation = _restRotation[i] * pose.GetRotation((RigPart)i);
        }
    }

    internal void SolveGoals(Animator a)
    {
        SolveHand(a, HandGoal.Left, RigPart.LeftArm, RigPart.LeftForearm, RigPart.LeftHand);
        SolveHand(a, HandGoal.Right, RigPart.RightArm, RigPart.RightForearm, RigPart.RightHand);
        var head = _parts[(int)RigPart.Head];
        if (head != null && a.LookAtWeight > 0f)
        {
            var dir = a.LookAtPosition - head.Position;
            if (dir.LengthSquared() > 1e-8f)
                head.Rotation = Quaternion.Slerp(head.Rotation, MathUtil.LookRotation(dir, Vector3.UnitY), a.LookAtWeight);
        }
    }

    private void SolveHand(Animator a, HandGoal goal, RigPart armPart, RigPart forearmPart, RigPart handPart)
    {
        var arm = _parts[(int)armPart];
        var forearm = _parts[(int)forearmPart];
        var hand = _parts[(int)handPart];
        float pw = a.GetIKPositionWeight(goal);
        if (arm != null && pw > 0f)
        {
            if (forearm != null && hand != null) SolveTwoBone(arm, forearm, hand, a.GetIKPosition(goal), pw);
            else if (hand != null || forearm != null) AimBone(arm, (hand ?? forearm)!.Position, a.GetIKPosition(goal), pw);
        }
        float rw = a.GetIKRotationWeight(goal);
        var end = hand ?? forearm;
        if (end != null && rw > 0f) end.Rotation = Quaternion.Slerp(end.Rotation, a.GetIKRotation(goal), rw);
    }

    private static void AimBone(Transform bone, Vector3 tip, Vector3 goal, float weight)
    {
        var s = bone.Position;
        var target = Vector3.Lerp(tip, goal, weight);
        bone.Rotation = FromToRotation(tip - s, target - s) * bone.Rotation;
    }

    /// <summary>
    /// Places the elbow where both bones keep their lengths and the hand reaches the goal (or points at
    /// it when out of reach). The elbow bends toward where it already is, so a posed arm keeps its side.
    /// </summary>
    private void SolveTwoBone(Transform upper, Transform lower, Transform end, Vector3 goal, float weight)
    {
        var s = upper.Position;
        var e = lower.Position;
        var h = end.Position;
        float a = Vector3.Distance(s, e), b = Vector3.Distance(e, h);
        var target = Vector3.Lerp(h, goal, weight);
        var toTarget = target - s;
        float dist = toTarget.Length();
        if (a < 1e-5f || b < 1e-5f || dist < 1e-5f) return;
        var u = toTarget / dist;
        float d = Math.Clamp(dist, MathF.Abs(a - b) + 1e-4f, a + b - 1e-4f);

        var pole = (e - s) - u * Vector3.Dot(e - s, u);
        if (pole.LengthSquared() < 1e-8f)
        {
            var down = -Transform.Up;
            pole = down - u * Vector3.Dot(down, u);
            if (pole.LengthSquared() < 1e-8f) pole = Transform.Right;
        }
        pole = Vector3.Normalize(pole);
        float x = (a * a - b * b + d * d) / (2f * d);
        float y = MathF.Sqrt(MathF.Max(a * a - x * x, 0f));
        var elbow = s + u * x + pole * y;

        upper.Rotation = FromToRotation(e - s, elbow - s) * upper.Rotation;
        var e2 = lower.Position;
        lower.Rotation = FromToRotation(end.Position - e2, s + u * d - e2) * lower.Rotation;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        float dot = Vector3.Dot(f, t);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }
}
