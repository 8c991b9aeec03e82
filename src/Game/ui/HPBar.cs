using Engine;

/// <summary>
/// A floating health bar: the fill shows health, a trailing fill shows what was just lost and catches
/// up at <see cref="damageLerpSpeed"/> fill per second, and an optional label shows health as a number.
/// </summary>
public sealed class HPBar : Component, IUpdate
{
    public UIBasicSprite? hpBar;
    public UILabel? hpCount;
    public UIBasicSprite? damageBar;
    /// <summary>Fill units per second at which the trailing fill catches up.</summary>
    public float damageLerpSpeed = 25f;
    public float maxHealth;
    public float currentHP;
    /// <summary>World units above the followed point.</summary>
    public float upOffset;
    public Color defaultColor = Color.White;
    public Color immortalColor = Color.FromHex("#ffd166");
    public UITweener? hpLabelImmortalTweener;

    // The label's text is rebuilt only when the shown number changes; bars are set every frame.
    private int shownNumber = int.MinValue;

    public float Fill => hpBar?.fillAmount ?? 0f;
    public float TrailingFill => damageBar?.fillAmount ?? 0f;

    public void ResetHealth(float maxHealth)
    {
        this.maxHealth = maxHealth;
        currentHP = maxHealth;
        if (damageBar != null) damageBar.fillAmount = 1f;
        SetHP(maxHealth);
    }

    /// <summary>Shows <paramref name="currentHP"/> rounded up to a whole number (never below 0).</summary>
    public void SetHP(float currentHP)
    {
        // A last hit may take health below 0, and a bar that reads "-3" is wrong; NaN reads as empty.
        float v = float.IsNaN(currentHP) ? 0f : MathF.Max(0f, MathF.Ceiling(currentHP));
        this.currentHP = v;
        if (hpBar != null) hpBar.fillAmount = Fraction(v);
        if (hpCount == null) return;
        int number = v >= int.MaxValue ? int.MaxValue : (int)v;
        if (number == shownNumber) return;
        shownNumber = number;
        hpCount.SetNumber(number);
    }

    /// <summary>As <see cref="SetHP"/>, with the trailing fill jumping there too.</summary>
    public void SetHealthHard(float currentHP)
    {
        SetHP(currentHP);
        if (damageBar != null) damageBar.fillAmount = Fraction(this.currentHP);
    }

    public void SetImmortalEffect(bool enable)
    {
        if (enable)
        {
            if (hpCount != null) hpCount.Color = immortalColor;
            // With reduced motion the number holds its colour instead of blinking.
            if (Settings.FlashStrength >= 1f) hpLabelImmortalTweener?.Restart();
            return;
        }
        if (hpLabelImmortalTweener != null) hpLabelImmortalTweener.Enabled = false;
        if (hpCount != null) hpCount.Color = defaultColor;
    }

    public void Update()
    {
        if (damageBar == null) return;
        damageBar.fillAmount = MathUtil.MoveTowards(damageBar.fillAmount, Fraction(currentHP), Time.DeltaTime * damageLerpSpeed);
    }

    private float Fraction(float hp) => maxHealth > 0f ? hp / maxHealth : 0f;
}
