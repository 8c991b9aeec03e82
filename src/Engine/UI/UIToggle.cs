namespace Engine;

/// <summary>
/// A two-state switch: each click flips <see cref="Value"/>, shows <see cref="ActiveSprite"/> when on and
/// raises <see cref="Changed"/>. Toggles with the same non-zero <see cref="Group"/> under one root act as
/// radio buttons: switching one on switches the others off.
/// </summary>
public sealed class UIToggle : Component, IPointerHandler
{
    private bool _value;

    public UIWidget? ActiveSprite { get; set; }
    public int Group { get; set; }

    /// <summary>In a group, whether the on toggle may be clicked off leaving none on.</summary>
    public bool OptionCanBeNone { get; set; }

    public event Action<bool>? Changed;

    public bool Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without raising <see cref="Changed"/> (restoring saved settings).</summary>
    public void SetSilently(bool value) => Set(value, notify: false);

    protected internal override void Awake() => ShowState();

    void IPointerHandler.OnClick(in UIPointer pointer)
    {
        if (Group != 0 && _value && !OptionCanBeNone) return;
        Value = !_value;
    }

    private void Set(bool value, bool notify)
    {
        if (_value == value) { ShowState(); return; }
        _value = value;
        ShowState();
        if (value && Group != 0) SwitchOffGroup();
        if (!notify) return;
        try { Changed?.Invoke(value); }
        catch (Exception e) { Log.Error($"A change handler of {this} threw: {e.Message}"); Log.Exception(e); }
    }

    private void ShowState()
    {
        if (ActiveSprite != null) ActiveSprite.Alpha = _value ? 1f : 0f;
    }

    private void SwitchOffGroup()
    {
        var root = Transform.Root.SceneObject;
        foreach (var other in root.GetComponentsInChildren<UIToggle>(includeInactive: true))
            if (other != this && other.Group == Group && other._value) other.Value = false;
    }
}
