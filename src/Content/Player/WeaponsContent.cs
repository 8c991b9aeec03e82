using System.Numerics;
using Content.Names;
using Engine;

namespace Content.Player;

/// <summary>
/// The "PlayerWeapons/&lt;templateName&gt;" prefabs, one per catalogue weapon, built of primitives:
/// a dark body, a coloured grip band, a barrel along +Z and the muzzle at its tip.
/// </summary>
public static class WeaponsContent
{
    public const string ResourceFolder = "PlayerWeapons/";
    /// <summary>Where the hero's content leaves its animator controller; the weapons' override sets are made over it.</summary>
    public const string HeroControllerResource = "Player/AnimatorController";

    /// <summary>
    /// Chooses the weapon component in Build, and whether a stock is drawn: Single gets none.
    /// </summary>
    private enum Kind { Single, Shotgun, Rifle }

    /// <summary>
    /// SemiAuto, BurstCount and BurstPause reach the weapon only for Kind.Rifle. Barrels changes
    /// the look alone: the weapon gets one shoot point however many are drawn.
    /// </summary>
    private sealed record WeaponDesign(
        string Id, Kind Kind, string Bullet, string Flash, float ScatterDegrees, float BodyLength, float BarrelLength,
        float BarrelWidth, Color Accent, uint SoundSeed, bool SemiAuto = false, int BurstCount = 5, int Barrels = 1, float BurstPause = 2f);

    private static readonly Color Metal = Color.FromBytes(58, 62, 70);
    private static readonly Color Barrel = Color.FromBytes(40, 42, 48);

    /// <summary>
    /// A new entry also needs its ID in WeaponNames.Templates, and in s_shotSeconds unless the
    /// half-second default suits it.
    /// </summary>
    private static readonly WeaponDesign[] s_weapons =
    {
        new(WeaponNames.Pistol, Kind.Single, LevelPoolContent.PistolBullet, LevelPoolContent.MuzzleFlash, 3f, 0.3f, 0.22f, 0.07f, Color.FromBytes(70, 150, 170), 11),
        new(WeaponNames.GoldenRevolver, Kind.Single, LevelPoolContent.GoldenBullet, LevelPoolContent.MuzzleFlash, 2f, 0.32f, 0.3f, 0.08f, Color.FromBytes(230, 180, 50), 12),
        new(WeaponNames.Shotgun, Kind.Shotgun, LevelPoolContent.ShotgunPellet, LevelPoolContent.MuzzleFlashBig, 0f, 0.5f, 0.45f, 0.1f, Color.FromBytes(150, 100, 60), 13),
        new(WeaponNames.DoubleBarrel, Kind.Shotgun, LevelPoolContent.ShotgunPellet, LevelPoolContent.MuzzleFlashBig, 0f, 0.45f, 0.5f, 0.08f, Color.FromBytes(120, 80, 50), 14, Barrels: 2),
        new(WeaponNames.AssaultRifle, Kind.Rifle, LevelPoolContent.RifleBullet, LevelPoolContent.MuzzleFlash, 4f, 0.55f, 0.4f, 0.07f, Color.FromBytes(90, 120, 80), 15),
        new(WeaponNames.MarksmanRifle, Kind.Rifle, LevelPoolContent.MarksmanBullet, LevelPoolContent.MuzzleFlash, 1.5f, 0.6f, 0.6f, 0.06f, Color.FromBytes(110, 100, 140), 16, SemiAuto: true, BurstCount: 3,
            // A burst lasts 0.2 s; after the pause the hero's shoot clip starts again and fires 0.3 of a
            // cycle (0.125 s) in. 0.2 + 0.96 + 0.125 ≈ 1.25 s a burst of three: the balance's 2.4
            // projectiles a second at 30 to 120 frames a second.
            BurstPause: 0.96f),
        new(WeaponNames.Minigun, Kind.Rifle, LevelPoolContent.MinigunBullet, LevelPoolContent.MuzzleFlash, 6f, 0.5f, 0.5f, 0.16f, Color.FromBytes(160, 90, 60), 17, Barrels: 3),
        new(WeaponNames.GrenadeLauncher, Kind.Single, LevelPoolContent.Grenade, LevelPoolContent.MuzzleFlashBig, 0f, 0.45f, 0.35f, 0.16f, Color.FromBytes(90, 110, 70), 18),
    };

