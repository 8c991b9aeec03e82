using System.Numerics;
using Engine;

/// <summary>
/// The exit's trigger: the hero walking in ends the level, once. The hero's ring on the floor is
/// wider than its mover, so a hero seen standing on the pad's edge has not touched the trigger yet:
/// while armed it also checks each frame whether that ring reaches the pad.
/// </summary>
public sealed class NextLevelTrigger : Component, ITriggerHandler, IUpdate
{
    public bool canTrigger = true;
    private BoxCollider? _box;

    protected override void Awake() => _box = GetComponent<BoxCollider>();

    public void OnTriggerEnter(Collider other)
    {
        // Only the hero's own mover counts. Its ragdoll parts and damage collider sit on child objects:
        // a dead hero falling into the open doorway must not finish the level (with a full heal).
        if (other.SceneObject.GetComponent<PlayerController>() == null) return;
        Leave();
    }

    public void Update()
    {
        if (!canTrigger || _box == null || GameController.instance?.MyPlayer is not { IsKilled: false } hero) return;
        if (!hero.SceneObject.ActiveInHierarchy) return;
        if (FloorGap(_box.Bounds, hero.Transform.Position) <= hero.footprintRadius) Leave();
    }

    /// <summary>How far a floor point lies from the box's footprint (0 inside it), ignoring height.</summary>
    public static float FloorGap(Bounds box, Vector3 point)
    {
        float dx = MathF.Max(0f, MathF.Max(box.Min.X - point.X, point.X - box.Max.X));
        float dz = MathF.Max(0f, MathF.Max(box.Min.Z - point.Z, point.Z - box.Max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private void Leave()
    {
        // Disarm first: this is what keeps a second contact from ending the level twice.
        if (!canTrigger) return;
        canTrigger = false;
        SceneObject.SetActive(false);
        GameController.instance?.CompleteCurrentLevel();
    }
}
