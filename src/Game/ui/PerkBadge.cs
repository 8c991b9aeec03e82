using Engine;

/// <summary>
/// A small badge of one stat perk in the level's buff row: hidden until the perk is taken in this
/// location, then what it adds in all ("+50%" after two picks).
/// </summary>
public sealed class PerkBadge : Component, IUpdate
{
    public PerkKind kind;
    /// <summary>The badge's looks, shown while the perk is taken; this object stays on to keep looking.</summary>
    public SceneObject? chip;
    public UILabel? amount;
    /// <summary>The amount's size in units; a five-character amount ("+100%") takes a smaller one to stay on the chip.</summary>
    public float fontSize = 16f;
    public float longFontSize = 13f;
    private int _shown = -1;

    protected override void OnEnable() => Refresh();

    public void Update() => Refresh();

    private void Refresh()
    {
        int n = LocationPerks.Count(kind);
        if (n == _shown) return;
        _shown = n;
        chip?.SetActive(n > 0);
        if (amount == null || n <= 0) return;
        amount.Text = $"+{MathF.Round(StepOf(kind) * n * 100f):0}%";
        amount.FontSize = amount.Text.Length > 4 ? longFontSize : fontSize;
    }

    public static float StepOf(PerkKind kind) => kind switch
    {
        PerkKind.Damage => PerkCatalogue.DamageStep,
        PerkKind.FireRate => PerkCatalogue.FireRateStep,
        PerkKind.Health => PerkCatalogue.HealthStep,
        _ => 0f,
    };

    /// <summary>True while the badge shows.</summary>
    public bool IsShown => _shown > 0;
}