    /// <summary>Seconds of one shot cycle at animation speed 1: the inverse of each weapon's shipped fire rate.</summary>
    private static readonly Dictionary<string, float> s_shotSeconds = new()
    {
        [WeaponNames.Pistol] = 1f / 1.72f,
        [WeaponNames.Shotgun] = 1f / 1.1f,
        [WeaponNames.AssaultRifle] = 1f / 6f,
        [WeaponNames.MarksmanRifle] = 1f / 2.4f,
        [WeaponNames.GrenadeLauncher] = 1f / 0.8f,
        [WeaponNames.DoubleBarrel] = 1f / 1.3f,
        [WeaponNames.Minigun] = 1f / 10f,
        [WeaponNames.GoldenRevolver] = 1f / 2f,
    };

    private static AnimatorController? s_fallbackController;

    public static void Register(World world)
    {
        foreach (var design in s_weapons)
        {
            string template = WeaponNames.Templates[design.Id];
            var captured = design;
            world.Resources.Register(ResourceFolder + template, new Prefab(template, () => Build(captured, world)));
            world.Resources.Register(ResourceFolder + template + WeaponTraits.PathSuffix, new Lazy<WeaponTraits>(() => ReadTraits(captured, world)));
        }
    }

    /// <summary>
    /// What the weapon's rounds do, read off a built copy of its prefab and of the round it fires: the
    /// flight of a pellet, a rifle's bullet or a pooled round, and the fan a shotgun lays out. No round
    /// is counted as reaching past <see cref="LevelPoolContent.ViewReach"/>: the hero aims only at what
    /// is on screen.
    /// </summary>
    private static WeaponTraits ReadTraits(WeaponDesign design, World world)
    {
        var weapon = Build(design, world).GetComponent<BaseWeapon>();
        float view = LevelPoolContent.ViewReach;
        switch (weapon)
        {
            case ShotgunWeapon shotgun:
                return new WeaponTraits(MathF.Min(view, shotgun.maxShootDistance), shotgun.shotgunBulletCount, FanDegrees(shotgun));
            case AutomaticRifleWeapon rifle:
                return new WeaponTraits(MathF.Min(view, rifle.gunnerBulletMaxDistance), 1, 0f);
            case null:
                Log.Error($"Weapon {design.Id}: its prefab has no weapon component, so the armory cannot tell its reach.");
                return new WeaponTraits(0f, 1, 0f);
        }
        var round = LevelPoolContent.Template(weapon.bulletName)?.Build();
        float reach = round?.GetComponent<PlayerBullet>() switch
        {
            ShotGunBullet bullet => bullet.distanceToTarget,
            // A grenade lands where the hero aims, however far.
            BombController bomb => bomb.maxTargetDistance,
            _ => 0f,
        };
        if (reach <= 0f) Log.Error($"Weapon {design.Id}: its round '{weapon.bulletName}' is no pooled projectile with a reach; the armory shows it as short.");
        return new WeaponTraits(MathF.Min(view, reach), 1, 0f);
    }

    /// <summary>Degrees between the outermost pellets, laid out as <see cref="ShotgunWeapon"/> lays them at its far end.</summary>
    private static float FanDegrees(ShotgunWeapon shotgun)
    {
        int count = Math.Max(1, shotgun.shotgunBulletCount);
        float step = shotgun.shotgundDegree / count;
        float first = -0.5f * shotgun.shotgundDegree;
        float last = first + step * (count - 1);
        float Angle(float sideways) => MathF.Atan2(sideways, shotgun.maxShootDistance) * MathUtil.Rad2Deg;
        return Angle(last) - Angle(first);
    }

    /// <summary>The "Shoot" clip of a weapon: one cycle per shot, firing a little into the cycle.</summary>
    public static AnimationClip ShootClip(string weaponId)
    {
        // The Pistol's 1.72 shots a second give a cycle of about 0.581 s, with the event at about
        // 0.174 s. An ID missing from the table gets half a second.
        float length = s_shotSeconds.TryGetValue(weaponId, out var s) ? s : 0.5f;
        // The event time is a fraction of the length, so it stays inside the cycle when a fire
        // rate changes.
        return RigClips.Shoot("Shoot", length, "ShootEvent", length * 0.3f);
    }

