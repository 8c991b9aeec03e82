using Engine;

public enum BuffType
{
    TrippleShoot = 0,
    BackShoot = 1,
    TwoArrows = 2,
    RightThrough = 3,
    DamageAround = 4,
}

/// <summary>
/// Switches one of the hero's attack modifiers on and off and shows which it is. A buff not earned in
/// this location (<see cref="LocationPerks"/>) shows locked and its button does not switch it on.
/// </summary>
public sealed class BuffButton : Component, IUpdate
{
    public BuffType buffType;
    public SceneObject? activeTexture;
    public SceneObject? nonactiveTexture;
    /// <summary>Shown instead of the other two while the buff is not earned; may be absent.</summary>
    public SceneObject? lockedTexture;

    protected override void OnEnable() => CheckButton();

    public void OnClick()
    {
        var hero = GameController.instance?.MyPlayer;
        if (hero == null) return;
        bool on = !GetFlag(hero, buffType);
        if (on && !LocationPerks.MaySwitchOn(buffType)) return;
        SetFlag(hero, buffType, on);
        LocationPerks.NoteSwitched(buffType, on);
        CheckButton();
    }

    /// <summary>True while the button shows its buff locked.</summary>
    public bool IsLocked => lockedTexture != null && lockedTexture.ActiveSelf;

    /// <summary>The active picture exactly while the hero's flag is set; the locked one while it is off and not earned.</summary>
    public void CheckButton()
    {
        var hero = GameController.instance?.MyPlayer;
        bool on = hero != null && GetFlag(hero, buffType);
        bool locked = !on && lockedTexture != null && !LocationPerks.MaySwitchOn(buffType);
        Show(activeTexture, on);
        Show(nonactiveTexture, !on && !locked);
        Show(lockedTexture, locked);
    }

    private static void Show(SceneObject? picture, bool shown)
    {
        if (picture != null && picture.ActiveSelf != shown) picture.SetActive(shown);
    }

    // The flags also change without a click (the hero's death, the ring's time running out), so the
    // pictures follow them every frame; switching happens only on a change.
    public void Update() => CheckButton();

    public static bool GetFlag(PlayerController hero, BuffType type) => type switch
    {
        BuffType.TrippleShoot => hero.tripleShoot,
        BuffType.BackShoot => hero.backShoot,
        BuffType.TwoArrows => hero.twoArrows,
        BuffType.RightThrough => hero.rightThrough,
        BuffType.DamageAround => hero.damageAround,
        _ => false,
    };

    public static void SetFlag(PlayerController hero, BuffType type, bool on)
    {
        switch (type)
        {
            case BuffType.TrippleShoot: hero.tripleShoot = on; break;
            case BuffType.BackShoot: hero.backShoot = on; break;
            case BuffType.TwoArrows: hero.twoArrows = on; break;
            case BuffType.RightThrough: hero.rightThrough = on; break;
            case BuffType.DamageAround: hero.damageAround = on; break;
        }
    }
}
