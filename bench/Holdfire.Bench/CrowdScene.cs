/*
 * Builds a repeatable crowd for the benchmarks to step and draw, scaled by a CrowdSize. Build
 * spawns the camera, floor and interface root first, then figures, bullets, bars and numbers; the
 * last two are handed the transform of a figure to follow. From then on the small components below
 * drive the scene: Wanderer and Flyer move things in Update, while BarFollower and RisingNumber
 * project their figure's position into interface units in LateUpdate. Each random choice comes
 * from a generator with a fixed seed, so the order of the draws is part of the scene.
 */
using System.Numerics;
using Content.Levels;
using Content.Player;
using Engine;

namespace Holdfire.Bench;

/// <summary>How much of a fight a crowd scene holds.</summary>
public readonly record struct CrowdSize(int Figures, int Bullets, int Bars, int Numbers)
{
    /// <summary>
    /// The casts drop the fraction: a quarter of the goal's 100, 60, 100, 20 is 25, 15, 25, 5, and
    /// a factor of 0 leaves only camera, floor and interface root.
    /// </summary>
    public CrowdSize Times(float k) => new((int)(Figures * k), (int)(Bullets * k), (int)(Bars * k), (int)(Numbers * k));
    public override string ToString() => $"{Figures} figures, {Bullets} bullets, {Bars} bars, {Numbers} numbers";
}

/// <summary>
/// What a busy level puts on screen, built from the engine's and the game's own pieces: ten-part
/// figures walking on navigation agents with their shadows and swinging limbs, rifle bullets from the
/// level pool's prefab (trail included) flying across, health bars over the figures and outlined damage
/// numbers rising and changing. Seeded, so every run sees the same scene.
/// </summary>
public static class CrowdScene
{
    public static readonly CrowdSize Goal = new(100, 60, 100, 20);

    // The level camera's view: 24 units tall, 13.5 wide at 540 x 960; the figures walk inside it.
    private const float HalfWidth = 6.5f, HalfDepth = 13f;

