using System.Numerics;
using Engine;

namespace Content.Scenes;

/// <summary>
/// The main menu: the world map strip with its location buttons, and the menu's interface over it
/// (coins, settings, play, the hero picker, the armory and the arena).
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenuScene";

    /// <summary>Tilt of the game camera from the horizontal, in degrees.</summary>
    public const float CameraTilt = 55f;

    public static void Build(World world)
    {
        // Back from the arena, Play goes on with the campaign's location.
        ScenesManager.instance?.RestoreCampaignLocation();
        Menu.MainMenuContent.Build(world);
        world.Spawn(Audio.SoundContent.AddMusic(null, Audio.GameSounds.MenuMusic));
    }

    /// <summary>The game's camera: orthographic, tilted down towards +Z, centred on <paramref name="lookAt"/>.</summary>
    internal static SceneObject MakeCamera(Vector3 lookAt, float orthographicSize)
    {
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        obj.Transform.Rotation = MathUtil.FromEuler(CameraTilt, 0f, 0f);
        obj.Transform.Position = lookAt - obj.Transform.Forward * 30f;
        obj.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = orthographicSize;
            c.Background = Palette.Night;
        });
        return obj;
    }

    internal static SceneObject Shape(SceneObject parent, string name, PrimitiveMesh mesh, Engine.Color color, Vector3 at, Vector3 scale,
        bool outline = true, bool unlit = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Engine.Material(color, name) { Outline = outline, Unlit = unlit };
        });
        return obj;
    }
}

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spin : Component, IUpdate
{
    public float DegreesPerSecond { get; set; } = 45f;
    public void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}

/// <summary>Bobs its object up and down a little, so a still menu still looks alive.</summary>
public sealed class Bob : Component, IUpdate
{
    private float _baseY = float.NaN;
    public float Height { get; set; } = 0.12f;
    public void Update()
    {
        if (float.IsNaN(_baseY)) _baseY = Transform.LocalPosition.Y;
        Transform.LocalPosition = Transform.LocalPosition with { Y = _baseY + Height * MathF.Sin(Time.GameTime * 2.5f) };
    }
}
