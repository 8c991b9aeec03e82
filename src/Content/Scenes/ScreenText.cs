using System.Numerics;
using Engine;

namespace Content.Scenes;

/// <summary>
/// A line of text drawn in screen space over the world, centred horizontally at a height given as a
/// fraction of the screen from the top, for screens that need a line and no widget tree.
/// </summary>
public sealed class ScreenText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Line height in render pixels.</summary>
    public float Size { get; set; } = 32f;
    public Engine.Color Color { get; set; } = Engine.Color.White;
    /// <summary>0 is the top of the screen, 1 the bottom.</summary>
    public float FromTop { get; set; } = 0.5f;
    public bool Outline { get; set; } = true;

    protected override void OnEnable() => SceneObject.World!.GetSystem<ScreenTextOverlay>().Add(this);
    protected override void OnDisable() => SceneObject.World?.GetSystem<ScreenTextOverlay>().Remove(this);

    internal void Draw(IGraphics g) =>
        g.DrawTextCentered(Text, new Vector2(g.Width / 2f, g.Height * FromTop), Size, Color, Outline);
}

/// <summary>Draws every enabled <see cref="ScreenText"/> after the cameras.</summary>
public sealed class ScreenTextOverlay : IWorldSystem
{
    private readonly List<ScreenText> _texts = new();

    public IReadOnlyList<ScreenText> Texts => _texts;

    internal void Add(ScreenText t) { if (!_texts.Contains(t)) _texts.Add(t); }
    internal void Remove(ScreenText t) => _texts.Remove(t);

    public void DrawOverlay(IGraphics g)
    {
        foreach (var t in _texts) if (t.Text.Length > 0) t.Draw(g);
    }

    public void SceneUnloaded() => _texts.RemoveAll(static t => !t.IsActiveAndEnabled);
}
