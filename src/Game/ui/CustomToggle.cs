using Engine;

/// <summary>
/// A two-state switch that shows one of two objects. Setting the state always raises
/// <see cref="StateChangeEvent"/>, also when it did not change; a window that must not react to its own
/// set-up sets the state before it subscribes.
/// </summary>
public sealed class CustomToggle : Component, IPointerHandler
{
    public SceneObject? onState;
    public SceneObject? offState;

    private bool _stateIsOn;

    public event Action<bool>? StateChangeEvent;

    public bool StateIsOn
    {
        get => _stateIsOn;
        set
        {
            _stateIsOn = value;
            onState?.SetActive(value);
            offState?.SetActive(!value);
            StateChangeEvent?.Invoke(value);
        }
    }

    public void OnClick() => StateIsOn = !StateIsOn;

    void IPointerHandler.OnClick(in UIPointer pointer) => OnClick();
}
