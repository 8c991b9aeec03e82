using Engine;

namespace Content.Mobs;

/// <summary>Keeps a muzzle pointing along its mob's flat forward whatever pose the arm is in, so shots fly level.</summary>
internal sealed class LevelForward : Component, ILateUpdate
{
    private Transform? mob;

    protected override void Awake() => mob = GetComponentInParent<BaseBot>()?.Transform;

    public void LateUpdate()
    {
        if (mob != null) Transform.Rotation = mob.Rotation;
    }
}
