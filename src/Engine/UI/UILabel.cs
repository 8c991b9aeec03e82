using System.Numerics;

namespace Engine;

public enum UITextAlignment { Automatic = 0, Left = 1, Center = 2, Right = 3 }

/// <summary>How a label's size and its text agree.</summary>
public enum UILabelOverflow
{
    /// <summary>The widget takes the size of the text; no wrapping.</summary>
    ResizeFreely = 0,
    /// <summary>Wraps to the width; the height follows the lines.</summary>
    ResizeHeight = 1,
    /// <summary>Wraps to the width and shrinks the font until the lines fit the height.</summary>
    ShrinkContent = 2,
    /// <summary>Wraps to the width and drops the lines below the height.</summary>
    ClampContent = 3,
}

public enum UILabelEffect { None = 0, Shadow = 1, Outline = 2 }

/// <summary>
/// Text in interface units. Alignment follows the pivot unless set; wrapping breaks at spaces (and inside
/// a word longer than the width). Layout is measured at the unit size and drawn at the pixel size, so the
/// backend renders each size crisply rather than scaling a bitmap.
/// </summary>
public sealed class UILabel : UIWidget
{
    private string _text = "";
    private readonly List<string> _lines = new();
    private (string Text, float Size, float Width, UILabelOverflow Overflow, float Height, float SpacingY) _laidOut;
    private bool _layoutValid;
    private float _shownSize;
    private Vector2 _textSize;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>
    /// Shows <paramref name="prefix"/>, the number and <paramref name="suffix"/> ("-20!"). Numbers that
    /// change every frame are the common case (health, damage, counters), so the text comes from
    /// <see cref="TextCache"/> instead of being built each time: once a value has been shown, showing it
    /// again allocates nothing.
    /// </summary>
    public void SetNumber(int value, string? prefix = null, string? suffix = null)
    {
        prefix ??= "";
        suffix ??= "";
        int length = prefix.Length + 11 + suffix.Length;
        Span<char> buffer = length <= 128 ? stackalloc char[length] : new char[length];
        prefix.CopyTo(buffer);
        value.TryFormat(buffer[prefix.Length..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        suffix.CopyTo(buffer[(prefix.Length + digits)..]);
        Text = TextCache.Get(buffer[..(prefix.Length + digits + suffix.Length)]);
    }

    /// <summary>Line height in interface units.</summary>
    public float FontSize { get; set; } = 32f;
    public UITextAlignment Alignment { get; set; } = UITextAlignment.Automatic;
    public UILabelOverflow Overflow { get; set; } = UILabelOverflow.ResizeFreely;
    /// <summary>Extra units between lines.</summary>
    public float SpacingY { get; set; }

    public UILabelEffect Effect { get; set; } = UILabelEffect.None;
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.85f);
    /// <summary>Outline thickness or shadow offset in units.</summary>
    public float EffectDistance { get; set; } = 2f;

    public override float Width
    {
        get { if (Overflow != UILabelOverflow.ResizeFreely) return base.Width; Layout(); return _textSize.X; }
        set => base.Width = value;
    }

    public override float Height
    {
        get
        {
            if (Overflow is UILabelOverflow.ShrinkContent or UILabelOverflow.ClampContent) return base.Height;
            Layout();
            return _textSize.Y;
        }
        set => base.Height = value;
    }

    /// <summary>The lines as laid out now.</summary>
    public IReadOnlyList<string> Lines { get { Layout(); return _lines; } }

    /// <summary>The font size after shrinking (equals <see cref="FontSize"/> unless the text had to shrink).</summary>
    public float ShownFontSize { get { Layout(); return _shownSize; } }

    private IGraphics Graphics => SceneObject.World?.Graphics ?? s_fallbackMeasure;
    private static readonly IGraphics s_fallbackMeasure = new NullGraphics();

    private void Layout()
    {
        float boxW = base.Width, boxH = base.Height;
        var key = (_text, FontSize, Overflow == UILabelOverflow.ResizeFreely ? -1f : boxW, Overflow, boxH, SpacingY);
        if (_layoutValid && key == _laidOut) return;
        _laidOut = key;
        _layoutValid = true;
        var g = Graphics;
        float size = MathF.Max(1f, FontSize);

        if (Overflow == UILabelOverflow.ResizeFreely)
        {
            SplitLines(_text, _lines);
        }
        else
        {
            TextWrap.Wrap(g, _text, size, boxW, _lines);
            if (Overflow == UILabelOverflow.ShrinkContent)
            {
                // Step down until the block fits; a long text keeps at least a readable 8 units.
                while (size > 8f && _lines.Count * (size + SpacingY) - SpacingY > boxH + 0.01f)
                {
                    size = MathF.Max(8f, size * 0.9f);
                    TextWrap.Wrap(g, _text, size, boxW, _lines);
                }
            }
            else if (Overflow == UILabelOverflow.ClampContent)
            {
                int fit = Math.Max(1, (int)((boxH + SpacingY) / (size + SpacingY) + 0.01f));
                if (_lines.Count > fit) _lines.RemoveRange(fit, _lines.Count - fit);
            }
        }
        _shownSize = size;
        float w = 0f;
        foreach (var line in _lines) w = MathF.Max(w, g.MeasureText(line, size).X);
        int n = Math.Max(1, _lines.Count);
        _textSize = new Vector2(w, n * size + (n - 1) * SpacingY);
    }

    private static void SplitLines(string text, List<string> into)
    {
        into.Clear();
        // One line (a number, a name) is the text itself: no copy for the frame it changes in.
        if (text.IndexOf('\n') < 0) { into.Add(text.Length > 0 && text[^1] == '\r' ? text.TrimEnd('\r') : text); return; }
        foreach (var line in text.Split('\n')) into.Add(line.TrimEnd('\r'));
    }

    private UITextAlignment ResolvedAlignment => Alignment != UITextAlignment.Automatic ? Alignment : Pivot switch
    {
        UIPivot.TopLeft or UIPivot.Left or UIPivot.BottomLeft => UITextAlignment.Left,
        UIPivot.TopRight or UIPivot.Right or UIPivot.BottomRight => UITextAlignment.Right,
        _ => UITextAlignment.Center,
    };

    public override void Draw(IGraphics g, in UIDrawItem item)
    {
        Layout();
        if (_text.Length == 0) return;
        float px = _shownSize * item.PixelScale;
        if (px < 1f) return;
        float lineStep = (_shownSize + SpacingY) * item.PixelScale;
        var r = item.PixelRect;
        float blockH = _lines.Count * lineStep - SpacingY * item.PixelScale;
        float top = PivotOffset.Y switch
        {
            1f => r.Y,
            0f => r.YMax - blockH,
            _ => r.Y + (r.Height - blockH) / 2f,
        };
        var align = ResolvedAlignment;
        var color = item.MainColor;
        var effect = item.Tint(EffectColor);
        float d = MathF.Max(1f, EffectDistance * item.PixelScale);

        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Length == 0) continue;
            float lw = g.MeasureText(line, px).X;
            float x = align switch
            {
                UITextAlignment.Left => r.X,
                UITextAlignment.Right => r.XMax - lw,
                _ => r.X + (r.Width - lw) / 2f,
            };
            var at = new Vector2(x, top + i * lineStep);
            if (Effect == UILabelEffect.Outline) { g.DrawTextOutlined(line, at, px, color, effect, d); continue; }
            if (Effect == UILabelEffect.Shadow) g.DrawText(line, at + new Vector2(d, d), px, effect);
            g.DrawText(line, at, px, color);
        }
    }
}

