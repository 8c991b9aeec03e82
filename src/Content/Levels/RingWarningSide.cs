using Engine;

namespace Content.Levels;

/// <summary>
/// Keeps the ring's warning on the half of the play away from the hero: the hero who steps out of the
/// ring near the top of the screen would otherwise walk under the words telling them to come back.
/// It changes side only once the hero is well into the warning's half, so it does not flicker.
/// </summary>
internal sealed class RingWarningSide : Component, IUpdate
{
    public const float Height = 0.45f;
    // How far past the middle of the screen (in half-heights) the hero must be before the words move.
    private const float Margin = 0.15f;

    /// <summary>The warning's anchor. This sits on the layer above it, which stays on while the warning is
    /// hidden, so the side is already right on the frame the warning shows.</summary>
    public ScreenAnchor? warning;

    public void Update()
    {
        var hero = GameController.instance?.MyPlayer;
        var cam = Camera.Main;
        float h = SceneObject.World?.Input.ScreenHeight ?? 0;
        if (warning == null || hero == null || cam == null || h <= 0) return;
        // From -1 at the bottom of the screen to 1 at the top, as the anchor counts.
        float heroY = cam.WorldToScreenPoint(hero.Transform.Position).Y / h * 2f - 1f;
        if (warning.anchor.Y > 0f && heroY > Margin) warning.anchor.Y = -Height;
        else if (warning.anchor.Y < 0f && heroY < -Margin) warning.anchor.Y = Height;
    }
}
