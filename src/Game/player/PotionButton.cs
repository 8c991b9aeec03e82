using Engine;

public enum PotionType
{
    Health = 0,
    Mana = 1,
}

/// <summary>
/// Drinks a potion from the run's stock: a health potion heals the hero by <see cref="HealAmount"/>, then
/// the button refills over <see cref="timerPotion"/> / 3 seconds of game time before it can be used again.
/// </summary>
public sealed class PotionButton : Component, IUpdate
{
    public const int HealAmount = 300;
    private const float RefillPerSecond = 3f;

    public PotionType potion;
    public UILabel? potionsCountLabel;
    public UIBasicSprite? potionTexture;
    /// <summary>The cooldown in the button's own units; it refills 3 of them a second.</summary>
    public float timerPotion = 30f;
    public float timer;
    /// <summary>Played when a potion is gained (optional).</summary>
    public UITweener? gainedTweener;
    /// <summary>A halo that pulses while the hero is low on health and a potion is ready (optional).</summary>
    public UISprite? urgeHalo;

    /// <summary>True while the button asks to be pressed: the hero is low, a potion is in hand and the button is ready.</summary>
    public bool IsUrging { get; private set; }

    private int shownCount = int.MinValue;

    public float CurrentFillAmount => timerPotion > 0f ? timer / timerPotion : 1f;

    private int Stock => potion == PotionType.Mana ? CharacterStorage.CurrentManaPotions : CharacterStorage.CurrentHpPotions;

    protected override void Awake() => timer = timerPotion;

    public void Update()
    {
        int count = Stock;
        if (count != shownCount)
        {
            if (count > shownCount && shownCount != int.MinValue) gainedTweener?.Restart();
            shownCount = count;
            if (potionsCountLabel != null) potionsCountLabel.SetNumber(count);
        }
        if (potionTexture != null) potionTexture.fillAmount = CurrentFillAmount;
        if (timer < timerPotion) timer += Time.DeltaTime * RefillPerSecond;
        UpdateUrge(count);
    }

    private void UpdateUrge(int count)
    {
        IsUrging = potion == PotionType.Health && count > 0 && CurrentFillAmount >= 1f && HitFeedback.instance is { IsLowHealth: true };
        if (urgeHalo == null) return;
        if (urgeHalo.SceneObject.ActiveSelf != IsUrging) urgeHalo.SceneObject.SetActive(IsUrging);
        if (!IsUrging) return;
        // With reduced motion the halo stays lit without beating.
        float wave = Settings.ReducedMotion ? 0.6f : 0.5f + 0.5f * MathF.Sin(Time.GameTime * 2.5f * 2f * MathF.PI);
        urgeHalo.Alpha = 0.35f + 0.5f * wave;
        float scale = 1f + 0.12f * wave;
        urgeHalo.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    public void OnClick()
    {
        if (CurrentFillAmount >= 1f) UsePotion();
    }

    public void UsePotion()
    {
        if (potion != PotionType.Health || CharacterStorage.CurrentHpPotions < 1) return;
        var hero = GameController.instance?.MyPlayer;
        // A dead hero is not healed back to life by a potion: that is the revive's work.
        if (hero == null || hero.IsKilled || !(hero.CurrentHealth < hero.MaxHealth)) return;
        hero.PickUpHealthPack(HealAmount);
        CharacterStorage.CurrentHpPotions--;
        timer = 0f;
    }
}
