using Engine;

/// <summary>
/// Places the floating bars and damage numbers over the world once everything else has moved this
/// frame: after every LateUpdate (the camera follows the hero there) and after the tweens (the camera's
/// shake and recoil). Placed from a component's LateUpdate they would trail the camera by a frame.
/// </summary>
internal sealed class ScreenFollowSystem : IWorldSystem
{
    // Between the tweens (-10) and the interface (10).
    public int Order => 0;

    public static void Ensure(World? world) => world?.GetSystem<ScreenFollowSystem>();

    public void LateUpdate(float dt)
    {
        HpBarsController.instance?.PlaceBars();
        DamagePopupController.instance?.PlacePopups();
    }
}
