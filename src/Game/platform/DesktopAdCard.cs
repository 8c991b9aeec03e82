using System.Numerics;
using Engine;
using Tarnwick;

namespace Harrowen.Ads;

/// <summary>
/// The desktop network's full-screen ad. It sits above every other widget and takes every touch and
/// the back key while shown, and stops game time underneath (so a level pauses and a fade waits),
/// giving the time scale back when it closes. An interstitial can be closed once its delay has run; a
/// rewarded card pays only when its countdown runs out, and closing it earlier pays nothing.
/// </summary>
public sealed class DesktopAdCard : Component, IUpdate
{
    public const string ObjectName = "DesktopAdCard";
    public const string BannerObjectName = "DesktopAdBanner";
    public const int PanelDepth = 2000;

    private static readonly Color Backdrop = new(0.03f, 0.02f, 0.08f, 0.94f);
    private static readonly Color CardColor = Color.FromHex("#2b1d5c");
    private static readonly Color Accent = Color.FromHex("#ffb347");
    private static readonly Color Ink = Color.FromHex("#f4f1ff");

    private sealed class Slot { public DesktopAdCard? Showing; }

    /// <summary>The card on screen, or null.</summary>
    public static DesktopAdCard? Showing
    {
        get => RunLocal<Slot>.State.Showing is { IsDestroyed: false } card ? card : null;
        private set => RunLocal<Slot>.State.Showing = value;
    }

    public bool Rewarded { get; private set; }
    public bool Earned { get; private set; }
    /// <summary>True when a close is taken: a rewarded card always, an interstitial once its delay ran.</summary>
    public bool CanClose => Rewarded || RealTimeLeft <= 0.0;

    private float _seconds;
    private double _openedAt;
    private float _savedTimeScale = 1f;
    private Action? _onEarned;
    private Action? _onClosed;
    private IDisposable? _backSubscription;
    private UILabel? _countdown;
    private UILabel? _closeCaption;
    private SceneObject? _closeButton;
    private int _shownSeconds = -1;
    private bool _closed;

    private double RealTimeLeft => _seconds - (Time.RealTime - _openedAt);

    /// <summary>Opens a card over everything; <paramref name="onEarned"/> runs when a rewarded countdown runs out, <paramref name="onClosed"/> on close.</summary>
    public static DesktopAdCard Open(bool rewarded, float seconds, Action? onEarned, Action onClosed)
    {
        Showing?.Close(force: true);
        var root = new SceneObject(ObjectName);
        root.AddComponent<UIRoot>(r => r.ActiveHeight = 1280);
        root.AddComponent<UIPanel>(p => p.Depth = PanelDepth);
        root.AddComponent<DialogWindow>();
        var card = root.AddComponent<DesktopAdCard>();
        card.Rewarded = rewarded;
        card._seconds = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        card._onEarned = onEarned;
        card._onClosed = onClosed;
        card.Build(root);
        SceneObject.DontDestroyOnLoad(root);
        World.Current?.Spawn(root);
        return card;
    }

    protected override void OnEnable()
    {
        if (_backSubscription != null) return;
        Showing = this;
        _openedAt = Time.RealTime;
        _savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        _backSubscription = BackSystem.Instance.Register(() => Close(), ObjectName);
    }

    protected override void OnDestroy()
    {
        // A card removed by anything but its own close still gives the time back.
        if (!_closed) Finish();
    }

    public void Update()
    {
        double left = RealTimeLeft;
        int whole = left <= 0.0 ? 0 : (int)Math.Ceiling(left);
        if (Rewarded && !Earned && left <= 0.0)
        {
            Earned = true;
            _onEarned?.Invoke();
        }
        if (whole == _shownSeconds || _countdown == null) return;
        _shownSeconds = whole;
        if (Rewarded)
        {
            if (Earned) _countdown.Text = "Reward earned!";
            else _countdown.SetNumber(whole, "Reward in ", " s");
            if (_closeCaption != null) _closeCaption.Text = Earned ? "Close" : "Close (no reward)";
        }
        else if (whole > 0) _countdown.SetNumber(whole, "You can close this in ", " s");
        else
        {
            _countdown.Text = "";
            _closeButton?.SetActive(true);
        }
    }

    /// <summary>Closes the card when a close is taken now (see <see cref="CanClose"/>); true when it closed.</summary>
    public bool Close() => Close(force: false);

    private bool Close(bool force)
    {
        if (_closed) return true;
        if (!force && !CanClose) return false;
        Finish();
        SceneObject.Destroy(SceneObject);
        _onClosed?.Invoke();
        return true;
    }