    public static void Build(World world, CrowdSize size)
    {
        // One generator serves all figures, three draws each (x, z, then speed); an extra draw in
        // the loop would shift every later figure and make old timings and pictures incomparable.
        var random = new System.Random(12);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Rotation = MathUtil.FromEuler(PlayerCameraContent.Tilt, 0f, 0f);
        // Backing away from the origin along its own view direction keeps the middle of the field
        // in the centre of the view, whatever the tilt; the rotation must be set first.
        cam.Transform.Position = -cam.Transform.Forward * PlayerCameraContent.Distance;
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 12f; c.NearClip = 1f; c.FarClip = 200f; c.Background = Color.FromHex("#20242c"); });
        world.Spawn(cam);

        var floor = new SceneObject("Floor");
        // Half the box's height below zero puts its top at y = 0, the height RandomPoint gives;
        // the plane's mesh offset of 0.5 lifts the visible floor to the same level.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(HalfWidth * 2f + 4f, 1f, HalfDepth * 2f + 6f));
        floor.AddComponent<NavMeshSurface>();
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Plane;
            r.MeshOffset = new Vector3(0f, 0.5f, 0f);
            r.MeshScale = new Vector3(HalfWidth * 2f + 4f, 1f, HalfDepth * 2f + 6f);
            r.Material = new Material(Color.FromHex("#5b6b4a"), "Floor") { Outline = false };
        });
        world.Spawn(floor);

        var ui = new SceneObject("Crowd UI");
        // ToInterface divides by this same 1280; change both together or the bars and numbers
        // drift off their figures.
        ui.AddComponent<UIRoot>(r => r.ActiveHeight = 1280);
        world.Spawn(ui);

        var figures = new List<Transform>();
        var look = new RigLook(Color.FromHex("#d1495b"), Color.FromHex("#e9c9a6"), Color.FromHex("#6b2737"));
        for (int i = 0; i < size.Figures; i++)
        {
            var mob = new SceneObject("Figure" + i);
            mob.Transform.Position = RandomPoint(random);
            mob.AddComponent<NavMeshAgent>(a => { a.Speed = 2f + (float)random.NextDouble(); a.Radius = 0.45f; a.StoppingDistance = 0.2f; });
            mob.AddComponent<ShadowDecal>(s => { s.Diameter = 1.1f; s.Opacity = 0.4f; });
            var model = RigBody.Build("Model", look);
            model.Transform.SetParent(mob.Transform, worldPositionStays: false);
            // Wanderer looks up the limbs through Model in Start, so the rig is built and handed
            // over before the figure is spawned.
            mob.AddComponent<Wanderer>(w => { w.Seed = i; w.Model = model.Transform; });
            world.Spawn(mob);
            figures.Add(mob.Transform);
        }

        var bulletPrefab = ProjectileContent.Bullet(LevelPoolContent.RifleBullet, 22f, 0.13f, Color.FromBytes(255, 214, 90), 15f, 5, LevelPoolContent.BulletHit);
        for (int i = 0; i < size.Bullets; i++)
        {
            var bullet = SceneObject.Instantiate(bulletPrefab);
            // The scene flies them itself: the game's bullet would look for a level to hit in.
            bullet.GetComponent<ShotGunBullet>()!.Enabled = false;
            bullet.AddComponent<Flyer>(f => f.Seed = i);
        }

        // With more bars than figures the remainder wraps round and figures share them. With no
        // figures the target is null, and the bars stay where they were made, still there to be
        // drawn.
        for (int i = 0; i < size.Bars; i++) HpBar(ui, figures.Count == 0 ? null : figures[i % figures.Count], i);
        // Steps of 7 scatter the numbers over the crowd: with 100 figures, numbers 0, 1, 2 and 15
        // go to figures 0, 7, 14 and 5. The 20 of the goal all land on different figures.
        for (int i = 0; i < size.Numbers; i++) DamageNumber(ui, figures.Count == 0 ? null : figures[i * 7 % figures.Count], i);
    }

    /// <summary>
    /// Maps each draw from 0..1 to -1..1 and then to the half extents, so points lie within 6.5
    /// units of the centre in x and 13 in z.
    /// </summary>
    internal static Vector3 RandomPoint(System.Random random) =>
        new(((float)random.NextDouble() * 2f - 1f) * HalfWidth, 0f, ((float)random.NextDouble() * 2f - 1f) * HalfDepth);

    private static void HpBar(SceneObject ui, Transform? follow, int i)
    {
        var bar = new SceneObject("HpBar" + i);
        bar.Transform.SetParent(ui.Transform, false);
        bar.AddComponent<UISprite>(s => { s.Width = 74f; s.Height = 12f; s.Color = Color.FromHex("#1a1d24"); s.Depth = 1; });
        var trailing = Fill(bar, "Damage", Color.FromHex("#f2f4f8"), 2);
        var health = Fill(bar, "Health", Color.FromHex("#d1495b"), 3);
        bar.AddComponent<BarFollower>(b => { b.Target = follow; b.Health = health; b.Trailing = trailing; b.Phase = i; });
    }

    private static UITexture Fill(SceneObject bar, string name, Color color, int depth)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(bar.Transform, false);
        return o.AddComponent<UITexture>(t => { t.Width = 70f; t.Height = 8f; t.Color = color; t.Depth = depth; });
    }

    private static void DamageNumber(SceneObject ui, Transform? follow, int i)
    {
        var o = new SceneObject("DamageNumber" + i);
        o.Transform.SetParent(ui.Transform, false);
        var label = o.AddComponent<UILabel>(l =>
        {
            l.FontSize = 55f;
            l.Effect = UILabelEffect.Outline;
            l.EffectColor = Color.FromHex("#0b0e16");
            l.Depth = 10;
        });
        o.AddComponent<RisingNumber>(r => { r.Target = follow; r.Label = label; r.Seed = i; });
    }

    /// <summary>Interface units of a world point, for a root without a camera of its own at the origin.</summary>
    internal static Vector3 ToInterface(Camera camera, Vector3 world, InputState input)
    {
        var s = camera.WorldToScreenPoint(world);
        // Pixels per interface unit. At 540 x 960 it is 0.75, so the screen point (405, 720) is
        // 135 and 240 pixels from the centre and becomes (180, 320).
        float ppu = input.ScreenHeight / 1280f;
        return new Vector3((s.X - input.ScreenWidth * 0.5f) / ppu, (s.Y - input.ScreenHeight * 0.5f) / ppu, 0f);
    }
}

/// <summary>Walks to random points of the field and swings its legs and arms while it moves.</summary>
internal sealed class Wanderer : Component, IUpdate
{
    private NavMeshAgent _agent = null!;
    private System.Random _random = null!;
    private Transform? _legL, _legR, _armL, _armR;
    private float _phase;

    public int Seed { get; set; }
    public Transform Model { get; set; } = null!;

    protected internal override void Start()
    {
        _agent = GetComponent<NavMeshAgent>()!;
        _random = new System.Random(Seed);
        _legL = Model.Find("LegL");
        _legR = Model.Find("LegR");
        _armL = Model.Find("Body/ArmL");
        _armR = Model.Find("Body/ArmR");
        // A different starting phase per figure keeps the crowd from swinging in step.
        _phase = Seed;
    }

