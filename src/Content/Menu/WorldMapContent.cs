using System.Numerics;
using Content.Scenes;
using Engine;

namespace Content.Menu;

/// <summary>
/// The world map of the main menu: a tilted camera on a container that travels along z, the pool of
/// chunk visuals (one pool per chunk name: a park, a harbour, an industrial quarter) and the location
/// buttons on them. A chunk visual runs along its local x (the map container turns it onto z).
/// </summary>
public static class WorldMapContent
{
    public const float ChunkSize = 19f;
    public const int ButtonsPerChunk = 5;
    /// <summary>Half the strip the camera shows, so a chunk leaves the slots only once it is out of sight.</summary>
    public const float FirstChunkOffset = -10f;
    public const float CameraTilt = 55f;
    public const float CameraSize = 7.6f;

    // Where the five buttons of a chunk sit: along the path and across it.
    private static readonly (float Along, float Across)[] ButtonPlaces =
        { (4f, -1.6f), (7.5f, 1.4f), (11f, -1.2f), (14.5f, 1.6f), (17.8f, -0.6f) };

    private static readonly Material Disabled = new(Color.FromHex("#5a606c"), "LocationLocked") { Outline = true };
    private static readonly Material Enabled = new(Color.FromHex("#3fa7d6"), "LocationOpen") { Outline = true };
    private static readonly Material Selected = new(Color.FromHex("#f29e4c"), "LocationSelected") { Outline = true };

    private static readonly (string Name, Func<SceneObject> Build)[] Chunks =
    {
        ("GreenCity1", () => Chunk("GreenCity1", Park)),
        ("GreenCity2", () => Chunk("GreenCity2", Harbour)),
        ("GreenCity3", () => Chunk("GreenCity3", Works)),
    };

