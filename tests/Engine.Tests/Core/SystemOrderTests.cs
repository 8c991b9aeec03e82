using Engine;
using Engine.Tests.Animation;

namespace Engine.Tests.Core;

/// <summary>The engine's systems: fixed at a world's making, and later ones join between frames.</summary>
public class SystemOrderTests
{
    /// <summary>Writes its name into a shared list in every phase it is walked in.</summary>
    private sealed class Probe(string name, int order, List<string> into) : IWorldSystem
    {
        public int Order => order;
        public void Update(float dt) => into.Add(name);
        public void DrawOverlay(IGraphics g) => into.Add("draw " + name);
    }

    [Fact]
    public void AnimationEvent_ThatFirstUsesATweenSystem_DoesNotStepTheAnimatorTwice()
    {
        var host = new HeadlessHost();
        var controller = new AnimatorController();
        controller.AddState("Walk", new AnimationClip("Walk", 2f).AddEvent("Step", 0.05f));
        var obj = new SceneObject("Hero");
        var animator = obj.AddComponent<Animator>(a => a.Controller = controller);
        // The event's handler is the first user of tweens in this world.
        obj.AddComponent<EventLog>(l => l.OnEvent = _ => host.World.GetSystem<TweenSystem>());
        host.World.Spawn(obj);

        host.Step(60, 1f / 60f);

        var state = animator.GetCurrentStateInfo();
        Assert.Equal(1f, state.NormalizedTime * state.Length, 4);
    }

    [Fact]
    public void ASystemAddedMidFrame_JoinsAtTheNextFrame_InOrder_AndEqualOrdersKeepTheirAddingOrder()
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        host.World.AddSystem(new Probe("b1", 5, seen));
        host.World.AddSystem(new Probe("late", 50, seen));
        host.World.AddSystem(new Probe("b2", 5, seen));
        host.Step();
        Assert.Equal(new[] { "b1", "b2", "late" }, seen);

        // A system that adds another during its own Update: the newcomer sits out the rest of the frame's
        // walks and joins at the draw, before the systems of higher order.
        seen.Clear();
        host.World.AddSystem(new Adding(host.World, new Probe("early", -5, seen), seen));
        host.Step();
        host.World.Draw();
        Assert.Equal(new[] { "adding", "b1", "b2", "late", "draw early", "draw b1", "draw b2", "draw late" }, seen);
        seen.Clear();
        host.Step();
        Assert.Equal(new[] { "early", "adding", "b1", "b2", "late" }, seen);
    }

    private sealed class Adding(World world, IWorldSystem next, List<string> into) : IWorldSystem
    {
        private bool _added;
        public int Order => 1;
        public void Update(float dt)
        {
            into.Add("adding");
            if (_added) return;
            _added = true;
            world.AddSystem(next);
        }
    }

    [Fact]
    public void EngineSystems_AreThereFromTheStart_AndFindSystemSeesThem()
    {
        var world = new World();
        Assert.NotNull(world.FindSystem<PhysicsWorld>());
        Assert.NotNull(world.FindSystem<NavigationSystem>());
        Assert.NotNull(world.FindSystem<TweenSystem>());
        Assert.NotNull(world.FindSystem<UISystem>());
        Assert.NotNull(world.FindSystem<AnimationSystem>());
        Assert.NotNull(world.FindSystem<EffectsSystem>());
        Assert.NotNull(world.FindSystem<AudioSystem>());
    }
}

/// <summary>A world's end: its objects and its physics go with it.</summary>
public class WorldDisposeTests
{
    private sealed class Ends : Component
    {
        public static int Destroyed;
        protected internal override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void Dispose_DestroysTheObjects_FreesPhysics_AndLeavesNoCurrentWorld()
    {
        Ends.Destroyed = 0;
        var host = new HeadlessHost();
        var crate = new SceneObject("Crate");
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Ends>();
        host.World.Spawn(crate);
        host.Step(2, 0.02f);
        var physics = host.World.FindSystem<PhysicsWorld>()!;
        Assert.True(physics.HasJitterWorld);

        host.Dispose();

        Assert.Equal(1, Ends.Destroyed);
        Assert.False(physics.HasJitterWorld);
        Assert.Null(World.Current);
        Assert.True(host.World.IsDisposed);
        host.Dispose(); // a second time does nothing
        Assert.Equal(1, Ends.Destroyed);
    }

    [Fact]
    public void AWorldWithoutBodies_NeverMakesAPhysicsWorld()
    {
        using var host = new HeadlessHost();
        host.Step(10, 0.02f);
        Assert.False(host.World.FindSystem<PhysicsWorld>()!.HasJitterWorld);
    }
}
