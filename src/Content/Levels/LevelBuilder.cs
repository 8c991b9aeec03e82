using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>
/// Turns a <see cref="LevelLayout"/> into a level scene: the game controller with the level pool, and
/// a world object holding the floor (walkable, on "Default"), walls and pillars, the spawn point,
/// the exit door with its trigger and the practice targets. The world object carries the
/// <see cref="WorldController"/>, so the depth stretch applies to everything in the level.
/// </summary>
public static class LevelBuilder
{
    public const float WallHeight = 1.6f;

    public static void Build(World world, LevelLayout layout, int chunk = 0, string? boss = null)
    {
        var look = LevelPalette.ForChunk(chunk);
        var game = new SceneObject("GameController");
        var pool = game.AddComponent<PoolManager>(p =>
        {
            p.records.AddRange(Content.Player.LevelPoolContent.Entries());
            p.records.AddRange(Content.Mobs.MobPoolContent.Entries());
        });
        game.AddComponent<GameController>(g => g.poolManager = pool);
        game.AddComponent<DotController>();
        // First, so that the level's camera exists when the world object measures its stretch.
        world.Spawn(game);

        var root = new SceneObject($"World {layout.Name}");
        var wc = root.AddComponent<WorldController>();
        AddFloor(root, layout, SightPalette.Floor(look));
        AddWalls(root, layout, look.Wall);
        AddProps(root, layout, look);

        var spawn = new SceneObject("PlayerSpawnPoint");
        spawn.Transform.SetParent(root.Transform, worldPositionStays: false);
        spawn.Transform.LocalPosition = layout.CellCentre(layout.SpawnCell.Col, layout.SpawnCell.Row);
        wc.playerSpawnPoint = spawn.Transform;

        if (layout.ExitRun is { } exit) ExitDoor.Add(root, layout, exit, wc);
        foreach (var (at, heavy) in layout.Targets)
            PracticeTargetContent.Add(root, layout.CellCentre(at.Col, at.Row), heavy);
        var zones = LevelMobs.Add(root, layout);
        LevelGates.Add(root, layout, zones);
        if (boss != null) LevelBosses.Add(root, layout, boss);
        Audio.SoundContent.AddMusic(root, Audio.GameSounds.LevelMusic);
        TutorialContent.AddMarks(root, spawn.Transform);
        Content.Arena.ArenaContent.Add(world, root, layout);

        if (CameraBounds(layout) is { } authored) wc.horizontalBounds = authored;
        else wc.levelExtent = LevelExtent(layout);
        world.Spawn(root);
    }

    /// <summary>An authored view as the camera's look-point clamp, in stretched world units and with the camera's offset; null without one.</summary>
    public static float[]? CameraBounds(LevelLayout layout)
    {
        if (layout.View is not { } view) return null;
        float s = PlayerCameraContent.DepthScale;
        var offset = PlayerCameraContent.Offset;
        return new[] { view[0] + offset.X, view[1] + offset.X, view[2] * s + offset.Z, view[3] * s + offset.Z };
    }

    /// <summary>
    /// What the picture may show of the level: the box round its walls and floor, in the level's own
    /// units, its far side raised by the far wall's top, which the tilted camera sees beyond the wall's foot.
    /// </summary>
    public static float[] LevelExtent(LevelLayout layout)
    {
        int c0 = layout.Width, c1 = -1, r0 = layout.Height, r1 = -1;
        for (int r = 0; r < layout.Height; r++)
            for (int c = 0; c < layout.Width; c++)
            {
                if (layout[c, r] == LevelLayout.Void) continue;
                c0 = Math.Min(c0, c); c1 = Math.Max(c1, c);
                r0 = Math.Min(r0, r); r1 = Math.Max(r1, r);
            }
        if (c1 < 0) return new[] { 0f, 0f, 0f, 0f };
        float half = layout.CellSize * 0.5f;
        var farCorner = layout.CellCentre(c1, r0);
        var nearCorner = layout.CellCentre(c0, r1);
        float wallTop = WallHeight / MathF.Tan(PlayerCameraContent.Tilt * MathUtil.Deg2Rad) / PlayerCameraContent.DepthScale;
        return new[] { nearCorner.X - half, farCorner.X + half, nearCorner.Z - half, farCorner.Z + half + wallTop };
    }

