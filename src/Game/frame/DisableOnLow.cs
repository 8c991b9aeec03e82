using Engine;

/// <summary>Marks costly decoration: on a weak machine its object is switched off as soon as it is made.</summary>
public sealed class DisableOnLow : Component
{
    protected override void Awake()
    {
        if (Device.isWeakDevice) SceneObject.SetActive(false);
    }
}
