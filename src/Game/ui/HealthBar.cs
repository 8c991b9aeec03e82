using Engine;

/// <summary>The hero's health as a steady fill of the interface; full when there is no hero.</summary>
public sealed class HealthBar : Component, IUpdate
{
    /// <summary>Not read: kept for content that tells bars apart.</summary>
    public int barType;
    public UIBasicSprite? fillingTexture;

    private PlayerController? hero;

    public void Update()
    {
        if (fillingTexture == null) return;
        // Asked of the level until the hero exists, then kept: the interface is made before the hero.
        if (hero == null || hero.IsDestroyed) hero = GameController.instance?.MyPlayer;
        float max = hero?.MaxHealth ?? 1f;
        fillingTexture.fillAmount = hero == null ? 1f : max > 0f ? hero.CurrentHealth / max : 0f;
    }
}
