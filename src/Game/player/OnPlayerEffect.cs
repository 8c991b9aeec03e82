/// <summary>Timed effects on the hero; the countdown runs, nothing grants them yet.</summary>
public enum OnPlayerEffect
{
    SpeedBonus = 0,
    DamageBonus = 1,
}
