using System.Numerics;
using Engine;

/// <summary>
/// The level interface's two bands: the strip at the top (health, label, coins, progress, pause) and
/// the controls at the bottom (the potion and the buffs), drawn as solid bars under their widgets so
/// the fight shows only between them. Their heights grow with the interface size of the settings;
/// every frame they are published to <see cref="PlayArea"/>, which the camera and the hero's target
/// choice read. <see cref="extraTopUnits"/> is room a screen adds to the top band for itself (the
/// arena's counters, a tutorial hint), at 100 %.
/// </summary>
public sealed class PlayAreaBands : Component, ILateUpdate
{
    /// <summary>Units of the top band at 100 %: the strip's lowest widget (the coins) and a margin.</summary>
    public const float TopUnits = 180f;
    /// <summary>Units of the bottom band at 100 %: the potion button and a margin.</summary>
    public const float BottomUnits = 150f;

    public static PlayAreaBands? instance
    {
        get => RunLocal<InstanceSlot<PlayAreaBands>>.State.Value;
        private set => RunLocal<InstanceSlot<PlayAreaBands>>.State.Value = value;
    }

    public UISprite? topBar;
    public UISprite? bottomBar;
    public float extraTopUnits;
    /// <summary>Rows the top strip adds under its usual two (the level label when it has a row of its own), at 100 %.</summary>
    public float stripUnits;
    /// <summary>The boss bar's row under the strip while a boss is up, at 100 %.</summary>
    public float bossUnits;
    /// <summary>Room for a shown hint, at its own size (not scaled with the interface size).</summary>
    public float hintUnits;

    private UIRoot? _root;

    /// <summary>Units at 100 % that the strip itself takes at the top (its rows and a screen's own room), above the boss bar and a hint.</summary>
    public float StripUnits => TopUnits + stripUnits + extraTopUnits;

    /// <summary>The top band in interface units, as last laid out.</summary>
    public float TopBandUnits { get; private set; }
    public float BottomBandUnits { get; private set; }

    protected override void Awake()
    {
        instance = this;
        _root = GetComponentInParent<UIRoot>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (_root != null) PlayArea.SetBands(_root, 0f, 0f);
    }

    public void LateUpdate()
    {
        if (_root == null) return;
        float s = Settings.InterfaceScaleFactor;
        TopBandUnits = (StripUnits + bossUnits) * s + hintUnits;
        BottomBandUnits = BottomUnits * s;
        var size = _root.Size;
        Place(topBar, size, TopBandUnits, top: true);
        Place(bottomBar, size, BottomBandUnits, top: false);
        PlayArea.SetBands(_root, TopBandUnits, BottomBandUnits);
    }

    private static void Place(UISprite? bar, Vector2 size, float units, bool top)
    {
        if (bar == null) return;
        // A little wider than the screen: a letterboxed window's rounding never shows a gap at the sides.
        if (bar.Width != size.X + 8f) bar.Width = size.X + 8f;
        if (bar.Height != units) bar.Height = units;
        float y = top ? size.Y * 0.5f - units * 0.5f : -size.Y * 0.5f + units * 0.5f;
        var p = bar.Transform.LocalPosition;
        if (p.Y != y || p.X != 0f) bar.Transform.LocalPosition = new Vector3(0f, y, p.Z);
    }
}