    public void Update()
    {
        // The 0.5 is wider than the agent's stopping distance of 0.2, so a new goal is picked
        // before the figure comes to rest.
        if (!_agent.HasPath || _agent.RemainingDistance < 0.5f) _agent.SetDestination(CrowdScene.RandomPoint(_random));
        float speed = _agent.Velocity.Length();
        // The phase grows with distance walked, 3 radians a unit, so a full swing takes about 2.1
        // units at any speed. Below 1 unit a second the swing also shrinks, and a standing
        // figure's limbs hang straight.
        _phase += Time.DeltaTime * speed * 3f;
        var swing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(_phase) * 0.6f * MathF.Min(1f, speed));
        var back = Quaternion.Inverse(swing);
        if (_legL != null) _legL.LocalRotation = swing;
        if (_legR != null) _legR.LocalRotation = back;
        if (_armL != null) _armL.LocalRotation = back;
        if (_armR != null) _armR.LocalRotation = swing;
    }
}

/// <summary>Flies a bullet straight across the field at rifle speed and starts again from the other side.</summary>
internal sealed class Flyer : Component, IUpdate
{
    private Vector3 _from, _direction;
    private float _travelled, _length;
    private TrailRenderer? _trail;
    private System.Random _random = null!;

    public int Seed { get; set; }

    protected internal override void Start()
    {
        // The offset gives a bullet a different sequence from the figure with the same index.
        _random = new System.Random(1000 + Seed);
        _trail = GetComponent<TrailRenderer>();
        Restart();
        // Must follow Restart, which sets the length and zeroes the distance; starting part-way
        // along spreads out the bullets' later restarts.
        _travelled = (float)_random.NextDouble() * _length;
    }

    private void Restart()
    {
        _from = CrowdScene.RandomPoint(_random) + new Vector3(0f, 1f, 0f);
        var to = CrowdScene.RandomPoint(_random) + new Vector3(0f, 1f, 0f);
        // The floor of 1 avoids dividing by zero when both points coincide. Points 0.5 apart get a
        // direction 0.5 long, so after 1 travelled the bullet still ends exactly at its target.
        _length = MathF.Max(1f, Vector3.Distance(_from, to));
        _direction = (to - _from) / _length;
        _travelled = 0f;
        Transform.Rotation = MathUtil.LookRotation(_direction, Vector3.UnitY);
        // Without this the trail could join the end of the old flight to the start of the new one.
        _trail?.Clear();
    }

    public void Update()
    {
        _travelled += 22f * Time.DeltaTime;
        if (_travelled > _length) Restart();
        Transform.Position = _from + _direction * _travelled;
    }
}

/// <summary>Keeps a health bar over its figure, losing and regaining health as a fight would.</summary>
internal sealed class BarFollower : Component, ILateUpdate
{
    public Transform? Target { get; set; }
    public UITexture Health { get; set; } = null!;
    public UITexture Trailing { get; set; } = null!;
    public int Phase { get; set; }

    public void LateUpdate()
    {
        var cam = Camera.Main;
        if (Target == null || cam == null) return;
        Transform.LocalPosition = CrowdScene.ToInterface(cam, Target.Position + new Vector3(0f, 2.3f, 0f), SceneObject.World!.Input);
        // Swings between 0 and 1 about every 9 seconds; Phase, the bar's index in radians, sets
        // the bars apart.
        float health = 0.5f + 0.5f * MathF.Cos(Time.GameTime * 0.7f + Phase);
        Health.fillAmount = health;
        Trailing.fillAmount = MathUtil.MoveTowards(Trailing.fillAmount, health, Time.DeltaTime * 0.5f);
    }
}

/// <summary>A damage number that rises over its figure and fades, then comes back with a new number.</summary>
internal sealed class RisingNumber : Component, ILateUpdate
{
    private System.Random _random = null!;
    private float _age;

    public Transform? Target { get; set; }
    public UILabel Label { get; set; } = null!;
    public int Seed { get; set; }

    protected internal override void Start()
    {
        _random = new System.Random(2000 + Seed);
        // Random first ages keep the numbers from all changing their text in the same frame.
        _age = (float)_random.NextDouble();
        Next();
    }

    private void Next() => Label.SetNumber(_random.Next(5, 400), "-", _random.Next(4) == 0 ? "!" : null);

    public void LateUpdate()
    {
        _age += Time.DeltaTime;
        // Subtracting 1 instead of zeroing keeps the overshoot, so the rhythm stays one second. It
        // comes before the target check, so numbers without a figure still change their text and
        // keep that cost.
        if (_age > 1f) { _age -= 1f; Next(); }
        var cam = Camera.Main;
        if (Target == null || cam == null) return;
        var at = CrowdScene.ToInterface(cam, Target.Position + new Vector3(0f, 2.6f, 0f), SceneObject.World!.Input);
        Transform.LocalPosition = at + new Vector3(0f, 40f * _age, 0f);
        // Squaring holds the number bright early on: half-way through, 20 units up, it is still at
        // 0.75.
        Label.Alpha = 1f - _age * _age;
    }
}
