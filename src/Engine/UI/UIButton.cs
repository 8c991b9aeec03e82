using System.Numerics;

namespace Engine;

/// <summary>
/// Calls <see cref="onClick"/> when tapped. While held the button shrinks a little and takes the pressed
/// colour; a disabled button shows the disabled colour, still takes touches (so they do not fall through
/// to the world) and calls nothing. The colours go to <see cref="TweenTarget"/>, by default the widget on
/// the button's own object.
/// </summary>
public sealed class UIButton : Component, IPointerHandler
{
    private bool _isEnabled = true;
    private bool _pressed;
    private Vector3 _restScale = Vector3.One;
    private bool _colorTaken;

    /// <summary>Called on a click, in order; an exception in one is logged and the rest still run.</summary>
    public List<Action> onClick { get; } = new();

    public UIWidget? TweenTarget { get; set; }

    public Color DefaultColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Scale while held, against the scale at rest.</summary>
    public float PressedScale { get; set; } = 0.94f;

    public bool IsPressed => _pressed;

    /// <summary>Clickable. Switching it off shows the disabled colour at once.</summary>
    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            if (_isEnabled == value) return;
            _isEnabled = value;
            if (!value) Release();
            ApplyColor();
        }
    }

    protected internal override void Awake()
    {
        TweenTarget ??= GetComponent<UIWidget>();
        TakeDefaultColor();
        ApplyColor();
    }

    protected internal override void OnDisable() => Release();

    private void TakeDefaultColor()
    {
        if (_colorTaken || TweenTarget == null) return;
        _colorTaken = true;
        DefaultColor = TweenTarget.Color;
    }

    void IPointerHandler.OnPointerDown(in UIPointer pointer)
    {
        if (!_isEnabled || _pressed) return;
        _pressed = true;
        _restScale = Transform.LocalScale;
        Transform.LocalScale = _restScale * PressedScale;
        ApplyColor();
    }

    void IPointerHandler.OnPointerUp(in UIPointer pointer) => Release();

    void IPointerHandler.OnClick(in UIPointer pointer)
    {
        if (!_isEnabled) return;
        Click();
    }

    /// <summary>Runs the click callbacks as a tap would (keyboard shortcuts, tests).</summary>
    public void Click()
    {
        if (!_isEnabled) return;
        foreach (var call in onClick.ToArray())
        {
            try { call(); }
            catch (Exception e) { Log.Error($"A click handler of {this} threw: {e.Message}"); Log.Exception(e); }
        }
    }

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        Transform.LocalScale = _restScale;
        ApplyColor();
    }

    private void ApplyColor()
    {
        if (TweenTarget == null) return;
        var c = !_isEnabled ? DisabledColor : _pressed ? PressedColor * DefaultColor : DefaultColor;
        // Alpha belongs to the widget (windows fade it); the button sets the hue only.
        TweenTarget.Color = c with { A = TweenTarget.Color.A };
    }
}