    private void Finish()
    {
        _closed = true;
        if (Showing == this) Showing = null;
        _backSubscription?.Dispose();
        _backSubscription = null;
        // Only the stop this card made is undone: game time that someone else set meanwhile stays.
        if (Time.TimeScale == 0f) Time.TimeScale = _savedTimeScale;
    }

    // ---------------------------------------------------------------- the look

    private void Build(SceneObject root)
    {
        var backdrop = Sprite(root, "Backdrop", 4000, 4000, Vector3.Zero, Backdrop, 0);
        backdrop.Shape = UISpriteShape.Rectangle;
        backdrop.RaycastTarget = true;
        var box = Sprite(root, "Card", 600, 880, Vector3.Zero, CardColor, 1);
        box.BorderWidth = 6;
        box.BorderColor = Accent;
        var b = box.SceneObject;
        Label(b, "Kind", Rewarded ? "Rewarded video" : "Advertisement", 30, new Vector3(0, 390, 0), Accent);
        Label(b, "Title", "HOLDFIRE: ARENA", 60, new Vector3(0, 250, 0), Ink);
        // A poster of the arena: the ring, the hero, and the mobs around it.
        var ring = Sprite(b, "Ring", 300, 300, new Vector3(0, 40, 0), Color.FromHex("#3f7fd8"), 2);
        ring.Shape = UISpriteShape.Circle;
        Sprite(b, "Floor", 270, 270, new Vector3(0, 40, 0), Color.FromHex("#1c2a44"), 3).Shape = UISpriteShape.Circle;
        Sprite(b, "Hero", 56, 56, new Vector3(0, 40, 0), Color.FromHex("#5cc27a"), 4).Shape = UISpriteShape.Circle;
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            Sprite(b, "Mob", 36, 36, new Vector3(MathF.Cos(a) * 95f, 40 + MathF.Sin(a) * 95f, 0), Color.FromHex("#e0454f"), 4).Shape = UISpriteShape.TriangleUp;
        }
        Label(b, "Pitch", "Endless waves. One shrinking ring.", 30, new Vector3(0, -160, 0), Ink);
        _countdown = Label(b, "Countdown", "", 38, new Vector3(0, -250, 0), Accent);

        var close = Sprite(b, "CloseButton", 360, 90, new Vector3(0, -360, 0), Rewarded ? Color.FromHex("#47526b") : Accent, 2);
        close.BorderWidth = 4;
        close.BorderColor = Ink;
        close.RaycastTarget = true;
        _closeCaption = Label(close.SceneObject, "Caption", Rewarded ? "Close (no reward)" : "Close", 34, Vector3.Zero, Rewarded ? Ink : CardColor);
        close.SceneObject.AddComponent<UIButton>().onClick.Add(() => Close());
        _closeButton = close.SceneObject;
        // An interstitial's close appears when its delay has run.
        if (!Rewarded && _seconds > 0f) close.SceneObject.SetActive(false);
    }

    /// <summary>A strip at the screen's edge, beneath every other widget and deaf to touches, so it never covers a button or the joystick.</summary>
    internal static SceneObject BuildBanner(AdSize size, AdPosition position)
    {
        var root = new SceneObject(BannerObjectName);
        root.AddComponent<UIRoot>(r => r.ActiveHeight = 1280);
        root.AddComponent<UIPanel>(p => p.Depth = -1000);
        float y = (position == AdPosition.Top ? 1 : -1) * (640f - size.Height * 0.5f);
        var strip = Sprite(root, "Strip", 4000, size.Height, new Vector3(0, y, 0), CardColor, 0);
        strip.Shape = UISpriteShape.Rectangle;
        Label(strip.SceneObject, "Text", "HOLDFIRE: ARENA - endless waves", 26, Vector3.Zero, Ink);
        SceneObject.DontDestroyOnLoad(root);
        World.Current?.Spawn(root);
        return root;
    }

    private static UISprite Sprite(SceneObject parent, string name, float w, float h, Vector3 at, Color color, int depth)
    {
        var obj = Child(parent, name, at);
        return obj.AddComponent<UISprite>(s => { s.Width = w; s.Height = h; s.Color = color; s.Depth = depth; s.Roundness = 0.2f; });
    }

    private static UILabel Label(SceneObject parent, string name, string text, float size, Vector3 at, Color color) =>
        Child(parent, name, at).AddComponent<UILabel>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color;
            l.Depth = 10;
        });

    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = at;
        return obj;
    }
}
