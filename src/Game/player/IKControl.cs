using Engine;

/// <summary>
/// Keeps the hero's hands on the weapon's grips. The hold eases in from 0 to 1 over
/// <see cref="timeReaction"/> seconds once switched on, and drop to 0 at once when switched off.
/// </summary>
public sealed class IKControl : Component, IAnimatorIK
{
    /// <summary>Child names a weapon gives its grip points.</summary>
    public const string RightGripName = "RightHandGrip", LeftGripName = "LeftHandGrip";

    public Animator? animator;
    public float weightValue;
    public float elapsedTime;
    public TweenPosition? weaponRecoil;
    public float timeReaction = 0.5f;
    public Transform? rightHandObj;
    public Transform? leftHandObj;

    public bool ikActive { get; set; } = true;
    public bool ikActiveAdditional { get; set; } = true;

    protected override void Awake() => animator = GetComponent<Animator>();

    /// <summary>Takes the grip points a freshly loaded weapon carries, if any.</summary>
    public void TakeGrips(Transform weapon)
    {
        rightHandObj = FindDeep(weapon, RightGripName);
        leftHandObj = FindDeep(weapon, LeftGripName);
    }

    public void PlayRecoil()
    {
        if (weaponRecoil == null) return;
        weaponRecoil.ResetToBeginning();
        weaponRecoil.PlayForward();
    }

    public void OnAnimatorIK()
    {
        if (animator == null) return;
        if (ikActive && ikActiveAdditional)
        {
            if (weightValue < 1f)
            {
                elapsedTime += Time.DeltaTime;
                weightValue = MathF.Min(1f, elapsedTime / timeReaction);
            }
            else
            {
                weightValue = 1f;
                elapsedTime = 0f;
            }
            Pull(HandGoal.Right, rightHandObj);
            Pull(HandGoal.Left, leftHandObj);
            return;
        }
        weightValue = 0f;
        elapsedTime = 0f;
        foreach (var hand in Hands)
        {
            animator.SetIKPositionWeight(hand, 0f);
            animator.SetIKRotationWeight(hand, 0f);
        }
        animator.SetLookAtWeight(0f);
    }

    private static readonly HandGoal[] Hands = { HandGoal.Left, HandGoal.Right };

    private void Pull(HandGoal hand, Transform? grip)
    {
        if (grip == null) return;
        animator!.SetIKPositionWeight(hand, weightValue);
        animator.SetIKRotationWeight(hand, weightValue);
        animator.SetIKPosition(hand, grip.Position);
        animator.SetIKRotation(hand, grip.Rotation);
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.SceneObject.Name == name) return c;
            if (FindDeep(c, name) is { } found) return found;
        }
        return null;
    }
}
