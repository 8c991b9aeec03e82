using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>
/// The exit: a gold door panel whose animator's "Open" slides it down into the floor (and then hides
/// it), a collider that blocks the doorway until the level is cleared, and the
/// <see cref="NextLevelTrigger"/>. The trigger carries the open exit's look, a glowing pad with an
/// arrow out, so what the player sees as the exit is exactly what takes the hero out. The pad reaches
/// a cell into the room: a hero coming at an angle touches it before the doorway's corners can catch it.
/// </summary>
internal static class ExitDoor
{
    public const string ClosedState = "Closed";
    public const string OpenState = "Opening";
    public const float OpenSeconds = 0.6f;
    /// <summary>How far the open exit's pad (and trigger) reaches into the room in front of the doorway, in cells.</summary>
    public const float PadCellsIntoRoom = 1f;

    private static readonly AnimatorController s_controller = MakeController();

    public static void Add(SceneObject root, LevelLayout layout, (int Row, int FirstCol, int LastCol) exit, WorldController wc)
    {
        var a = layout.CellCentre(exit.FirstCol, exit.Row);
        var b = layout.CellCentre(exit.LastCol, exit.Row);
        var centre = (a + b) * 0.5f;
        float width = (exit.LastCol - exit.FirstCol + 1) * layout.CellSize;
        float h = LevelBuilder.WallHeight;

        var door = new SceneObject("ExitDoor");
        door.Transform.SetParent(root.Transform, worldPositionStays: false);
        door.Transform.LocalPosition = centre;

        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(door.Transform, worldPositionStays: false);
        panel.Transform.LocalPosition = new Vector3(0f, h * 0.5f, 0f);
        panel.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = PrimitiveMesh.Box;
            m.MeshScale = new Vector3(width, h, layout.CellSize * 0.35f);
            m.Material = new Material(LevelPalette.Door, "ExitDoor");
        });
        var animator = door.AddComponent<Animator>(an => an.Controller = s_controller);
        wc.doorOpenAudio = Audio.SoundContent.AddDoorAudio(door);
        door.AddComponent<DoorSlide>(s => { s.panel = panel.Transform; s.closedY = h * 0.5f; s.openY = -h * 0.5f - 0.05f; });

        var blocker = new SceneObject("DoorCollider") { Layer = Layers.Default };
        blocker.Transform.SetParent(door.Transform, worldPositionStays: false);
        blocker.Transform.LocalPosition = new Vector3(0f, h * 0.5f, 0f);
        blocker.AddComponent<BoxCollider>(c => c.Size = new Vector3(width, h, layout.CellSize));

        float depth = (1f + PadCellsIntoRoom) * layout.CellSize;
        var trigger = new SceneObject("NextLevelTrigger");
        trigger.Transform.SetParent(door.Transform, worldPositionStays: false);
        // The room is toward -Z (the exit row is the far end): the footprint runs from the doorway's
        // back edge into the room.
        trigger.Transform.LocalPosition = new Vector3(0f, 1f, (layout.CellSize - depth) * 0.5f);
        trigger.AddComponent<BoxCollider>(c => { c.Size = new Vector3(width, 2f, depth); c.IsTrigger = true; });
        trigger.AddComponent<NextLevelTrigger>();
        AddPad(trigger, width, depth);
        // On only once the level is cleared; the world controller switches it on with the open door.
        trigger.SetActive(false);

        wc.doorsAnim = animator;
        wc.doorColliderObject = blocker;
        wc.nextLevelTriggerObj = trigger;
    }

    /// <summary>Half the doorway's width, from the collider that blocks it (a cell when it has none).</summary>
    public static float HalfWidth(Transform door) =>
        door.Find("DoorCollider")?.SceneObject.GetComponent<BoxCollider>() is { } c ? c.Size.X * 0.5f : 1f;

    /// <summary>The open exit's look on the trigger's footprint: a glowing pad and a chevron pointing out.</summary>
    private static void AddPad(SceneObject trigger, float width, float depth)
    {
        var glow = new Material(LevelPalette.ExitGlow.WithAlpha(0.85f), "ExitPad") { Unlit = true, Outline = false };
        var pad = new SceneObject("ExitPad") { Layer = Layers.IgnoreRaycast };
        pad.Transform.SetParent(trigger.Transform, worldPositionStays: false);
        pad.Transform.LocalPosition = new Vector3(0f, -0.98f, 0f);
        pad.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Plane; m.MeshScale = new Vector3(width, 1f, depth); m.Material = glow; });

        var ink = new Material(LevelPalette.Ink, "ExitArrow") { Unlit = true, Outline = false };
        float arm = MathF.Min(width, depth) * 0.32f;
        for (int side = -1; side <= 1; side += 2)
        {
            var stroke = new SceneObject("ExitArrow") { Layer = Layers.IgnoreRaycast };
            stroke.Transform.SetParent(trigger.Transform, worldPositionStays: false);
            stroke.Transform.LocalPosition = new Vector3(side * arm * 0.35f, -0.96f, 0f);
            stroke.Transform.LocalRotation = MathUtil.FromEuler(0f, -side * 45f, 0f);
            stroke.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Plane; m.MeshScale = new Vector3(arm * 0.22f, 1f, arm); m.Material = ink; });
        }
    }

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("ExitDoor");
        c.AddParameter(WorldController.OpenParameter, AnimatorParameterType.Bool);
        var closed = c.AddState(ClosedState, new AnimationClip(ClosedState, 1f, loop: true));
        var opening = c.AddState(OpenState, new AnimationClip(OpenState, OpenSeconds, loop: false));
        closed.AddTransition(opening, new AnimatorCondition(WorldController.OpenParameter, ConditionMode.If)).WithDuration(0f);
        return c;
    }

    /// <summary>Moves the door panel by the animator's state: down into the floor while opening, then hides it.</summary>
    internal sealed class DoorSlide : Component, ILateUpdate
    {
        public Transform? panel;
        public float closedY, openY;
        private Animator? _animator;

        protected override void Awake() => _animator = GetComponent<Animator>();

        public void LateUpdate()
        {
            if (panel == null || _animator == null) return;
            var state = _animator.GetCurrentStateInfo();
            float t = state.IsName(OpenState) ? Math.Clamp(state.NormalizedTime, 0f, 1f) : 0f;
            var p = panel.LocalPosition;
            panel.LocalPosition = p with { Y = MathUtil.Lerp(closedY, openY, t * t * (3f - 2f * t)) };
            // Sunk into the floor it would still show through as a gold slab, much like the closed door.
            bool shown = t < 1f;
            if (panel.SceneObject.ActiveSelf != shown) panel.SceneObject.SetActive(shown);
        }
    }
}