/// <summary>
/// Texts built from characters, kept so that the same characters give the same string without a new
/// allocation (numbers shown by labels). Bounded: past <see cref="Capacity"/> texts it starts over, so a
/// counter that runs forever costs memory for the last few thousand values only. Main thread only.
/// </summary>
public static class TextCache
{
    public const int Capacity = 8192;

    // One cache per thread: worlds stepping on different threads never share it.
    private sealed class Texts
    {
        public readonly Dictionary<string, string> ByText;
        public readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> BySpan;

        public Texts()
        {
            ByText = new(StringComparer.Ordinal);
            BySpan = ByText.GetAlternateLookup<ReadOnlySpan<char>>();
        }
    }

    [ThreadStatic] private static Texts? t_texts;

    public static string Get(ReadOnlySpan<char> chars)
    {
        if (chars.IsEmpty) return "";
        var texts = t_texts ??= new Texts();
        if (texts.BySpan.TryGetValue(chars, out var known)) return known;
        if (texts.ByText.Count >= Capacity) texts.ByText.Clear();
        var text = chars.ToString();
        texts.ByText[text] = text;
        return text;
    }
}

/// <summary>Greedy word wrap against the backend's text measure.</summary>
public static class TextWrap
{
    public static void Wrap(IGraphics g, string text, float size, float maxWidth, List<string> into)
    {
        into.Clear();
        if (maxWidth <= 0f) { into.Add(text); return; }
        foreach (var raw in text.Split('\n'))
        {
            var para = raw.TrimEnd('\r');
            if (para.Length == 0) { into.Add(""); continue; }
            var words = para.Split(' ');
            string line = "";
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (g.MeasureText(candidate, size).X <= maxWidth) { line = candidate; continue; }
                if (line.Length > 0) into.Add(line);
                line = word;
                // A word wider than the line is broken where it must be.
                while (line.Length > 1 && g.MeasureText(line, size).X > maxWidth)
                {
                    int cut = line.Length - 1;
                    while (cut > 1 && g.MeasureText(line[..cut], size).X > maxWidth) cut--;
                    into.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            into.Add(line);
        }
    }
}
