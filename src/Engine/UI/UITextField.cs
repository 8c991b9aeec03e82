using System.Numerics;

namespace Engine;

/// <summary>
/// A one-line text box edited with the keyboard. A click focuses it (the caret goes to the end); while
/// focused it takes typed characters, Backspace and Delete, Left/Right/Home/End for the caret and
/// Ctrl+V to paste. Enter, or a press anywhere else, keeps the text (<see cref="Submitted"/>); Escape
/// puts back the text it had when focused (<see cref="Cancelled"/>) and takes the key so that nothing
/// else sees it. Line breaks and control characters never enter; the text stops at <see cref="MaxLength"/>.
/// </summary>
public sealed class UITextField : UIWidget, IPointerHandler, IUpdate
{
    private string _text = "";
    private string _before = "";
    private int _caret;
    private bool _focused;
    private int _focusFrame = -1;

    public UITextField()
    {
        Width = 360f;
        Height = 72f;
        Color = new Color(0.1f, 0.12f, 0.18f, 0.9f);
    }

    /// <summary>Longest text kept, in characters; typing and pasting stop there.</summary>
    public int MaxLength { get; set; } = 16;
    public float FontSize { get; set; } = 36f;
    public Color TextColor { get; set; } = Color.White;
    public Color FocusedBorder { get; set; } = new(1f, 0.8f, 0.3f);
    public Color Border { get; set; } = new(1f, 1f, 1f, 0.5f);
    /// <summary>Shown greyed while the text is empty.</summary>
    public string Placeholder { get; set; } = "";

    public event Action<string>? Submitted;
    public event Action<string>? Cancelled;
    public event Action<bool>? FocusChanged;

    public string Text
    {
        get => _text;
        set
        {
            _text = Clean(value ?? "", MaxLength);
            _caret = Math.Min(_caret, _text.Length);
        }
    }

    public bool IsFocused => _focused;
    public int Caret => _caret;

    public void Focus()
    {
        if (_focused) return;
        _focused = true;
        _before = _text;
        _caret = _text.Length;
        _focusFrame = SceneObject.World?.Time.FrameCount ?? -1;
        if (UI != null) UI.FocusedTextField = this;
        FocusChanged?.Invoke(true);
    }

    private UISystem? UI => SceneObject.World?.FindSystem<UISystem>();

    private void LeaveFocus()
    {
        _focused = false;
        if (UI is { } ui && ui.FocusedTextField == this) ui.FocusedTextField = null;
    }

    /// <summary>Keeps the text and leaves editing.</summary>
    public void Submit()
    {
        if (!_focused) return;
        LeaveFocus();
        FocusChanged?.Invoke(false);
        Submitted?.Invoke(_text);
    }

    /// <summary>Puts back the text from before editing and leaves editing.</summary>
    public void Cancel()
    {
        if (!_focused) return;
        LeaveFocus();
        _text = _before;
        _caret = _text.Length;
        FocusChanged?.Invoke(false);
        Cancelled?.Invoke(_text);
    }

    protected internal override void OnDisable() => Submit();

    void IPointerHandler.OnClick(in UIPointer pointer) => Focus();

    public void Update()
    {
        if (!_focused) return;
        var input = SceneObject.World!.Input;
        if (input.BackReleased)
        {
            input.ResetInput();
            Cancel();
            return;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            // The Enter that ends editing does nothing else (the map would start the location).
            input.ResetInput();
            Submit();
            return;
        }
        // A press elsewhere ends editing; the press that focused it does not.
        if (SceneObject.World.Time.FrameCount != _focusFrame && input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began
            && !PressIsOnMe(input.GetTouch(0).Position))
        {
            Submit();
            return;
        }

        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (ctrl && input.GetKeyDown(Key.V)) Insert(input.ClipboardText());
        else if (input.TypedText.Length > 0) Insert(input.TypedText);

        // Quick presses and a held key's repeats within one frame each count.
        for (int n = input.GetKeyPressCount(Key.Backspace); n > 0 && _caret > 0; n--)
        {
            _text = _text.Remove(_caret - 1, 1);
            _caret--;
        }
        for (int n = input.GetKeyPressCount(Key.Delete); n > 0 && _caret < _text.Length; n--) _text = _text.Remove(_caret, 1);
        _caret = Math.Max(0, _caret - input.GetKeyPressCount(Key.Left));
        _caret = Math.Min(_text.Length, _caret + input.GetKeyPressCount(Key.Right));
        if (input.GetKeyDown(Key.Home)) _caret = 0;
        if (input.GetKeyDown(Key.End)) _caret = _text.Length;
    }

    // The text before the caret, made again only when the text or the caret moved (not every frame).
    private string CaretPrefix()
    {
        if (!ReferenceEquals(_prefixOf, _text) || _prefixCaret != _caret)
        {
            _prefixOf = _text;
            _prefixCaret = _caret;
            _prefix = _text[..Math.Min(_caret, _text.Length)];
        }
        return _prefix;
    }

    private string? _prefixOf;
    private int _prefixCaret = -1;
    private string _prefix = "";

    private bool PressIsOnMe(Vector2 screen)
    {
        var hit = SceneObject.World?.FindSystem<UISystem>()?.Raycast(screen);
        return hit == this;
    }

    private void Insert(string typed)
    {
        var clean = Clean(typed, MaxLength - _text.Length);
        if (clean.Length == 0) return;
        _text = _text.Insert(_caret, clean);
        _caret += clean.Length;
    }

    /// <summary>The text without control characters and line breaks, cut to <paramref name="room"/> characters.</summary>
    private static string Clean(string s, int room)
    {
        if (room <= 0) return "";
        var sb = new System.Text.StringBuilder(Math.Min(s.Length, room));
        foreach (var ch in s)
        {
            if (char.IsControl(ch)) continue;
            // A surrogate pair is one character to the reader: never cut it in half.
            if (char.IsHighSurrogate(ch) && sb.Length + 2 > room) break;
            sb.Append(ch);
            if (sb.Length >= room && !char.IsHighSurrogate(ch)) break;
        }
        return sb.ToString();
    }

    public override void Draw(IGraphics g, in UIDrawItem item)
    {
        var r = item.PixelRect;
        g.DrawRect(r, item.MainColor, 0.3f);
        g.DrawRectOutline(r, item.Tint(_focused ? FocusedBorder : Border), MathF.Max(1f, 3f * item.PixelScale), 0.3f);
        float px = FontSize * item.PixelScale;
        float pad = 14f * item.PixelScale;
        bool empty = _text.Length == 0;
        string shown = empty ? Placeholder : _text;
        var size = g.MeasureText(shown, px);
        float x = r.X + (r.Width - size.X) / 2f;
        float y = r.Y + (r.Height - px) / 2f;
        if (shown.Length > 0) g.DrawText(shown, new Vector2(x, y), px, item.Tint(empty ? TextColor with { A = 0.45f } : TextColor));
        if (!_focused) return;
        // The caret blinks twice a second, in real time so it blinks while paused too.
        if (((int)((SceneObject.World?.Time.RealTime ?? 0f) * 2f) & 1) == 1) return;
        float before = empty ? 0f : g.MeasureText(CaretPrefix(), px).X;
        float cx = empty ? r.X + r.Width / 2f : x + before;
        cx = Math.Clamp(cx, r.X + pad, r.XMax - pad);
        g.DrawLine(new Vector2(cx, y), new Vector2(cx, y + px), MathF.Max(2f, 3f * item.PixelScale), item.Tint(TextColor));
    }
}
