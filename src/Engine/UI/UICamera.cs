using System.Numerics;

namespace Engine;

/// <summary>
/// The interface camera: sits below a <see cref="UIRoot"/> and converts between screen points (pixels,
/// origin bottom left, Y up) and the interface's world positions. In its own local space a point reads in
/// interface units from the centre of the screen. Touch routing itself lives in <see cref="UISystem"/>;
/// the class-wide helpers ask it about the current world.
/// </summary>
public sealed class UICamera : Component
{
    public UIRoot? Root => GetComponentInParent<UIRoot>();

    private UIView View
    {
        get
        {
            var input = SceneObject.World?.Input;
            float w = input?.ScreenWidth ?? 540, h = input?.ScreenHeight ?? 960;
            float ppu = Root?.PixelsPerUnit(h) ?? 1f;
            return new UIView(Transform.WorldToLocal, Transform.LocalToWorld, ppu, w, h);
        }
    }

    /// <summary>A screen point to a world position on the interface's plane (z of the point is kept as local depth).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => View.ScreenToWorld(screen);

    public Vector3 WorldToScreenPoint(Vector3 world) => View.WorldToScreen(world);

    /// <summary>A screen point in interface units from the screen's centre.</summary>
    public Vector2 ScreenToInterface(Vector2 screen)
    {
        var v = View;
        return new Vector2((screen.X - v.ScreenWidth * 0.5f) / v.PixelsPerUnit, (screen.Y - v.ScreenHeight * 0.5f) / v.PixelsPerUnit);
    }

    /// <summary>The pointer is on a widget that takes touches, or a touch that began on one is still held.</summary>
    public static bool IsOverUI => World.Current?.FindSystem<UISystem>()?.IsPointerOverUI ?? false;

    /// <summary>The touch belongs to the interface: pressed on a widget earlier, or beginning on one now.</summary>
    public static bool IsTouchOverUI(Touch touch) => World.Current?.FindSystem<UISystem>()?.IsTouchOverUI(touch) ?? false;

    /// <summary>The top widget that takes touches at a screen point, or null.</summary>
    /// <summary>True while a text field takes the keyboard: shortcuts and game keys should keep still.</summary>
    public static bool IsEditingText => World.Current?.FindSystem<UISystem>()?.FocusedTextField != null;

    public static UIWidget? Raycast(Vector2 screenPoint) => World.Current?.FindSystem<UISystem>()?.Raycast(screenPoint);
}
