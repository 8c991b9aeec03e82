using Engine;

public enum BuffType
{
    TrippleShoot = 0,
    BackShoot = 1,
    TwoArrows = 2,
    RightThrough = 3,
    DamageAround = 4,
}

/// <summary>Switches one of the hero's attack modifiers on and off and shows which it is.</summary>
public sealed class BuffButton : Component, IUpdate
{
    public BuffType buffType;
    public SceneObject? activeTexture;
    public SceneObject? nonactiveTexture;

    protected override void OnEnable() => CheckButton();

    public void OnClick()
    {
        var hero = GameController.instance?.MyPlayer;
        if (hero == null) return;
        SetFlag(hero, buffType, !GetFlag(hero, buffType));
        CheckButton();
    }

    /// <summary>The active picture exactly while the hero's flag is set.</summary>
    public void CheckButton()
    {
        var hero = GameController.instance?.MyPlayer;
        bool on = hero != null && GetFlag(hero, buffType);
        if (activeTexture != null && activeTexture.ActiveSelf != on) activeTexture.SetActive(on);
        if (nonactiveTexture != null && nonactiveTexture.ActiveSelf == on) nonactiveTexture.SetActive(!on);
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
