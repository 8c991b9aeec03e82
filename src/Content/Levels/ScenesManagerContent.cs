using Engine;

namespace Content.Levels;

/// <summary>The start-up scene's scenes manager with its fade: a full-screen dark picture on its own interface root.</summary>
public static class ScenesManagerContent
{
    public static SceneObject Build()
    {
        var obj = new SceneObject("ScenesManager");
        obj.AddComponent<UIRoot>(r => r.ActiveHeight = InGameGuiContent.ActiveHeight);
        var uiCam = new SceneObject("Fade Camera");
        uiCam.Transform.SetParent(obj.Transform, worldPositionStays: false);
        uiCam.AddComponent<UICamera>();

        var panel = new SceneObject("FadePanel");
        panel.Transform.SetParent(obj.Transform, worldPositionStays: false);
        // Above every window, so a load hides the whole screen.
        panel.AddComponent<UIPanel>(p => p.Depth = 1000);
        var picture = new SceneObject("FadeTexture");
        picture.Transform.SetParent(panel.Transform, worldPositionStays: false);
        var sprite = picture.AddComponent<UISprite>(s =>
        {
            s.Shape = UISpriteShape.Rectangle;
            s.Width = 4000;
            s.Height = 4000;
            s.Color = LevelPalette.Fade with { A = 0f };
            // Taps during a load must not reach the scene underneath.
            s.RaycastTarget = true;
        });
        picture.SetActive(false);
        panel.SetActive(false);

        obj.AddComponent<ScenesManager>(m => { m.FadePanel = panel; m.fadeTexture = sprite; });
        return obj;
    }
}
