/*
 * Checks the arena's safe zone: first how its size moves through the stages, then the damage it
 * deals to a hero outside it. Both tests build a RoyaleZoneController by hand and give it the zone
 * object and the diameters in the AddComponent callback, before anything is spawned. The stage
 * test moves the zone on with NextZoneStage; the damage test calls ActivateZone once and then
 * places the hero inside or outside the circle.
 */
using System.Numerics;
using Engine;
using Game.Tests.Mobs;

namespace Game.Tests.Arena;

public sealed class ArenaZoneStageTests
{
    [Fact]
    public void Zone_ShrinksSmoothlyStageByStage_AndGrowsBackAfterTheLast()
    {
        using var host = new HeadlessHost();
        var zoneObject = new SceneObject("Zone");
        zoneObject.Transform.LocalScale = new Vector3(1f, 1f, 0.3f);
        var o = new SceneObject("ZoneController");
        var zone = o.AddComponent<RoyaleZoneController>(z => { z.zone = zoneObject; z.zoneDiameters.AddRange(new[] { 40f, 30f, 20f }); });
        host.World.Spawn(zoneObject);
        host.World.Spawn(o);
        Assert.Equal(40f, zone.CurrentZoneDiameter);

        var stages = new List<float> { zone.CurrentZoneDiameter };
        for (int i = 0; i < 3; i++)
        {
            // The change is given 1 s, so 30 frames reach its middle and 35 more pass its end. The
            // third call leaves the last stage, 20, for index 0 and so grows the zone to 40.
            zone.NextZoneStage(1f);
            host.Step(30);
            // Half way through its second the zone is half way there.
            float from = stages[^1], to = zone.zoneDiameters[zone.currentZoneStage];
            // From 40 to 30 the middle is 35 and 32 to 38 is accepted, so a zone that jumps to its
            // new size or has not moved fails.
            Assert.InRange(zone.CurrentZoneDiameter, MathF.Min(from, to) + 2f, MathF.Max(from, to) - 2f);
            host.Step(35);
            Assert.False(zone.IsMoving);
            stages.Add(zone.CurrentZoneDiameter);
        }
        Assert.Equal(new[] { 40f, 30f, 20f, 40f }, stages);
        // The size goes into X and Y alike, while Z keeps its starting 0.3.
        Assert.Equal(zoneObject.Transform.LocalScale.X, zoneObject.Transform.LocalScale.Y);
        Assert.Equal(0.3f, zoneObject.Transform.LocalScale.Z);
    }
}

public sealed class ArenaZoneDamageTests : MobFixture
{
    private const string Yard = """
        ---
        #########
        #.......#
        #.......#
        #.......#
        #...S...#
        #########
        """;

    [Fact]
    public void Hero_Outside_Loses25AtOnce_AndEvery3SecondsAfter_NotMoreForSteppingBackAndForth()
    {
        Enter(Yard);
        Disarm();
        var centre = Hero.Transform.Position;
        var zoneObject = new SceneObject("Zone");
        zoneObject.Transform.Position = new Vector3(centre.X, 0.05f, centre.Z);
        var o = new SceneObject("ZoneController");
        var zone = o.AddComponent<RoyaleZoneController>(z => { z.zone = zoneObject; z.zoneDiameters.Add(4f); });
        Host.World.Spawn(zoneObject);
        Host.World.Spawn(o);
        zone.ActivateZone();
        float full = Hero.CurrentHealth;
        Host.Step(60);
        Assert.Equal(full, Hero.CurrentHealth);

        // A diameter of 4 gives a radius of 2, so 3 units from the centre is outside.
        var outside = centre + new Vector3(3f, 0f, 0f);
        // Moving the zone object after its start does not move the safe circle.
        zoneObject.Transform.Position += new Vector3(10f, 0f, 0f);
        Host.Step(30);
        Assert.Equal(full, Hero.CurrentHealth);

        PlaceHero(outside);
        Host.Step();
        Assert.Equal(full - 25f, Hero.CurrentHealth);
        // The 3 s count from the hit and run on while the hero is inside: 1.5 + 0.5 + 0.8 = 2.8 s
        // brings no second hit, though he has stepped out anew, and 0.3 s more brings it.
        Host.StepSeconds(1.5f);
        PlaceHero(centre);
        Host.StepSeconds(0.5f);
        PlaceHero(outside);
        Host.StepSeconds(0.8f);
        Assert.Equal(full - 25f, Hero.CurrentHealth);
        Host.StepSeconds(0.3f);
        Assert.Equal(full - 50f, Hero.CurrentHealth);
        Host.StepSeconds(3f);
        Assert.Equal(full - 75f, Hero.CurrentHealth);
        // Six seconds would hold two more hits if time alone counted, so the hero must also be
        // outside to lose health.
        PlaceHero(centre);
        Host.StepSeconds(6f);
        Assert.Equal(full - 75f, Hero.CurrentHealth);
    }
}
