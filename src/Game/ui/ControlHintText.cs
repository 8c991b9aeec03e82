using Engine;

/// <summary>
/// A label whose text names controls: "{walk}" and "{pause}" in <see cref="template"/> become the bound
/// keys, or the gamepad's names while a pad was used last, and follow a change of device.
/// </summary>
public sealed class ControlHintText : Component, IUpdate
{
    public string template = "";
    public UILabel? label;
    private string? _shown;

    protected override void OnEnable() => Refresh();

    public void Update() => Refresh();

    private void Refresh()
    {
        if (label == null) return;
        var text = template.Replace("{walk}", ControlHints.Walk()).Replace("{pause}", ControlHints.Pause());
        if (text == _shown) return;
        _shown = text;
        label.Text = text;
    }
}
