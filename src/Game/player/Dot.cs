/// <summary>
/// One damage-over-time effect a weapon passes to its projectiles. The projectiles carry it and put it
/// on nothing: no target takes damage over time.
/// </summary>
[Serializable]
public sealed class Dot
{
    public float damage;
    public float duration;
}
