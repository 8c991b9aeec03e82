/*
 * Builds three test scenes for judging the renderer by eye: one for axis directions, one for the
 * set of meshes, one for load. Each method spawns a camera first, then hangs its shapes under one
 * root object and spawns that root when it is complete. The shapes come from MainMenuScene.Shape,
 * and the last two scenes use the game's tilted camera through MakeCamera.
 */
using System.Numerics;
using Content.Debug;
using Engine;

namespace Content.Scenes;

/// <summary>Debug scenes of the drawing backend: axes and orientation, every primitive, a crowd of boxes.</summary>
internal static class DebugDrawScenes
{
    [DebugScene("Axes", "Looking straight down with up = +Z: red +X must point right, blue +Z up the screen")]
    private static void BuildAxes(World world)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 20, 0);
        // Up is given as +Z because the view runs along -Y, and an up vector parallel to the view
        // would leave the roll undefined.
        cam.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 6f; c.Background = Palette.Night; });
        world.Spawn(cam);

        // Only the positive arms are drawn, so a mirrored axis shows as a bar on the wrong side.
        var root = new SceneObject("Axes");
        MainMenuScene.Shape(root, "Origin", PrimitiveMesh.Sphere, Engine.Color.White, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f));
        MainMenuScene.Shape(root, "+X", PrimitiveMesh.Box, Engine.Color.Red, new Vector3(1.4f, 0, 0), new Vector3(2f, 0.4f, 0.4f));
        MainMenuScene.Shape(root, "+Z", PrimitiveMesh.Box, Engine.Color.Blue, new Vector3(0, 0, 1.4f), new Vector3(0.4f, 0.4f, 2f));
        MainMenuScene.Shape(root, "+X tip", PrimitiveMesh.Sphere, Engine.Color.Red, new Vector3(2.8f, 0, 0), new Vector3(0.7f, 0.7f, 0.7f));
        MainMenuScene.Shape(root, "+Z tip", PrimitiveMesh.Sphere, Engine.Color.Blue, new Vector3(0, 0, 2.8f), new Vector3(0.7f, 0.7f, 0.7f));
        world.Spawn(root);

        var labels = new SceneObject("Labels");
        labels.AddComponent<ScreenText>(t => { t.Text = "+X right (red), +Z up (blue)"; t.Size = 28f; t.FromTop = 0.06f; });
        world.Spawn(labels);
    }

    [DebugScene("Primitives", "Every primitive mesh, lit and outlined, under the tilted game camera")]
    private static void BuildPrimitives(World world)
    {
        world.Spawn(MainMenuScene.MakeCamera(new Vector3(0, 0, 0), 6f));
        var root = new SceneObject("Primitives");
        MainMenuScene.Shape(root, "Floor", PrimitiveMesh.Plane, Palette.Floor, Vector3.Zero, new Vector3(12, 1, 24), outline: false);
        // Read from the enum, so a mesh added there appears here with no edit.
        var kinds = Enum.GetValues<PrimitiveMesh>();
        for (int i = 0; i < kinds.Length; i++)
        {
            // Two columns at x = -2 and 2, with rows 3 apart going down from z = 4.5: i = 5 gives
            // (2, 0.6, -1.5).
            var at = new Vector3((i % 2) * 4f - 2f, 0.6f, 4.5f - (i / 2) * 3f);
            // Flat meshes lie at 0.05, just clear of the floor's plane, and don't spin.
            bool flat = kinds[i] is PrimitiveMesh.Plane or PrimitiveMesh.Disc or PrimitiveMesh.Ring;
            var obj = MainMenuScene.Shape(root, kinds[i].ToString(), kinds[i], i % 2 == 0 ? Palette.Friend : Palette.Foe,
                flat ? at with { Y = 0.05f } : at, kinds[i] == PrimitiveMesh.Capsule ? new Vector3(1, 0.6f, 1) : new Vector3(1.5f, 1.2f, 1.5f));
            if (!flat) obj.AddComponent<Spin>();
        }
        world.Spawn(root);
    }

    [DebugScene("Crowd", "200 outlined boxes, for the drawing cost of a busy level")]
    private static void BuildCrowd(World world)
    {
        world.Spawn(MainMenuScene.MakeCamera(new Vector3(0, 0, 0), 9f));
        var root = new SceneObject("Crowd");
        MainMenuScene.Shape(root, "Floor", PrimitiveMesh.Plane, Palette.Floor, Vector3.Zero, new Vector3(14, 1, 24), outline: false);
        for (int i = 0; i < 200; i++)
        {
            // Ten columns by twenty rows, centred on x: -5.85 for column 0, 5.85 for column 9. Y
            // is half the box size, so the boxes rest on the floor.
            var at = new Vector3((i % 10) * 1.3f - 5.85f, 0.35f, (i / 10) * 1.1f - 10.5f);
            // Shape makes a new material for each box, so the 200 share none.
            var box = MainMenuScene.Shape(root, "Box", PrimitiveMesh.Box, i % 3 == 0 ? Palette.Foe : Palette.Wall, at, new Vector3(0.7f, 0.7f, 0.7f));
            box.AddComponent<Spin>(s => s.DegreesPerSecond = 30f + i % 7 * 10f);
        }
        world.Spawn(root);
    }
}
