namespace Engine;

/// <summary>
/// Keeps the label on its object showing <see cref="Term"/> in the current language, refilled when the
/// language changes. Set <see cref="Args"/> for terms with placeholders.
/// </summary>
public sealed class Localize : Component
{
    private string _term = "";
    private object?[] _args = [];

    public string Term
    {
        get => _term;
        set { _term = value ?? ""; Refresh(); }
    }

    public object?[] Args
    {
        get => _args;
        set { _args = value ?? []; Refresh(); }
    }

    protected internal override void OnEnable()
    {
        LocalizationManager.OnLocalizeEvent += Refresh;
        Refresh();
    }

    protected internal override void OnDisable() => LocalizationManager.OnLocalizeEvent -= Refresh;

    public void Refresh()
    {
        if (SceneObject == null || !IsActiveAndEnabled || _term.Length == 0) return;
        var label = GetComponent<UILabel>();
        if (label == null) return;
        label.Text = _args.Length == 0 ? LocalizationManager.GetTranslation(_term) : LocalizationManager.GetTranslation(_term, _args);
    }
}