    private static void AddFloor(SceneObject root, LevelLayout layout, Color colour)
    {
        var look = new Material(colour, "Floor") { Outline = false };
        var floors = new SceneObject("Floor");
        floors.Transform.SetParent(root.Transform, worldPositionStays: false);
        foreach (var (first, last, top, bottom) in Rectangles(layout, LevelLayout.HasFloor))
        {
            var piece = Block(floors, "FloorPiece", layout, first, last, top, bottom, -0.5f, 1f, look);
            // Seen as its flat top: flat shapes (shadows, markers, blast flashes) lie on it, while a solid
            // floor would be drawn after them and cover them.
            var floorTop = piece.GetComponent<MeshRenderer>()!;
            floorTop.Mesh = PrimitiveMesh.Plane;
            floorTop.MeshScale = floorTop.MeshScale with { Y = 1f };
            floorTop.MeshOffset = new Vector3(0f, 0.5f, 0f);
            piece.AddComponent<NavMeshSurface>();
        }
    }

    private static void AddWalls(SceneObject root, LevelLayout layout, Color colour)
    {
        var look = new Material(colour, "Wall");
        var walls = new SceneObject("Walls");
        walls.Transform.SetParent(root.Transform, worldPositionStays: false);
        foreach (var (first, last, top, bottom) in Rectangles(layout, c => c == LevelLayout.Wall))
            Block(walls, "Wall", layout, first, last, top, bottom, WallHeight * 0.5f, WallHeight, look);
    }

    /// <summary>Pillars (round) and crates (square, lower, so the hero is seen over them): both cover from shots.</summary>
    private static void AddProps(SceneObject root, LevelLayout layout, ChunkLook look)
    {
        var pillarLook = new Material(look.Pillar, "Pillar");
        var crateLook = new Material(look.Crate, "Crate");
        for (int r = 0; r < layout.Height; r++)
            for (int c = 0; c < layout.Width; c++)
            {
                char cell = layout[c, r];
                if (cell is not (LevelLayout.Pillar or LevelLayout.Crate)) continue;
                bool pillar = cell == LevelLayout.Pillar;
                float d = layout.CellSize * (pillar ? 0.7f : 0.86f);
                float h = pillar ? WallHeight : WallHeight * 0.75f;
                var prop = new SceneObject(pillar ? "Pillar" : "Crate") { Layer = Layers.Default };
                prop.Transform.SetParent(root.Transform, worldPositionStays: false);
                prop.Transform.LocalPosition = layout.CellCentre(c, r) + new Vector3(0f, h * 0.5f, 0f);
                prop.AddComponent<BoxCollider>(b => b.Size = new Vector3(d, h, d));
                prop.AddComponent<MeshRenderer>(m =>
                {
                    m.Mesh = pillar ? PrimitiveMesh.Cylinder : PrimitiveMesh.Box;
                    m.MeshScale = new Vector3(d, h, d);
                    m.Material = pillar ? pillarLook : crateLook;
                });
            }
    }

    private static SceneObject Block(SceneObject parent, string name, LevelLayout layout, int first, int last, int top, int bottom,
        float centreY, float height, Material look)
    {
        var a = layout.CellCentre(first, top);
        var b = layout.CellCentre(last, bottom);
        var size = new Vector3((last - first + 1) * layout.CellSize, height, (bottom - top + 1) * layout.CellSize);
        var o = new SceneObject(name) { Layer = Layers.Default };
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = new Vector3((a.X + b.X) * 0.5f, centreY, (a.Z + b.Z) * 0.5f);
        o.AddComponent<BoxCollider>(c => c.Size = size);
        o.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Box; m.MeshScale = size; m.Material = look; });
        return o;
    }

    /// <summary>
    /// Cells that pass <paramref name="take"/>, merged into few rectangles (row runs, grown downward
    /// while the rows below have the same run), so a level stays at a few dozen primitives.
    /// </summary>
    internal static List<(int First, int Last, int Top, int Bottom)> Rectangles(LevelLayout layout, Func<char, bool> take)
    {
        var done = new List<(int First, int Last, int Top, int Bottom)>();
        var open = new List<(int First, int Last, int Top, int Bottom)>();
        for (int r = 0; r < layout.Height; r++)
        {
            var runs = new List<(int, int)>();
            for (int c = 0; c < layout.Width; c++)
            {
                if (!take(layout[c, r])) continue;
                int start = c;
                while (c + 1 < layout.Width && take(layout[c + 1, r])) c++;
                runs.Add((start, c));
            }
            var next = new List<(int First, int Last, int Top, int Bottom)>();
            foreach (var (first, last) in runs)
            {
                int k = open.FindIndex(o => o.First == first && o.Last == last);
                if (k >= 0) { next.Add(open[k] with { Bottom = r }); open.RemoveAt(k); }
                else next.Add((first, last, r, r));
            }
            done.AddRange(open);
            open = next;
        }
        done.AddRange(open);
        return done;
    }
}
