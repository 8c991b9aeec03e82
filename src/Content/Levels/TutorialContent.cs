using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>
/// The first location's hints and the objects they point at. The hints live in the in-level interface
/// (switched off; the tutorial controller shows the one of its level); the marks are placed by what a
/// level holds, not by fixed places: "target1", "target2" and "target4" at the hero's spawn (the walk,
/// the shooting and the cover are learnt where the hero stands; a dummy would be shot down before its
/// hint showed), "target3" over the exit door.
/// </summary>
internal static class TutorialContent
{
    public const string WalkHint = "Hold the mouse button and drag to walk,\nor use {walk}. Let go, and you aim\nand shoot on your own.";
    public const string ShootHint = "Stand still and you aim and shoot at the\nnearest dummy you can see. Too far? Walk closer.";
    public const string ExitHint = "When every dummy is down the exit opens:\nwalk into it";
    public const string CoverHint = "Walls and crates stop shots, yours and theirs.\nWalk round the wall until you see the dummies.";

    private const float BoxWidth = 640f, BoxHeight = 150f, PointerHeight = 36f;

    private static readonly Color Box = Color.FromHex("#fff4c2");
    private static readonly Color Text = Color.FromHex("#1b1b22");

    /// <summary>The four hints and the controller, under the interface's root.</summary>
    public static void AddHints(SceneObject root, UICamera uiCamera)
    {
        var hints = new SceneObject("Tutorial");
        hints.Transform.SetParent(root.Transform, worldPositionStays: false);
        hints.AddComponent<UIPanel>(p => p.Depth = 20);
        // The hero starts low on the screen with the exit ahead: the hints at the spawn sit over it,
        // the exit's under it.
        var walk = Hint(hints, "Step1", WalkHint, above: 150f);
        var shoot = Hint(hints, "Step2", ShootHint, above: 150f);
        var exit = Hint(hints, "Step3", ExitHint, above: -150f);
        var cover = Hint(hints, "Step4", CoverHint, above: 150f);
        hints.AddComponent<TutorialController>(t =>
        {
            t.step1 = walk;
            t.step2 = shoot;
            t.step3 = exit;
            t.step4 = cover;
            t.uiCamera = uiCamera;
        });
    }

    /// <summary>
    /// A speech box with a pointer toward its anchor: <paramref name="above"/> interface units over the
    /// mark (below it when negative), so the box never covers what it points at.
    /// </summary>
    private static SceneObject Hint(SceneObject parent, string name, string text, float above)
    {
        float near = MathF.Abs(above) - BoxHeight * 0.5f - PointerHeight;
        float far = MathF.Abs(above) + BoxHeight * 0.5f;
        var hint = new SceneObject(name);
        hint.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var box = new SceneObject("Box");
        box.Transform.SetParent(hint.Transform, worldPositionStays: false);
        box.Transform.LocalPosition = new Vector3(0f, above, 0f);
        box.AddComponent<UISprite>(s => { s.Width = BoxWidth; s.Height = BoxHeight; s.Color = Box; s.Roundness = 0.35f; s.Depth = 1; });
        var label = new SceneObject("Text");
        label.Transform.SetParent(box.Transform, worldPositionStays: false);
        label.AddComponent<UILabel>(l =>
        {
            l.Text = text;
            l.FontSize = 28;
            l.Color = Text;
            l.Alignment = UITextAlignment.Center;
            l.Depth = 2;
        });
        label.AddComponent<ControlHintText>(c => { c.template = text; c.label = label.GetComponent<UILabel>(); });
        var pointer = new SceneObject("Pointer");
        pointer.Transform.SetParent(hint.Transform, worldPositionStays: false);
        float tip = above > 0f ? above - (BoxHeight + PointerHeight) * 0.5f : above + (BoxHeight + PointerHeight) * 0.5f;
        pointer.Transform.LocalPosition = new Vector3(0f, tip, 0f);
        pointer.AddComponent<UISprite>(s =>
        {
            s.Width = 44; s.Height = PointerHeight; s.Color = Box; s.Depth = 1;
            s.Shape = above > 0f ? UISpriteShape.TriangleDown : UISpriteShape.TriangleUp;
        });
        hint.AddComponent<TutorialHint>(h =>
        {
            h.box = box.Transform;
            h.boxPlace = box.Transform.LocalPosition;
            h.pointer = pointer;
            h.extent = above > 0f
                ? new Rect(-BoxWidth * 0.5f, near, BoxWidth, far - near)
                : new Rect(-BoxWidth * 0.5f, -far, BoxWidth, far - near);
        });
        hint.SetActive(false);
        return hint;
    }

    /// <summary>Marks the level's spawn and its exit for the hints.</summary>
    public static void AddMarks(SceneObject world, Transform spawn)
    {
        Mark(spawn, "target1", 1.6f);
        Mark(spawn, "target2", 1.6f);
        Mark(spawn, "target4", 1.6f);
        if (world.Transform.Find("ExitDoor") is { } door) Mark(door, "target3", 0.2f);
    }

    private static void Mark(Transform parent, string name, float height)
    {
        var mark = new SceneObject(name);
        mark.Transform.SetParent(parent, worldPositionStays: false);
        mark.Transform.LocalPosition = new Vector3(0f, height, 0f);
    }
}
