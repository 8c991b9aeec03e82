using Engine;

/// <summary>Switches its scene object off on creation when the device is weak (costly decoration).</summary>
public sealed class DisableOnLow : Component
{
    protected override void Awake()
    {
        if (Device.isWeakDevice) SceneObject.SetActive(false);
    }
}
