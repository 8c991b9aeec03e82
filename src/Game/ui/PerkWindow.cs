using Engine;

/// <summary>
/// The choice of a perk between two levels of a location: three cards drawn from the world's seeded
/// source, taken by a click, or by keys alone (the arrows move the focus, Enter or Space takes it,
/// 1 to 3 take a card at once; a gamepad arrives as the arrows and Enter). The level stands paused
/// while it is open; taking a card carries on to the next level.
/// </summary>
public sealed class PerkWindow : Component, IUpdate
{
    /// <summary>One card's widgets, made by the level interface's content.</summary>
    public sealed class Card
    {
        public SceneObject? root;
        public UISprite? face;
        public UILabel? title;
        public UILabel? text;
        public UITexture? icon;
        /// <summary>The disc behind the icon: a buff's colour or a stat's.</summary>
        public UISprite? disc;
    }

    public static PerkWindow? instance
    {
        get => RunLocal<InstanceSlot<PerkWindow>>.State.Value;
        private set => RunLocal<InstanceSlot<PerkWindow>>.State.Value = value;
    }

    public SceneObject? window;
    public readonly List<Card> cards = new();
    /// <summary>The picture of each perk, by its id.</summary>
    public readonly Dictionary<string, UIIconPainter> icons = new();
    public Color focusedRim = Color.White;
    public Color restingRim = Color.Gray;
    public Color buffDisc = Color.White;
    public Color statDisc = Color.White;
    public float focusedRimWidth = 8f;
    public float restingRimWidth = 3f;
    /// <summary>
    /// Real seconds after opening before a card can be taken: a tap or a key meant for the fight as the
    /// hero stepped onto the exit does not take a card unseen.
    /// </summary>
    public float armSeconds = 0.4f;

    private readonly List<Perk> _offers = new();
    private Action? _then;
    private float _armedAt;

    public IReadOnlyList<Perk> Offers => _offers;
    /// <summary>The card Enter takes.</summary>
    public int Focus { get; private set; }
    public bool IsShown => window != null && window.ActiveSelf;
    public bool IsArmed => IsShown && Time.RealTime >= _armedAt;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Draws the cards and opens the window; <paramref name="then"/> runs once a card is taken. False
    /// (and nothing opens) when no perk is left to offer.
    /// </summary>
    public bool Offer(Action then)
    {
        if (window == null) return false;
        var hero = GameController.instance?.MyPlayer;
        _offers.Clear();
        _offers.AddRange(PerkCatalogue.Draw(LocationPerks.HasEarned, hurt: hero != null && hero.CurrentHealth < hero.MaxHealth));
        if (_offers.Count == 0) return false;
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            bool used = i < _offers.Count;
            card.root?.SetActive(used);
            if (!used) continue;
            var perk = _offers[i];
            if (card.title != null) card.title.Text = perk.Title;
            if (card.text != null) card.text.Text = perk.Description;
            if (card.icon != null) card.icon.Icon = icons.TryGetValue(perk.Id, out var painter) ? painter : null;
            if (card.disc != null) card.disc.Color = perk.Kind == PerkKind.Buff ? buffDisc : statDisc;
        }
        _then = then;
        Focus = 0;
        _armedAt = Time.RealTime + armSeconds;
        window.SetActive(true);
        ShowFocus();
        if (GameController.instance is { } game) game.Paused = true;
        if (JoystickController.instance is { } joystick)
        {
            joystick.joystickGO?.SetActive(false);
            joystick.Enabled = false;
        }
        return true;
    }

    /// <summary>Takes the card at <paramref name="index"/> (from 0); ignored while the window is closed or not yet armed.</summary>
    public void Choose(int index)
    {
        if (!IsArmed || index < 0 || index >= _offers.Count) return;
        SoundController.instance?.PlayClickSound();
        var perk = _offers[index];
        window!.SetActive(false);
        // The next level's fade runs in game time.
        if (GameController.instance is { } game) game.Paused = false;
        LocationPerks.Take(perk, GameController.instance?.MyPlayer);
        var then = _then;
        _then = null;
        then?.Invoke();
    }

    public void Update()
    {
        if (!IsArmed || UICamera.IsEditingText) return;
        int n = _offers.Count;
        if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Right)) MoveFocus(+1, n);
        else if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Left)) MoveFocus(-1, n);
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) Choose(Focus);
        else if (Input.GetKeyDown(Key.Digit1)) Choose(0);
        else if (Input.GetKeyDown(Key.Digit2)) Choose(1);
        else if (Input.GetKeyDown(Key.Digit3)) Choose(2);
    }

    private void MoveFocus(int step, int n)
    {
        if (n == 0) return;
        Focus = (Focus + step + n) % n;
        SoundController.instance?.PlayClickSound();
        ShowFocus();
    }

    private void ShowFocus()
    {
        for (int i = 0; i < cards.Count; i++)
        {
            if (cards[i].face is not { } face) continue;
            bool focused = i == Focus;
            face.BorderColor = focused ? focusedRim : restingRim;
            face.BorderWidth = focused ? focusedRimWidth : restingRimWidth;
        }
    }
}