    private static SceneObject Build(WeaponDesign design, World world)
    {
        var root = new SceneObject(WeaponNames.Templates[design.Id]);
        var bodyLook = new Material(Metal, "WeaponBody");
        var accentLook = new Material(design.Accent, "WeaponAccent");
        var barrelLook = new Material(Barrel, "WeaponBarrel");

        // The body runs from z = 0 forward, which lets the barrel and muzzle offsets start from
        // BodyLength.
        Part(root, "Body", PrimitiveMesh.Box, bodyLook, new Vector3(0f, 0.02f, design.BodyLength * 0.5f), new Vector3(0.1f, 0.12f, design.BodyLength));
        Part(root, "Grip", PrimitiveMesh.Box, accentLook, new Vector3(0f, -0.08f, 0.06f), new Vector3(0.08f, 0.16f, 0.08f));
        if (design.Kind == Kind.Rifle || design.Kind == Kind.Shotgun)
            Part(root, "Stock", PrimitiveMesh.Box, accentLook, new Vector3(0f, 0f, -0.1f), new Vector3(0.09f, 0.11f, 0.2f));

        // Centre of the barrel, half its length past the body's front: 0.3 + 0.11 = 0.41 for the
        // Pistol.
        float barrelZ = design.BodyLength + design.BarrelLength * 0.5f;
        for (int i = 0; i < design.Barrels; i++)
        {
            // Spreads the barrels evenly about x = 0, with a step of 1.1 widths to leave a gap
            // between them. Two of width 0.08 land at -0.044 and 0.044; a single one lands at 0.
            float x = (i - (design.Barrels - 1) * 0.5f) * design.BarrelWidth * 1.1f;
            var barrel = Part(root, "Barrel", PrimitiveMesh.Cylinder, barrelLook, new Vector3(x, 0.04f, barrelZ),
                new Vector3(design.BarrelWidth, design.BarrelLength, design.BarrelWidth));
            // The size puts the length on Y, so a quarter turn about X lays the barrel along Z.
            barrel.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        }

        var muzzle = new SceneObject("ShootPoint");
        muzzle.Transform.SetParent(root.Transform, false);
        // Sits 0.05 past the barrel tip, at z = 0.57 for the Pistol, and stays on the centre line
        // when there are several barrels.
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.04f, design.BodyLength + design.BarrelLength + 0.05f);

        var audio = root.AddComponent<AudioSource>();
        var sounds = Audio.GameSounds.Shots(design.Id);
        // Made over the controller found now; a hero controller registered later is not picked up
        // by a weapon already built.
        var overrides = new AnimatorOverrideController(HeroController(world), "Weapon " + design.Id) { ["Shoot"] = ShootClip(design.Id) };

        // Common to all kinds; the shotgun and rifle cases set their own fields after it. Run it
        // once per weapon: WeaponDots.AddTo appends, so a second call would double the burn or
        // bleed records.
        void Configure(BaseWeapon w)
        {
            w.animatorOverride = overrides;
            w.shootPoint = muzzle.Transform;
            w.bulletName = design.Bullet;
            w.shootParticleName = design.Flash;
            w.shootSounds = sounds;
            w.audioSource = audio;
            w.maxScatterAngle = design.ScatterDegrees;
            WeaponDots.AddTo(w, design.Id);
        }

        switch (design.Kind)
        {
            case Kind.Shotgun:
                root.AddComponent<ShotgunWeapon>(w => { Configure(w); w.maxShootDistance = LevelPoolContent.PelletReach; });
                break;
            case Kind.Rifle:
                root.AddComponent<AutomaticRifleWeapon>(w =>
                {
                    Configure(w);
                    w.semiAuto = design.SemiAuto;
                    w.bulletCount = design.BurstCount;
                    w.burstDelay = design.BurstPause;
                    w.gunnerBulletMaxDistance = LevelPoolContent.ViewReach;
                });
                break;
            default: root.AddComponent<SingleShootWeapon>(Configure); break;
        }
        return root;
    }

    private static SceneObject Part(SceneObject parent, string name, PrimitiveMesh mesh, Material look, Vector3 at, Vector3 size)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent.Transform, false);
        part.Transform.LocalPosition = at;
        // Size goes to the renderer's mesh scale, so the transform's own scale is left alone.
        part.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = look; m.MeshScale = size; });
        return part;
    }

    /// <summary>
    /// The hero's controller when its content has left one, else a small stand-in with the same clip
    /// names, so a weapon made before the hero still finds its "Shoot".
    /// </summary>
    private static AnimatorController HeroController(World world)
    {
        if (world.Resources.Exists(HeroControllerResource))
        {
            var hero = world.Resources.Load<AnimatorController>(HeroControllerResource);
            if (hero != null) return hero;
        }
        if (s_fallbackController != null) return s_fallbackController;
        var controller = new AnimatorController("HeroStandIn");
        controller.AddParameter("State", AnimatorParameterType.Int);
        var idle = controller.AddState("Idle", RigClips.Idle());
        controller.AddState("Walk", RigClips.Walk());
        controller.AddState("Shoot", RigClips.Shoot());
        controller.DefaultState = idle;
        return Interlocked.CompareExchange(ref s_fallbackController, controller, null) ?? controller;
    }
}
