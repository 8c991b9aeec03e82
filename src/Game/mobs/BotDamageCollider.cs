using Engine;

/// <summary>Marks a collider of a mob's body with the share of damage it takes; it reacts to nothing itself.</summary>
public sealed class BotDamageCollider : Component, ITriggerHandler
{
    public float percent;

    public void OnTriggerEnter(Collider other) { }
}
