using Engine;

/// <summary>
/// Contact damage on a mob's or hazard's trigger: the hero's damage collider inside it takes a hit at
/// once, then one every <see cref="timeBetweenDamage"/> seconds while it stays. A mob sets its owner
/// and its damage (the balance's contact damage grown by chunk) when it is made; a mob whose touch
/// is harmless at the moment (<see cref="BaseBot.TouchHurts"/>) deals none.
/// </summary>
public sealed class PlayerDamageCollider : Component, ITriggerHandler
{
    public float timeBetweenDamage = 1f;
    public float damage = 15f;
    public float lastDamageTime;
    public bool damagePlayer;
    public IDamageable? owner;

    public void OnTriggerEnter(Collider other)
    {
        // Long ago rather than 0: at a game time under one second, 0 would swallow the first hit.
        if (IsHeroDamageCollider(other)) lastDamageTime = float.NegativeInfinity;
    }

    public void OnTriggerStay(Collider other)
    {
        if (!IsHeroDamageCollider(other)) return;
        // A mob whose touch is harmless now (a dasher at rest) keeps the next touch's hit ready.
        if (owner is BaseBot { TouchHurts: false }) return;
        float now = Time.GameTime;
        if (now - lastDamageTime <= timeBetweenDamage) return;
        GameController.instance!.MyPlayer!.ApplyDamage(damage, false, owner);
        lastDamageTime = now;
    }

    private static bool IsHeroDamageCollider(Collider other)
    {
        var hero = GameController.instance?.MyPlayer;
        return hero != null && ReferenceEquals(hero.damageColldier, other);
    }
}