    /// <summary>Builds the camera, the map and its controller into the scene; returns the controller.</summary>
    public static WorldMapController Build(World world, UICamera guiCamera)
    {
        var cameraContainer = new SceneObject("CameraContainer");
        var cameraObj = new SceneObject("Map Camera") { Tag = "MainCamera" };
        cameraObj.Transform.SetParent(cameraContainer.Transform, worldPositionStays: false);
        cameraObj.Transform.LocalRotation = MathUtil.FromEuler(CameraTilt, 0f, 0f);
        cameraObj.Transform.LocalPosition = -cameraObj.Transform.Forward * 30f;
        var camera = cameraObj.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = CameraSize;
            c.Background = Color.FromHex("#1b2433");
        });

        var map = new SceneObject("WorldMap");
        var container = new SceneObject("Chunks");
        container.Transform.SetParent(map.Transform, worldPositionStays: false);
        // Chunk visuals run along their x; turned so that x runs up the screen (world +z).
        container.Transform.LocalRotation = MathUtil.FromEuler(0f, -90f, 0f);
        // Land under the whole strip and before it, so the map never ends in the void below the first chunk.
        MainMenuScene.Shape(map, "Land", PrimitiveMesh.Box, Color.FromHex("#4d7339"), new Vector3(0f, -0.35f, 20f), new Vector3(16f, 0.2f, 120f), outline: false);
        var pool = map.AddComponent<PoolManager>();
        foreach (var (name, build) in Chunks)
            pool.records.Add(new PoolEntry { poolName = name, template = new Prefab(name, build), count = 1 });

        var controller = map.AddComponent<WorldMapController>(c =>
        {
            c.cameraContainerObj = cameraContainer;
            c.camera = camera;
            c.mapContainerObject = container;
            c.chunksPool = pool;
            c.chunkSize = ChunkSize;
            c.offsetForFirstVisibleChunk = FirstChunkOffset;
            c.scrollingMin = 6f;
            c.scrollingMax = 10f;
            c.guiCamera = guiCamera;
            c.buttonClip = Audio.GameSounds.Click;
            c.scrollingFadeCurve = AnimationCurve.Linear(0f, 0.35f, 1f, 0.35f);
        });
        world.Spawn(cameraContainer);
        world.Spawn(map);
        return controller;
    }

    /// <summary>The names the map's pool knows; every chunk of the world map document needs one.</summary>
    public static IEnumerable<string> ChunkNames => Chunks.Select(c => c.Name);

    private static SceneObject Chunk(string name, Action<SceneObject> decorate)
    {
        var chunk = new SceneObject(name);
        decorate(chunk);
        var buttons = new LevelButton[ButtonsPerChunk];
        for (int i = 0; i < ButtonsPerChunk; i++) buttons[i] = LevelButtonAt(chunk, i);
        // The path joins the buttons; it leaves and enters the chunk at its ends.
        var from = (Along: 0f, Across: 0f);
        foreach (var p in ButtonPlaces.Append((ChunkSize, 0f)))
        {
            PathPiece(chunk, from, p);
            from = p;
        }
        chunk.AddComponent<WorldMapChunk>(c => c.levelButtons = buttons);
        return chunk;
    }

    private static Vector3 At(float along, float across, float y = 0f) => new(along, y, -across);

    private static SceneObject Shape(SceneObject parent, string name, PrimitiveMesh mesh, Color color, Vector3 at, Vector3 scale, bool outline = true) =>
        MainMenuScene.Shape(parent, name, mesh, color, at, scale, outline);

    private static void PathPiece(SceneObject chunk, (float Along, float Across) a, (float Along, float Across) b)
    {
        var d = new Vector2(b.Along - a.Along, b.Across - a.Across);
        float len = d.Length();
        var mid = new Vector2(a.Along + b.Along, a.Across + b.Across) / 2f;
        var piece = Shape(chunk, "Path", PrimitiveMesh.Box, Color.FromHex("#d9c79a"), At(mid.X, mid.Y, 0.03f), new Vector3(len + 0.5f, 0.05f, 0.7f), outline: false);
        piece.Transform.LocalRotation = MathUtil.FromEuler(0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, 0f);
    }

    private static void Ground(SceneObject chunk, Color color) =>
        Shape(chunk, "Ground", PrimitiveMesh.Box, color, At(ChunkSize / 2f, 0f, -0.1f), new Vector3(ChunkSize, 0.2f, 14f), outline: false);

    private static void Tree(SceneObject chunk, float along, float across, float size = 1f)
    {
        Shape(chunk, "Trunk", PrimitiveMesh.Box, Color.FromHex("#6b4a2f"), At(along, across, 0.4f * size), new Vector3(0.25f, 0.8f, 0.25f) * size);
        Shape(chunk, "Crown", PrimitiveMesh.Box, Color.FromHex("#3f8f4a"), At(along, across, 1.1f * size), new Vector3(0.9f, 0.8f, 0.9f) * size)
            .Transform.LocalRotation = MathUtil.FromEuler(0f, 45f, 0f);
    }

    private static void House(SceneObject chunk, float along, float across, Color wall, Color roof, float w = 1.6f, float h = 1.2f)
    {
        Shape(chunk, "House", PrimitiveMesh.Box, wall, At(along, across, h / 2f), new Vector3(w, h, w * 0.8f));
        Shape(chunk, "Roof", PrimitiveMesh.Box, roof, At(along, across, h + 0.15f), new Vector3(w + 0.2f, 0.3f, w * 0.8f + 0.2f));
    }

    private static void Water(SceneObject chunk, float along, float across, float length, float width) =>
        Shape(chunk, "Water", PrimitiveMesh.Box, Color.FromHex("#2f7fb8"), At(along, across, 0.01f), new Vector3(length, 0.05f, width), outline: false);

    // A park: grass, trees along the path, a pond.
    private static void Park(SceneObject c)
    {
        Ground(c, Color.FromHex("#5f8a45"));
        Water(c, 11f, 3.6f, 4f, 2.2f);
        float[] along = { 1f, 4f, 7.5f, 10.5f, 14.5f, 17.5f };
        for (int i = 0; i < along.Length; i++)
        {
            Tree(c, along[i], i % 2 == 0 ? 3.8f : -3.9f, 1f + 0.15f * (i % 3));
            Tree(c, along[i] + 1.4f, i % 2 == 0 ? -4.2f : 4.4f, 0.8f);
        }
        House(c, 4.5f, -4.2f, Color.FromHex("#e6d3b3"), Color.FromHex("#b44b3a"));
    }

    // A harbour: a quay of houses on one side, water on the other.
    private static void Harbour(SceneObject c)
    {
        Ground(c, Color.FromHex("#8c8f86"));
        Water(c, ChunkSize / 2f, 5f, ChunkSize, 4f);
        Shape(c, "Quay", PrimitiveMesh.Box, Color.FromHex("#6d6f6a"), At(ChunkSize / 2f, 2.9f, 0.08f), new Vector3(ChunkSize, 0.16f, 0.35f), outline: false);
        Color[] walls = { Color.FromHex("#d8b26e"), Color.FromHex("#c7d1d8"), Color.FromHex("#d98c6a") };
        for (int i = 0; i < 6; i++) House(c, 1.5f + i * 3.1f, -4.3f, walls[i % 3], Color.FromHex("#4b5563"), 1.8f, 1f + 0.3f * (i % 2));
        for (int i = 0; i < 3; i++)
            Shape(c, "Boat", PrimitiveMesh.Box, Color.FromHex("#efe9dc"), At(3f + i * 6f, 4.6f + (i % 2) * 0.8f, 0.2f), new Vector3(1.6f, 0.35f, 0.6f));
    }

    // An industrial quarter: concrete, sheds, chimneys and a rail line.
    private static void Works(SceneObject c)
    {
        Ground(c, Color.FromHex("#6f6a63"));
        for (int i = 0; i < 10; i++)
            Shape(c, "Sleeper", PrimitiveMesh.Box, Color.FromHex("#4a3b2c"), At(1f + i * 1.9f, 3.8f, 0.04f), new Vector3(0.3f, 0.06f, 1.3f), outline: false);
        Shape(c, "Rail", PrimitiveMesh.Box, Color.FromHex("#a3a9b2"), At(ChunkSize / 2f, 3.5f, 0.09f), new Vector3(ChunkSize, 0.06f, 0.08f), outline: false);
        Shape(c, "Rail", PrimitiveMesh.Box, Color.FromHex("#a3a9b2"), At(ChunkSize / 2f, 4.1f, 0.09f), new Vector3(ChunkSize, 0.06f, 0.08f), outline: false);
        for (int i = 0; i < 3; i++)
        {
            House(c, 3f + i * 6f, -4.2f, Color.FromHex("#8a9099"), Color.FromHex("#5d6470"), 2.4f, 1.4f);
            Shape(c, "Chimney", PrimitiveMesh.Box, Color.FromHex("#9b4a3a"), At(4.2f + i * 6f, -3.8f, 1.6f), new Vector3(0.4f, 3.2f, 0.4f));
        }
        Tree(c, 9.5f, 4.8f, 0.8f);
    }

    private static LevelButton LevelButtonAt(SceneObject chunk, int index)
    {
        var (along, across) = ButtonPlaces[index];
        var obj = new SceneObject("LevelButton" + (index + 1));
        obj.Transform.SetParent(chunk.Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = At(along, across, 0f);
        var disc = Shape(obj, "Base", PrimitiveMesh.Cylinder, Enabled.Color, new Vector3(0f, 0.15f, 0f), new Vector3(1.7f, 0.3f, 1.7f));
        var renderer = disc.GetComponent<MeshRenderer>()!;
        obj.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2f, 1.2f, 2f); b.Center = new Vector3(0f, 0.5f, 0f); b.IsTrigger = true; });

        var number = new SceneObject("Number");
        number.Transform.SetParent(obj.Transform, worldPositionStays: false);
        number.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        var text = number.AddComponent<TextMesh>(t => { t.CharacterSize = 0.9f; t.Color = Color.White; });

        var padlock = new SceneObject("Lock");
        padlock.Transform.SetParent(obj.Transform, worldPositionStays: false);
        Shape(padlock, "Body", PrimitiveMesh.Box, Color.FromHex("#c8ced8"), new Vector3(0f, 0.6f, 0f), new Vector3(0.7f, 0.55f, 0.3f));
        Shape(padlock, "Shackle", PrimitiveMesh.Box, Color.FromHex("#8d98a7"), new Vector3(0f, 1f, 0f), new Vector3(0.45f, 0.35f, 0.12f));

        var stars = new SceneObject("Stars");
        stars.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var starObjs = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Turned boxes read as small gold diamonds in a row above the button (across the screen is local z).
            var s = Shape(stars, "Star" + (i + 1), PrimitiveMesh.Box, Color.FromHex("#f5c542"), new Vector3(0.8f, 0.9f + (i == 1 ? 0.2f : 0f), (i - 1) * 0.6f), new Vector3(0.32f, 0.32f, 0.32f));
            s.Transform.LocalRotation = MathUtil.FromEuler(0f, 45f, 45f);
            starObjs[i] = s;
        }

        // The selected location's glow: a gold rim under the button and a turning marker above it, both
        // solid (flat shapes would be drawn under the ground), with a few sparks.
        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(obj.Transform, worldPositionStays: false);
        Shape(glow, "Rim", PrimitiveMesh.Cylinder, Color.FromHex("#ffd27a"), new Vector3(0f, 0.08f, 0f), new Vector3(2.3f, 0.16f, 2.3f), outline: false);
        var marker = Shape(glow, "Marker", PrimitiveMesh.Box, Color.FromHex("#ffd27a"), new Vector3(0f, 1.9f, 0f), new Vector3(0.45f, 0.45f, 0.45f));
        marker.Transform.LocalRotation = MathUtil.FromEuler(45f, 0f, 45f);
        marker.AddComponent<Spin>(s => s.DegreesPerSecond = 90f);
        marker.AddComponent<Bob>(b => b.Height = 0.2f);
        var particles = glow.AddComponent<ParticleSystem>(p =>
        {
            p.Shape = EmitShape.Sphere;
            p.ShapeRadius = 1f;
            p.EmissionRate = 14f;
            p.StartLifetime = 0.9f;
            p.StartSpeed = 0.6f;
            p.StartSize = 0.18f;
            p.StartColor = Color.FromHex("#ffe08a");
            p.EndColor = new Color(1f, 0.9f, 0.5f, 0f);
            p.GravityModifier = -0.3f;
            p.WorldSpace = false;
        });

        var pivot = new SceneObject("PlayPivot");
        pivot.Transform.SetParent(obj.Transform, worldPositionStays: false);
        // Below the button on screen, where the play button goes.
        pivot.Transform.LocalPosition = new Vector3(-2.2f, 0f, 0f);

        return obj.AddComponent<LevelButton>(b =>
        {
            b.renderer = renderer;
            b.textIdx = text;
            b.lockObject = padlock;
            b.starsContainer = stars;
            b.starsObjects = starObjs;
            b.choosedParticleSystem = particles;
            b.disabledMateral = Disabled;
            b.enabledMaterial = Enabled;
            b.selectedMaterial = Selected;
            b.buttonPivot = pivot.Transform;
        });
    }
}
