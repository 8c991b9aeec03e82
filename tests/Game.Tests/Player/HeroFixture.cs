using System.Numerics;
using Content.Player;
using Engine;
using Game.Tests.Progression;

namespace Game.Tests.Player;

/// <summary>A weapon that only counts what the hero asks of it.</summary>
public sealed class TestWeapon : BaseWeapon
{
    public readonly List<IDamageable?> Shots = new();
    public int StopCalls;
    public float shootLength = 0.5f;

    /// <summary>
    /// Prefers the "Shoot" clip of the weapon's override set and falls back to the field, so with
    /// no override the length is 0.5 s.
    /// </summary>
    public override float ShootAnimationLength => animatorOverride?["Shoot"]?.Length ?? shootLength;
    public override void Shoot(IDamageable? currentTarget) => Shots.Add(currentTarget);
    public override void StopShooting() => StopCalls++;
}

/// <summary>A target that takes damage and dies at zero, standing on the "Enemy" layer.</summary>
public sealed class TestTarget : Component, IDamageable
{
    public float health = 50f;
    /// <summary>
    /// Public so that a test can kill the target without damage. Dying does not take it out of the
    /// game's target list; the test has to do that.
    /// </summary>
    public bool killed;
    public void ApplyDamage(float damage, bool isCrit, IDamageable? potentialKiller)
    {
        health -= damage;
        if (health <= 0f) killed = true;
    }
    public bool IsKilled => killed;
    public bool IsOnScreen => true;
    /// <summary>
    /// Gives null once the scene object is gone, so that a caller still holding this target does
    /// not work with a dead transform.
    /// </summary>
    Transform? IDamageable.transform => SceneObject.IsAlive ? Transform : null;
}

/// <summary>
/// A small level built the way the level set-up builds one: floor, game and world controllers with the
/// level pool, a tilted orthographic camera, the in-level interface with the joystick, and the hero from
/// the "Player" resource placed at the spawn point. Screen 540 x 960, interface 1280 units tall, so the
/// knob's travel is (150 - 70) x 0.75 = 60 pixels.
/// </summary>
public abstract class HeroFixture : ProgressionFixture
{
    protected const string TestGunTemplate = "TestGun";
    protected const float TravelPixels = 60f;
    /// <summary>
    /// Halfway across the 540 pixel screen, which leaves room to drag the full travel in any
    /// direction.
    /// </summary>
    protected static readonly Vector2 TouchStart = new(270f, 300f);

    /// <summary>
    /// The ID must match the key in the balance document, and templateName must equal
    /// TestGunTemplate, under which BuildLevel registers the weapon's prefab.
    /// </summary>
    protected const string Catalogue = """
        {"list":[{"ID":"testgun","name":"Test gun","templateName":"TestGun","playerSpeedMultiplier":1.0,"preShootAnimationSpeed":1.0}]}
        """;
    /// <summary>
    /// Tests rely on these numbers: 100 health at level 1, 120 at level 2, and a fire rate of 2,
    /// which is one shot each 0.5 s.
    /// </summary>
    protected const string Balance = """
        {
          "weapons": {"parameters": {"testgun": {"unlockLevel": 1, "dps": 90, "fireRate": 2}}},
          "playerLeveling": {"parameters": {"1": {"cost": 0, "hp": 100}, "2": {"cost": 50, "hp": 120}}},
          "rewards": {"parameters": {"1": {"reward": 80}}},
          "mobsBase": {"baseHp": 60, "baseAttackDamage": 8, "baseCollisionDamage": 5, "hpGrowthPerChunk": 1.5, "damageGrowthPerChunk": 1.25},
          "mobs": {"parameters": {}}
        }
        """;

    protected GameController Game = null!;
    protected WorldController WorldCtl = null!;
    protected PlayerController Hero = null!;
    protected JoystickController Joystick = null!;
    protected TestWeapon Weapon = null!;
    protected SceneObject InterfaceRoot = null!;

    /// <summary>Changes the test weapon before the level is built (hand, override set).</summary>
    protected Action<TestWeapon>? ConfigureWeapon;

