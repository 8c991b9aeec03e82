using Engine;

/// <summary>Remembers that the hero's damage collider has entered it; trigger-activated spawn zones read it.</summary>
public sealed class CheckTrigger : Component, ITriggerHandler
{
    public bool Value { get; set; }

    public void OnTriggerEnter(Collider other)
    {
        var hero = GameController.instance?.MyPlayer;
        if (hero == null || !hero.SceneObject.IsAlive) return;
        if (hero.damageColldier != null && other == hero.damageColldier) Value = true;
    }
}
