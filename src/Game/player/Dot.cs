/// <summary>
/// One damage-over-time effect a weapon passes to its projectiles. Only carried for now: putting it on
/// a mob joins when damage over time lands.
/// </summary>
[Serializable]
public sealed class Dot
{
    public float damage;
    public float duration;
}
