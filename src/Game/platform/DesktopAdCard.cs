using System.Numerics;
using Engine;
using Tarnwick;

namespace Harrowen.Ads;

/// <summary>The house ads the desktop network shows: each card promotes one of the studio's own games.</summary>
public enum AdCardDesign
{
    Arena = 0,
    CrateCascade = 1,
    RooftopCourier = 2,
    HarbourTycoon = 3,
}

/// <summary>
/// The desktop network's full-screen ad, in one of the house designs (<see cref="AdCardDesign"/>). It sits above every other widget and takes every touch and
/// the back key while shown, and stops game time underneath (so a level pauses and a fade waits),
/// giving the time scale back when it closes. An interstitial can be closed once its delay has run; a
/// rewarded card pays only when its countdown runs out, and closing it earlier pays nothing.
/// </summary>
public sealed class DesktopAdCard : Component, IUpdate
{
    public const string ObjectName = "DesktopAdCard";
    public const string BannerObjectName = "DesktopAdBanner";
    public const int PanelDepth = 2000;

    public const int DesignCount = 4;

    private static readonly Color Backdrop = new(0.03f, 0.02f, 0.08f, 0.94f);

    /// <summary>What differs between the designs: the colours, the words; the poster is drawn by <see cref="BuildPoster"/>.</summary>
    private readonly record struct Look(string Card, string Accent, string Ink, string Title, string Pitch);

    private static Look LookOf(AdCardDesign design) => design switch
    {
        AdCardDesign.CrateCascade => new("#0f4c5c", "#f2c14e", "#eefaf7", "CRATE CASCADE", "Stack them. Clear the rows."),
        AdCardDesign.RooftopCourier => new("#1a2238", "#ff6f91", "#f6f0ff", "ROOFTOP COURIER", "Jump the gaps. Deliver by dawn."),
        AdCardDesign.HarbourTycoon => new("#0b3d2e", "#ffd166", "#f1fff6", "HARBOUR TYCOON", "Build the docks. Watch the coins roll in."),
        _ => new("#2b1d5c", "#ffb347", "#f4f1ff", "HOLDFIRE: ARENA", "Endless waves. One shrinking ring."),
    };

    // The banner keeps the first design's colours.
    private static readonly Color CardColor = Color.FromHex(LookOf(AdCardDesign.Arena).Card);
    private static readonly Color Ink = Color.FromHex(LookOf(AdCardDesign.Arena).Ink);

    private sealed class Slot { public DesktopAdCard? Showing; }

    /// <summary>The card on screen, or null.</summary>
    public static DesktopAdCard? Showing
    {
        get => RunLocal<Slot>.State.Showing is { IsDestroyed: false } card ? card : null;
        private set => RunLocal<Slot>.State.Showing = value;
    }

    public bool Rewarded { get; private set; }
    public AdCardDesign Design { get; private set; }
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
    public static DesktopAdCard Open(bool rewarded, AdCardDesign design, float seconds, Action? onEarned, Action onClosed)
    {
        Showing?.Close(force: true);
        var root = new SceneObject(ObjectName);
        root.AddComponent<UIRoot>(r => r.ActiveHeight = 1280);
        root.AddComponent<UIPanel>(p => p.Depth = PanelDepth);
        root.AddComponent<DialogWindow>();
        var card = root.AddComponent<DesktopAdCard>();
        card.Rewarded = rewarded;
        card.Design = Enum.IsDefined(design) ? design : AdCardDesign.Arena;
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
        var look = LookOf(Design);
        Color card = Color.FromHex(look.Card), accent = Color.FromHex(look.Accent), ink = Color.FromHex(look.Ink);
        var backdrop = Sprite(root, "Backdrop", 4000, 4000, Vector3.Zero, Backdrop, 0);
        backdrop.Shape = UISpriteShape.Rectangle;
        backdrop.RaycastTarget = true;
        var box = Sprite(root, "Card", 600, 880, Vector3.Zero, card, 1);
        box.BorderWidth = 6;
        box.BorderColor = accent;
        var b = box.SceneObject;
        Label(b, "Kind", Rewarded ? "Rewarded video" : "Advertisement", 30, new Vector3(0, 390, 0), accent);
        Label(b, "Title", look.Title, 60, new Vector3(0, 250, 0), ink);
        var poster = Child(b, "Poster", new Vector3(0, 40, 0));
        BuildPoster(poster, accent);
        Label(b, "Pitch", look.Pitch, 30, new Vector3(0, -160, 0), ink);
        _countdown = Label(b, "Countdown", "", 38, new Vector3(0, -250, 0), accent);

        var close = Sprite(b, "CloseButton", 360, 90, new Vector3(0, -360, 0), Rewarded ? Color.FromHex("#47526b") : accent, 2);
        close.BorderWidth = 4;
        close.BorderColor = ink;
        close.RaycastTarget = true;
        _closeCaption = Label(close.SceneObject, "Caption", Rewarded ? "Close (no reward)" : "Close", 34, Vector3.Zero, Rewarded ? ink : card);
        close.SceneObject.AddComponent<UIButton>().onClick.Add(() => Close());
        _closeButton = close.SceneObject;
        // An interstitial's close appears when its delay has run.
        if (!Rewarded && _seconds > 0f) close.SceneObject.SetActive(false);
    }

