/*
 * Checks how a procedural body takes its pose from animator states and how its right hand follows
 * a goal. SpawnHero builds the body, adds an animator and spawns it, while TwoPoses supplies
 * states that differ only in the angle of the right arm. Some tests step through a blend and
 * measure that angle. Others add a GripGoal, which hands its goal to the animator during the
 * stepped frame, and then measure where the bones ended up.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

/// <summary>Sets the right hand's goal every hand-goal pass, as the hero's grip does.</summary>
internal sealed class GripGoal : Component, IAnimatorIK
{
    public Vector3 Goal;
    public float Weight = 1f;
    public Quaternion Rotation = Quaternion.Identity;
    /// <summary>
    /// One weight serves both position and rotation, so a test fades the whole goal with a single
    /// number. The fields are read on each call, so a change made between steps counts in the next
    /// one.
    /// </summary>
    public void OnAnimatorIK()
    {
        var a = GetComponent<Animator>()!;
        a.SetIKPosition(HandGoal.Right, Goal);
        a.SetIKPositionWeight(HandGoal.Right, Weight);
        a.SetIKRotation(HandGoal.Right, Rotation);
        a.SetIKRotationWeight(HandGoal.Right, Weight);
    }
}

public class ProceduralRigTests
{
    private static readonly RigLook Look = new(Color.Blue, Color.White, Color.Gray);

    private static (HeadlessHost Host, SceneObject Hero, Animator Animator, ProceduralRig Rig) SpawnHero(AnimatorController c)
    {
        var host = new HeadlessHost();
        // The built body already carries its ProceduralRig, so only the animator has to be added
        // here.
        var hero = RigBody.Build("Hero", Look);
        var animator = hero.AddComponent<Animator>(a => a.Controller = c);
        host.World.Spawn(hero);
        return (host, hero, animator, hero.GetComponent<ProceduralRig>()!);
    }

    /// <summary>
    /// The poses lie 90 degrees apart, so the arm angle shows directly how far a blend has come.
    /// There is no transition back from Up to Down.
    /// </summary>
    private static AnimatorController TwoPoses(float blendSeconds)
    {
        var c = new AnimatorController().AddParameter("Up", AnimatorParameterType.Bool);
        var down = c.AddState("Down", new AnimationClip("Down", 1f, true, static (p, _) => p.Rotate(RigPart.RightArm, 0f)));
        var up = c.AddState("Up", new AnimationClip("Up", 1f, true, static (p, _) => p.Rotate(RigPart.RightArm, -90f)));
        down.AddTransition(up, new AnimatorCondition("Up", ConditionMode.If)).WithDuration(blendSeconds);
        return c;
    }

    /// <summary>
    /// The angle from identity has no sign: the -90 degree pose reads as 90.
    /// </summary>
    private static float ArmAngle(ProceduralRig rig) =>
        MathUtil.Angle(Quaternion.Identity, rig.GetPart(RigPart.RightArm)!.LocalRotation);

    [Fact]
    public void Rig_BlendsBetweenStatePoses_OverTheTransitionDuration()
    {
        var (host, _, animator, rig) = SpawnHero(TwoPoses(0.2f));
        host.Step(1, 0.05f);
        Assert.Equal(0f, ArmAngle(rig), 0.5f);
        animator.SetBool("Up", true);
        host.Step(1, 0.05f); // transition taken; the blend starts from the old pose
        // Two frames of 0.05 s are 0.1 s of a 0.2 s blend, so the arm stands at half of 90
        // degrees.
        host.Step(2, 0.05f); // halfway
        Assert.Equal(45f, ArmAngle(rig), 1f);
        // Brings the blend time to 0.25 s, past its 0.2 s duration, so the transition must have
        // ended.
        host.Step(3, 0.05f);
        Assert.Equal(90f, ArmAngle(rig), 0.5f);
        Assert.False(animator.IsInTransition);
    }

    [Fact]
    public void Rig_FindsEveryPartOfTheBuiltBody()
    {
        var (_, _, _, rig) = SpawnHero(TwoPoses(0f));
        // Goes through the enum itself, so a newly added part is checked without editing this
        // test.
        foreach (RigPart part in Enum.GetValues<RigPart>()) Assert.NotNull(rig.GetPart(part));
    }

    [Theory]
    [InlineData(0.35f, 1.2f, 0.35f)]  // in front of the right shoulder, within reach
    [InlineData(0.1f, 1.0f, 0.3f)]    // across, close to the body: the elbow must bend hard
    [InlineData(0.6f, 1.45f, 0.1f)]   // out to the side
    public void HandGoal_AtFullWeight_PutsTheHandOnAReachableGoal(float x, float y, float z)
    {
        var (host, hero, _, rig) = SpawnHero(TwoPoses(0f));
        var goal = new Vector3(x, y, z);
        // The quarter turn differs from the identity default, so the rotation check below compares
        // against a goal the test chose.
        var grip = hero.AddComponent<GripGoal>(g => { g.Goal = goal; g.Rotation = MathUtil.FromEuler(0f, 90f, 0f); });
        host.Step();
        var hand = rig.GetPart(RigPart.RightHand)!;
        Assert.True(Vector3.Distance(goal, hand.Position) < 0.01f, $"hand at {hand.Position}, goal {goal}");
        Assert.True(MathUtil.Angle(grip.Rotation, hand.Rotation) < 0.5f);
        // The bones keep their lengths.
        var arm = rig.GetPart(RigPart.RightArm)!.Position;
        var fore = rig.GetPart(RigPart.RightForearm)!.Position;
        // The last argument is a number of decimal places. Upper arm and forearm add up to 0.57,
        // the full reach.
        Assert.Equal(0.3f, Vector3.Distance(arm, fore), 3);
        Assert.Equal(0.27f, Vector3.Distance(fore, hand.Position), 3);
    }

    [Fact]
    public void HandGoal_OutOfReachOrAtZeroWeight_LeavesTheArmSound()
    {
        var (host, hero, _, rig) = SpawnHero(TwoPoses(0f));
        host.Step();
        var restHand = rig.GetPart(RigPart.RightHand)!.Position;
        // The goal is far out of reach from the start, yet at zero weight the hand must stay where
        // the pose put it.
        var grip = hero.AddComponent<GripGoal>(g => { g.Goal = new Vector3(5f, 1.35f, 0f); g.Weight = 0f; });
        host.Step();
        Assert.True(Vector3.Distance(restHand, rig.GetPart(RigPart.RightHand)!.Position) < 1e-4f);

        grip.Weight = 1f;
        host.Step();
        var shoulder = rig.GetPart(RigPart.RightArm)!.Position;
        var hand = rig.GetPart(RigPart.RightHand)!.Position;
        var toGoal = Vector3.Normalize(grip.Goal - shoulder);
        // A dot product above 0.999 allows about 2.6 degrees between the arm and the line to the
        // goal.
        Assert.True(Vector3.Dot(Vector3.Normalize(hand - shoulder), toGoal) > 0.999f, "the straight arm points at the goal");
        // A fully stretched arm measures 0.3 + 0.27 = 0.57, so neither bone was lengthened towards
        // the goal.
        Assert.Equal(0.57f, Vector3.Distance(shoulder, hand), 2);
        Assert.False(float.IsNaN(hand.X));
    }
}
