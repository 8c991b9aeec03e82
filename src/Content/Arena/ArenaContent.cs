using System.Numerics;
using Content.Levels;
using Content.Mobs;
using Content.Names;
using Engine;

namespace Content.Arena;

/// <summary>
/// What makes a layout with an "arena:" line an arena: the shrinking ring, the wave controller with
/// the authored waves, and the arena's interface. Five waves grow from zombies and gunners to a mix of
/// every kind; the list then repeats as a new phase with half as many mobs again each time.
/// </summary>
public static class ArenaContent
{
    /// <summary>Each wave's size before the kinds' chances.</summary>
    public static readonly int[] WaveSizes = { 4, 6, 8, 10, 12 };

    /// <summary>Each kind: its chance in the first wave and the points it gains per later wave, in percent.</summary>
    public static readonly (string Mob, int Chance, float PerWave)[] Kinds =
    {
        (MobNames.Zombie, 70, -10f),
        (MobNames.Gunner, 30, 0f),
        (MobNames.Charger, 0, 8f),
        (MobNames.Hopper, -10, 10f),
        (MobNames.Bouncer, -15, 10f),
        (MobNames.ZombieBrute, -20, 10f),
        (MobNames.Mortar, -25, 10f),
        (MobNames.GunnerElite, -30, 10f),
    };

    public const float PhaseSizeGrowth = 0.5f;
    private const float RingWidth = 0.5f;
    private static readonly Color RingColor = Color.FromHex("#ffb347");
    private static readonly Color OutsideTint = new(0.85f, 0.2f, 0.15f, 0.22f);

    public static void Add(World world, SceneObject root, LevelLayout layout)
    {
        if (layout.ZoneDiameters is not { } diameters) return;
        // Before the controller: the waves talk to the interface from the first frame.
        world.Spawn(ArenaHudContent.Build());

        var arena = new SceneObject("Arena");
        arena.Transform.SetParent(root.Transform, worldPositionStays: false);
        var centre = Centre(layout);
        var zone = Ring(arena, centre, diameters);

        var pointsRoot = new SceneObject("ArenaSpawnPoints");
        pointsRoot.Transform.SetParent(arena.Transform, worldPositionStays: false);
        var points = new List<Transform?>();
        foreach (var at in layout.ArenaPoints)
        {
            var p = new SceneObject("ArenaSpawnPoint");
            p.Transform.SetParent(pointsRoot.Transform, worldPositionStays: false);
            p.Transform.LocalPosition = layout.CellCentre(at.Col, at.Row);
            points.Add(p.Transform);
        }

        var zoneController = arena.AddComponent<RoyaleZoneController>(z =>
        {
            z.zone = zone;
            z.zoneDiameters.AddRange(diameters);
        });
        arena.AddComponent<StandingHeroPush>(p => p.zoneController = zoneController);
        arena.AddComponent<BattleRoyaleController>(b =>
        {
            b.zoneController = zoneController;
            // Just under four seconds: the countdown shows its whole-second values, so 3, 2 and 1 each
            // stay up nearly a second before the banner (a round 3 would show its 3 for one frame).
            b.newWaveStartTime = 3.95f;
            // Two or three seconds between two mobs: time to turn to the new one.
            b.mobMinSpawnTime = 1.2f;
            b.mobMaxSpawnTime = 2.8f;
            b.phaseSizeGrowth = PhaseSizeGrowth;
            foreach (int size in WaveSizes)
            {
                var wave = new WaveSettings { mobsCount = size };
                wave.mobSpawnPoints.AddRange(points);
                b.wavesSettings.Add(wave);
            }
            // A boss ends each phase, the park's first, then the harbour's and the works'.
            foreach (var boss in Names.BossNames.ByChunk)
                if (MobContent.Template(boss) is { } template) b.phaseBosses.Add(template);
            foreach (var (mob, chance, perWave) in Kinds)
                b.mobsSpawnSettings.Add(new MobSpawnSettings { mobTemplate = MobContent.Template(mob), baseSpawnChance = chance, spawnChanceChangingPerWave = perWave });
        });
    }

    /// <summary>The middle of the grid, where the ring is centred.</summary>
    public static Vector3 Centre(LevelLayout layout) =>
        new(0f, 0f, (layout.Height - 1) * layout.CellSize * 0.5f);

    /// <summary>
    /// The zone: an object whose local x and y scale are the ring's diameter, turned so that its x-y
    /// plane lies on the floor. Under it the bright edge and a red tint of the ground outside. Drawn
    /// from the first wave's countdown; it hurts from the wave's start.
    /// </summary>
    private static SceneObject Ring(SceneObject parent, Vector3 centre, float[] diameters)
    {
        var zone = new SceneObject("Zone");
        zone.Transform.SetParent(parent.Transform, worldPositionStays: false);
        zone.Transform.LocalPosition = centre + new Vector3(0f, 0.04f, 0f);
        zone.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        zone.Transform.LocalScale = new Vector3(diameters[0], diameters[0], 1f);

        var edge = Flat(zone, "Edge", Levels.SightPalette.Pick(RingColor, Levels.SightPalette.Ring), 1f, 0.04f);
        // The edge keeps about the same width on the screen at every stage of the list.
        edge.Material.SetFloat("_Inner", 1f - 2f * RingWidth / Average(diameters));
        // Three times the ring's size with a hole of a third: the tint starts at the edge and covers the floor outside.
        var outside = Flat(zone, "Outside", OutsideTint, 3f, 0.02f);
        outside.Material.SetFloat("_Inner", 1f / 3f);
        zone.SetActive(false);
        return zone;
    }

    private static MeshRenderer Flat(SceneObject zone, string name, Color color, float size, float lift)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(zone.Transform, worldPositionStays: false);
        // Back from the zone's x-y plane to the floor's x-z plane; the lift is along the zone's own z (up, once turned).
        o.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f);
        o.Transform.LocalPosition = new Vector3(0f, 0f, -lift);
        return o.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = PrimitiveMesh.Ring;
            m.MeshScale = new Vector3(size, 1f, size);
            m.Material = new Material(color, name) { Unlit = true, Outline = false };
        });
    }

    private static float Average(float[] values)
    {
        float sum = 0f;
        foreach (var v in values) sum += v;
        return sum / values.Length;
    }
}
