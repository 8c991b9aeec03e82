using System.Numerics;
using Engine;

namespace Content.Scenes;

/// <summary>
/// A first main menu: the title over a small lit yard with a hero, a few foes and their markers,
/// seen through the game's tilted orthographic camera. The real menu replaces its body later.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenuScene";

    /// <summary>Tilt of the game camera from the horizontal, in degrees.</summary>
    public const float CameraTilt = 55f;

    public static void Build(World world)
    {
        world.Spawn(MakeCamera(new Vector3(0f, 0f, 1.5f), 7.5f));

        var yard = new SceneObject("Yard");
        Shape(yard, "Floor", PrimitiveMesh.Plane, Palette.Floor, new Vector3(0, 0, 0), new Vector3(12, 1, 34), outline: false);
        Shape(yard, "Wall Left", PrimitiveMesh.Box, Palette.Wall, new Vector3(-3.4f, 0.5f, 0.5f), new Vector3(0.8f, 1f, 4f));
        Shape(yard, "Wall Right", PrimitiveMesh.Box, Palette.Wall, new Vector3(3f, 0.5f, -3.5f), new Vector3(1.6f, 1f, 0.8f));
        Shape(yard, "Pillar", PrimitiveMesh.Cylinder, Palette.Wall, new Vector3(2.5f, 0.75f, 5f), new Vector3(1f, 1.5f, 1f));

        var hero = Shape(yard, "Hero", PrimitiveMesh.Capsule, Palette.Friend, new Vector3(0f, 0.6f, -2.5f), new Vector3(0.6f, 0.6f, 0.6f));
        Shape(yard, "Hero Shadow", PrimitiveMesh.Disc, Palette.Shadow, new Vector3(0f, 0.02f, -2.5f), new Vector3(1f, 1f, 1f), outline: false, unlit: true);
        var ring = Shape(yard, "Hero Ring", PrimitiveMesh.Ring, Palette.Friend, new Vector3(0f, 0.03f, -2.5f), new Vector3(1.6f, 1f, 1.6f), outline: false, unlit: true);
        ring.GetComponent<MeshRenderer>()!.Material.SetFloat("_Inner", 0.82f);
        hero.AddComponent<Bob>();

        var foes = new[] { new Vector3(-2.5f, 0.5f, 3f), new Vector3(1f, 0.5f, 2.5f), new Vector3(-0.5f, 0.5f, 6f) };
        foreach (var at in foes)
        {
            var foe = Shape(yard, "Foe", PrimitiveMesh.Box, Palette.Foe, at, new Vector3(0.9f, 0.9f, 0.9f));
            foe.AddComponent<Spin>(s => s.DegreesPerSecond = 40f + at.X * 10f);
            Shape(yard, "Foe Shadow", PrimitiveMesh.Disc, Palette.Shadow, at with { Y = 0.02f }, new Vector3(1.3f, 1f, 1.3f), outline: false, unlit: true);
        }
        Shape(yard, "Bomb", PrimitiveMesh.Sphere, Palette.Danger, new Vector3(2.5f, 0.35f, 1f), new Vector3(0.7f, 0.7f, 0.7f));
        world.Spawn(yard);

        var title = new SceneObject("Title");
        title.AddComponent<ScreenText>(t => { t.Text = Palette.Title; t.Size = 88f; t.FromTop = 0.12f; t.Color = Palette.TitleColor; });
        title.AddComponent<ScreenText>(t => { t.Text = "a top-down arcade shooter"; t.Size = 26f; t.FromTop = 0.19f; t.Color = Engine.Color.FromBytes(200, 210, 225); });
#if DEBUG
        title.AddComponent<ScreenText>(t => { t.Text = "F1: debug scenes"; t.Size = 20f; t.FromTop = 0.96f; t.Color = Engine.Color.FromBytes(150, 160, 175); });
#endif
        world.Spawn(title);
        world.Spawn(Levels.PlayButtonContent.Build());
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