    /// <summary>The picture in the middle of the card, about 300 units square around its parent.</summary>
    private void BuildPoster(SceneObject p, Color accent)
    {
        switch (Design)
        {
            case AdCardDesign.CrateCascade:
                // A well of crates with one falling into the last gap of the bottom row.
                Sprite(p, "Well", 260, 300, Vector3.Zero, Color.FromHex("#0a3440"), 2);
                string[] crates = { "#e76f51", "#2a9d8f", "#f2c14e", "#8ab17d" };
                for (int row = 0; row < 3; row++)
                    for (int col = 0; col < 4; col++)
                    {
                        // An empty shaft down to the bottom row's gap, where the falling crate goes.
                        if (col == 2) continue;
                        if (row == 2 && col == 3) continue;
                        var at = new Vector3(-90 + col * 60, -110 + row * 60, 0);
                        var crate = Sprite(p, "Crate", 54, 54, at, Color.FromHex(crates[(row + col) % crates.Length]), 3);
                        crate.BorderWidth = 3;
                        crate.BorderColor = Color.FromHex("#0a3440");
                    }
                var falling = Sprite(p, "Falling", 54, 54, new Vector3(30, 100, 0), accent, 3);
                falling.BorderWidth = 3;
                falling.BorderColor = Color.FromHex("#fff6d8");
                Sprite(p, "Drop", 12, 60, new Vector3(30, 30, 0), accent.WithAlpha(0.4f), 3).Shape = UISpriteShape.Rectangle;
                break;
            case AdCardDesign.RooftopCourier:
                // Night roofs under a moon, and the courier leaping a gap with a parcel.
                Sprite(p, "Sky", 300, 300, Vector3.Zero, Color.FromHex("#26335a"), 2);
                Sprite(p, "Moon", 70, 70, new Vector3(90, 95, 0), Color.FromHex("#fff2c7"), 3).Shape = UISpriteShape.Circle;
                float[] heights = { 120, 170, 90, 140 };
                float[] xs = { -110, -40, 50, 115 };
                for (int i = 0; i < heights.Length; i++)
                {
                    var roof = Sprite(p, "Roof", 62, heights[i], new Vector3(xs[i], -150 + heights[i] * 0.5f, 0), Color.FromHex("#10162a"), 3);
                    roof.Shape = UISpriteShape.Rectangle;
                    Sprite(p, "Window", 14, 14, new Vector3(xs[i] - 12, -150 + heights[i] - 25, 0), Color.FromHex("#ffd27a"), 4).Shape = UISpriteShape.Rectangle;
                }
                Sprite(p, "Courier", 34, 34, new Vector3(5, 45, 0), accent, 4).Shape = UISpriteShape.Circle;
                Sprite(p, "Parcel", 24, 20, new Vector3(28, 40, 0), Color.FromHex("#c68642"), 4).Shape = UISpriteShape.Rectangle;
                break;
            case AdCardDesign.HarbourTycoon:
                // A boat on the water beside a pier, and a stack of coins.
                Sprite(p, "Sky", 300, 300, Vector3.Zero, Color.FromHex("#9ad1d4"), 2);
                Sprite(p, "Sea", 300, 120, new Vector3(0, -90, 0), Color.FromHex("#1f6f8b"), 3).Shape = UISpriteShape.Rectangle;
                Sprite(p, "Pier", 120, 24, new Vector3(-90, -30, 0), Color.FromHex("#7a5230"), 4).Shape = UISpriteShape.Rectangle;
                Sprite(p, "Hull", 110, 34, new Vector3(40, -35, 0), Color.FromHex("#b23a48"), 4);
                Sprite(p, "Sail", 70, 90, new Vector3(40, 30, 0), Color.FromHex("#fdfdfd"), 4).Shape = UISpriteShape.TriangleUp;
                for (int i = 0; i < 4; i++)
                    Sprite(p, "Coin", 56, 20, new Vector3(-95, 95 - i * 16, 0), accent, 5 + i).Shape = UISpriteShape.Circle;
                break;
            default:
                // A poster of the arena: the ring, the hero, and the mobs around it.
                Sprite(p, "Ring", 300, 300, Vector3.Zero, Color.FromHex("#3f7fd8"), 2).Shape = UISpriteShape.Circle;
                Sprite(p, "Floor", 270, 270, Vector3.Zero, Color.FromHex("#1c2a44"), 3).Shape = UISpriteShape.Circle;
                Sprite(p, "Hero", 56, 56, Vector3.Zero, Color.FromHex("#5cc27a"), 4).Shape = UISpriteShape.Circle;
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    Sprite(p, "Mob", 36, 36, new Vector3(MathF.Cos(a) * 95f, MathF.Sin(a) * 95f, 0), Color.FromHex("#e0454f"), 4).Shape = UISpriteShape.TriangleUp;
                }
                break;
        }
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