    protected void BuildLevel(int playerLevel = 1)
    {
        UseDocuments(weapons: Catalogue, balance: Balance);
        Start();
        if (playerLevel != 1) PlayerStats.CurrentLevel = playerLevel;
        var world = Host.World;
        PlayerContent.Register(world);
        // The fixture builds its own camera and interface below; the level's loader gets empty ones.
        world.Resources.Register(GameController.InGameGUIResource, Effect("Unused interface"));
        world.Resources.Register(GameController.PlayerCameraResource, Effect("Unused camera"));
        world.Resources.Register(PlayerController.WeaponsResourceFolder + TestGunTemplate, new Prefab(TestGunTemplate, () =>
        {
            var gun = new SceneObject("Gun");
            var weapon = gun.AddComponent<TestWeapon>();
            var muzzle = new SceneObject("Muzzle");
            muzzle.Transform.SetParent(gun.Transform, false);
            muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
            weapon.shootPoint = muzzle.Transform;
            var grip = new SceneObject(IKControl.LeftGripName);
            grip.Transform.SetParent(gun.Transform, false);
            grip.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
            ConfigureWeapon?.Invoke(weapon);
            return gun;
        }));

        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), Layers.Default);

        var level = new SceneObject("Level");
        var pool = level.AddComponent<PoolManager>(p =>
        {
            p.records.Add(new PoolEntry { poolName = PlayerController.StepDustPoolName, template = Effect("StepDust"), count = 4 });
            // The game's own hit effect: it hands itself back to the pool, which the tests time.
            p.records.Add(new PoolEntry { poolName = "PlayerHit", template = ProjectileContent.HeroHit("PlayerHit"), count = 2 });
        });
        Game = level.AddComponent<GameController>(g => g.poolManager = pool);
        var spawn = new SceneObject("Spawn");
        spawn.Transform.SetParent(level.Transform, false);
        WorldCtl = level.AddComponent<WorldController>(w => w.playerSpawnPoint = spawn.Transform);
        world.Spawn(level);

        var cam = new SceneObject("PlayerCamera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 14f, -10f);
        cam.Transform.EulerAngles = new Vector3(55f, 0f, 0f);
        var camera = cam.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 9f; });
        cam.AddComponent<CameraController>(c => c.camera = camera);
        world.Spawn(cam);

        InterfaceRoot = new SceneObject("InGameGUI");
        InterfaceRoot.AddComponent<UIRoot>(r => r.ActiveHeight = 1280);
        var uiCam = new SceneObject("UI Camera");
        uiCam.Transform.SetParent(InterfaceRoot.Transform, false);
        uiCam.AddComponent<UICamera>();
        Joystick = JoystickContent.AddJoystick(InterfaceRoot)!;
        world.Spawn(InterfaceRoot);
        InterfaceRoot.Transform.Position = new Vector3(0f, -1000f, 0f);

        var heroObj = SceneObject.Instantiate(Host.World.Resources.Load<Prefab>(PlayerContent.ResourcePath)!);
        Hero = heroObj.GetComponent<PlayerController>()!;
        Game.MyPlayer = Hero;
        Weapon = (TestWeapon)Hero.currentWeapon!;
        Host.Step();

        Hero.Transform.SetPositionAndRotation(spawn.Transform.Position, spawn.Transform.Rotation);
        Hero.targetRotation = Hero.Transform.EulerAngles;
        PlayerFloorCursor.instance?.ResetPosition();
        Game.RoundStarted = true;
        Joystick.ShowJoystickWithAnim();
        Host.Step(30);
    }

    protected SceneObject Box(string name, Vector3 at, Vector3 size, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(b => b.Size = size);
        Host.World.Spawn(o);
        return o;
    }

    /// <summary>A target registered with the level, its solid body on "Enemy" as a mob's would be.</summary>
    protected TestTarget AddTarget(Vector3 at, float health = 50f)
    {
        var o = new SceneObject("Target") { Layer = Layers.Enemy };
        o.Transform.Position = at;
        // With height 2 and centre at 1, the capsule stands on the floor and reaches from 0 to 2.
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; c.Center = new Vector3(0f, 1f, 0f); });
        var target = o.AddComponent<TestTarget>(t => t.health = health);
        Host.World.Spawn(o);
        // Spawning gives the target a body in the world, but the hero chooses from this list, so
        // both are needed.
        Game.targets.Add(target);
        return target;
    }

    private static Prefab Effect(string name) => new(name, () => new SceneObject(name));

    // ---- input

    protected void Press(Vector2 at)
    {
        Host.PointerDown(at);
        Host.Step();
    }

    /// <summary>Moves the held pointer to a fraction of the knob's travel to the right of the start.</summary>
    protected void DragTo(Vector2 fractionOfTravel, int frames = 1)
    {
        // Measured from TouchStart and not from the last position, so repeated drags do not add
        // up. A fraction of 0.1 to the right is 6 pixels, which puts the pointer at 276, 300.
        // Press at TouchStart first.
        Host.PointerMove(TouchStart + fractionOfTravel * TravelPixels);
        Host.Step(frames);
    }

    protected void Release()
    {
        Host.PointerUp();
        Host.Step();
    }

    protected Vector3 HeroPosition => Hero.Transform.Position;
    /// <summary>
    /// Brings the angle into a signed range: the targeting tests read a quarter turn to the left as
    /// -90, not 270.
    /// </summary>
    protected float HeroYaw => Pellix.Utils.NormilizeAngle(Hero.Transform.EulerAngles.Y);
}
