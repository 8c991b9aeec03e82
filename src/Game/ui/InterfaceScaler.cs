using System.Numerics;
using Engine;

/// <summary>
/// Scales a centred window by the interface size of the settings, as far as it still fits on the
/// screen: <see cref="fitWidth"/> and <see cref="fitHeight"/> are the units it needs at 100 %, its
/// margin included. Never below 100 %.
/// </summary>
public sealed class InterfaceScaler : Component, ILateUpdate
{
    public float fitWidth = 720f;
    public float fitHeight = 1280f;
    private UIRoot? _root;

    protected override void Awake() => _root = GetComponentInParent<UIRoot>();

    public void LateUpdate()
    {
        var size = _root?.Size ?? new Vector2(720f, 1280f);
        float s = MathF.Max(1f, MathF.Min(Settings.InterfaceScaleFactor, MathF.Min(size.X / fitWidth, size.Y / fitHeight)));
        if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
