using Engine;

/// <summary>Marks a level's portal; other parts reach it through <see cref="instance"/>.</summary>
public sealed class PortalController : Component
{
    public static PortalController? instance
    {
        get => RunLocal<InstanceSlot<PortalController>>.State.Value;
        private set => RunLocal<InstanceSlot<PortalController>>.State.Value = value;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
