/// <summary>Timed effects on the hero; the countdown runs, but nothing grants them.</summary>
public enum OnPlayerEffect
{
    SpeedBonus = 0,
    DamageBonus = 1,
}
