using Engine;

/// <summary>Clears the hero's damage-around flag <see cref="timerForShutDown"/> seconds after it is switched on.</summary>
public sealed class SwordsColldown : Component, IUpdate
{
    public PlayerController? playerController;
    public float timerForShutDown = 30f;
    public float timer;

    protected override void OnEnable() => timer = 0f;

    public void Update()
    {
        if (timer <= 1f)
        {
            timer += timerForShutDown > 0f ? Time.DeltaTime / timerForShutDown : float.PositiveInfinity;
            return;
        }
        if (playerController != null) playerController.damageAround = false;
    }
}
