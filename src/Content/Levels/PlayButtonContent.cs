using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>The main menu's way into the game: a big "Play" button for the current location (its name above it) and an "Arena" button beside it.</summary>
public static class PlayButtonContent
{
    public static SceneObject Build()
    {
        // Back from the arena, Play goes on with the campaign's location.
        ScenesManager.instance?.RestoreCampaignLocation();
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

        Button(root, "PlayButton", "Play", new Vector3(-100, -450, 0), new Vector2(380, 130), 64, LevelPalette.Warm, "#5a3212").onClick.Add(() =>
        {
            SoundController.instance?.PlayClickSound();
            if (ScenesManager.instance is { } scenes) scenes.EnterCurrentLocation();
            else Log.Error("Play: no ScenesManager is running; start the game from the start-up scene.");
        });
        Button(root, "ArenaButton", "Arena", new Vector3(210, -450, 0), new Vector2(210, 110), 44, LevelPalette.Accent, "#0e3a52").onClick.Add(EnterArena);
        return root;
    }

    private static UIButton Button(SceneObject root, string name, string caption, Vector3 at, Vector2 size, float fontSize, Color color, string captionEdge)
    {
        var button = Child(root, name, at).AddComponent<UISprite>(s =>
        {
            s.Width = size.X;
            s.Height = size.Y;
            s.Roundness = 0.5f;
            s.Color = color;
            s.BorderWidth = 5;
            s.BorderColor = LevelPalette.Ink;
        });
        Child(button.SceneObject, "Caption", Vector3.Zero).AddComponent<UILabel>(l =>
        {
            l.Text = caption;
            l.FontSize = fontSize;
            l.Color = LevelPalette.Ink;
            l.Effect = UILabelEffect.Outline;
            l.EffectColor = Color.FromHex(captionEdge);
            l.Depth = 1;
        });
        return button.SceneObject.AddComponent<UIButton>();
    }

    /// <summary>Enters the world map's arena location (the one whose level is the arena), beside the campaign.</summary>
    public static void EnterArena()
    {
        SoundController.instance?.PlayClickSound();
        var scenes = ScenesManager.instance;
        if (scenes == null)
        {
            Log.Error("Arena: no ScenesManager is running; start the game from the start-up scene.");
            return;
        }
        var arena = ArenaLocation();
        if (arena == null)
        {
            Log.Error($"Arena: the world map has no location with the level '{Names.LevelNames.Arena}'; add one to the world map document.");
            return;
        }
        scenes.EnterLocation(arena);
    }

    private static LocationConfiguration? ArenaLocation()
    {
        var map = WorldMapManager.instance;
        if (map == null) return null;
        foreach (var chunk in map.chunks)
            foreach (var location in chunk.locations)
                if (location.levelNames.Contains(Names.LevelNames.Arena)) return location;
        return null;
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
