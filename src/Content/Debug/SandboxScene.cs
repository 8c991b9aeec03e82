/*
 * Builds a small physics and navigation playground: a floor with two walls, stacks of crates, a
 * ragdoll and a walking agent. Solid makes the boxes, and a crate differs from a wall by the
 * Rigidbody added to it. Two private components react to input: RagdollRelease waits once for a
 * press or a timeout, and FollowPointer reads the pointer each frame. Both look at the same
 * touches, so the first press can free the ragdoll and send the agent off together.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Content.Debug;

/// <summary>Boxes that fall and stack, a ragdoll that falls when pressed (or after five seconds) and is
/// pushed, and an agent that walks to the pointer's floor point around the walls.</summary>
public static class SandboxScene
{
    [DebugScene("Sandbox", "physics and navigation: falling boxes, a ragdoll set free by a press, an agent following the pointer")]
    public static void Build(World world)
    {
        var floorLook = new Material(Color.FromBytes(70, 78, 90), "Floor");
        var wallLook = new Material(Color.FromBytes(120, 128, 140), "Wall");
        var crateLook = new Material(Color.FromBytes(214, 160, 72), "Crate");
        var agentLook = new Material(Color.FromBytes(90, 170, 240), "Agent");

        // One unit thick and centred at -0.5, so its top lies at y 0, the height at which the
        // dummy and the agent are placed. The name "Floor" is also what FollowPointer checks for.
        var floor = Solid("Floor", new Vector3(0, -0.5f, 0), new Vector3(24, 1, 24), floorLook);
        floor.AddComponent<NavMeshSurface>();
        world.Spawn(floor);
        world.Spawn(Solid("Wall", new Vector3(-3, 1, 2), new Vector3(10, 2, 1), wallLook));
        world.Spawn(Solid("Wall", new Vector3(5, 1, -4), new Vector3(1, 2, 8), wallLook));

        // Three columns of four, dropped a little apart so they land, settle and stack.
        for (int i = 0; i < 12; i++)
        {
            // Integer division picks the column and the remainder the height. Crate 5 is in column
            // 1 at level 1: x = -7 + 1.6 + 0.2 = -5.2 and y = 1 + 1.3 = 2.3. The 1.3 step leaves
            // gaps of 0.3 between unit boxes, and odd crates sit 0.2 to the side, so the stacks
            // are uneven.
            var crate = Solid("Crate", new Vector3(-7 + (i / 4) * 1.6f + (i % 2) * 0.2f, 1f + (i % 4) * 1.3f, -5), Vector3.One, crateLook);
            crate.AddComponent<Rigidbody>(r => r.Mass = 2f);
            world.Spawn(crate);
        }

        var dummy = new SceneObject("Dummy");
        dummy.Transform.Position = new Vector3(3, 0, 5);
        var ragdoll = Ragdoll.BuildHumanoid(dummy);
        dummy.AddComponent<RagdollRelease>(r => r.Ragdoll = ragdoll);
        world.Spawn(dummy);

        var walker = new SceneObject("Agent");
        walker.Transform.Position = new Vector3(-6, 0, 6);
        // The offset lifts the mesh alone; the transform the agent moves stays at floor level.
        walker.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Capsule; m.Material = agentLook; m.MeshScale = new Vector3(0.8f, 0.5f, 0.8f); m.MeshOffset = new Vector3(0, 1, 0); });
        walker.AddComponent<NavMeshAgent>(a => { a.Speed = 4f; a.Acceleration = 16f; a.AngularSpeed = 540f; });
        walker.AddComponent<FollowPointer>();
        world.Spawn(walker);

        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 22, -16);
        cam.Transform.EulerAngles = new Vector3(55, 0, 0);
        cam.AddComponent<Camera>(c => { c.Orthographic = false; c.FieldOfView = 50f; });
        world.Spawn(cam);
    }

    /// <summary>
    /// Uses one size for both collider and mesh, so what is seen is what collides. The position is
    /// the centre of the box, not its base.
    /// </summary>
    private static SceneObject Solid(string name, Vector3 at, Vector3 size, Material look)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c => c.Size = size);
        o.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Box; m.MeshScale = size; m.Material = look; });
        return o;
    }

    /// <summary>Sets the ragdoll free on the first press (or after five seconds) and pushes it off its feet.</summary>
    private sealed class RagdollRelease : Component
    {
        public Ragdoll Ragdoll = null!;

        protected override void Start() => StartRoutine(WaitAndRelease());

        private IEnumerator WaitAndRelease()
        {
            // The deadline is fixed once, when the routine starts, so the wait ends after five
            // seconds of game time even without a press.
            float until = Time.GameTime + 5f;
            yield return Wait.Until(() => Input.TouchCount > 0 || Time.GameTime >= until);
            // The body is freed before it is pushed, and the push lands 0.2 above the core's
            // position, so it tips the body as well as moving it.
            Ragdoll.SetFree(true);
            var chest = Ragdoll.Core!.Transform.Position;
            Ragdoll.AddImpulse(new Vector3(-30f, 20f, 40f), chest + new Vector3(0, 0.2f, 0));
        }
    }

    /// <summary>Sends the agent to the floor point under the pointer while it is pressed.</summary>
    private sealed class FollowPointer : Component, IUpdate
    {
        private NavMeshAgent _agent = null!;

        protected override void Awake() => _agent = GetComponent<NavMeshAgent>()!;

        public void Update()
        {
            var cam = Camera.Main;
            // Without a press the agent keeps its last destination; while the press is held, the
            // target is renewed every frame and follows a drag.
            if (cam == null || Input.TouchCount == 0) return;
            var ray = cam.ScreenPointToRay(Input.GetTouch(0).Position);
            // The checks run in order and stop at the first failure: the ray must hit something
            // within 200 units, that must be the floor, and the mesh must have a point within 1.5
            // units. A press on a wall or a crate therefore changes nothing.
            if (Engine.Physics.Raycast(ray, out var hit, 200f) && hit.Collider.Name == "Floor"
                && Engine.Navigation.SampleNearest(hit.Point, 1.5f, out var onMesh))
                _agent.SetDestination(onMesh.Position);
        }
    }
}
