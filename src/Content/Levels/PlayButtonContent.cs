using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>The main menu's way into the campaign: a big "Play" button and the current location's name above it.</summary>
public static class PlayButtonContent
{
    public static SceneObject Build()
    {
        var root = new SceneObject("PlayUI");
        root.AddComponent<UIRoot>(r => r.ActiveHeight = InGameGuiContent.ActiveHeight);
        Child(root, "UI Camera", Vector3.Zero).AddComponent<UICamera>();

        Child(root, "LocationLabel", new Vector3(0, -330, 0)).AddComponent<UILabel>(l =>
        {
            l.Text = LocationText();
            l.FontSize = 40;
            l.Color = LevelPalette.Ink;
            l.Effect = UILabelEffect.Outline;
            l.EffectColor = Color.FromHex("#0b0e16");
        });

        var button = Child(root, "PlayButton", new Vector3(0, -450, 0)).AddComponent<UISprite>(s =>
        {
            s.Width = 420;
            s.Height = 130;
            s.Roundness = 0.5f;
            s.Color = LevelPalette.Warm;
            s.BorderWidth = 5;
            s.BorderColor = LevelPalette.Ink;
        });
        Child(button.SceneObject, "Caption", Vector3.Zero).AddComponent<UILabel>(l =>
        {
            l.Text = "Play";
            l.FontSize = 64;
            l.Color = LevelPalette.Ink;
            l.Effect = UILabelEffect.Outline;
            l.EffectColor = Color.FromHex("#5a3212");
            l.Depth = 1;
        });
        button.SceneObject.AddComponent<UIButton>().onClick.Add(() =>
        {
            SoundController.instance?.PlayClickSound();
            if (ScenesManager.instance is { } scenes) scenes.EnterCurrentLocation();
            else Log.Error("Play: no ScenesManager is running; start the game from the start-up scene.");
        });
        return root;
    }

    private static string LocationText()
    {
        var current = WorldMapManager.instance?.currentLocation;
        return current == null ? "" : $"Location {current.globalNum}: {current.name}";
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = at;
        return o;
    }
}
