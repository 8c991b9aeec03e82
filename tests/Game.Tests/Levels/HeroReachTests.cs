using System.Numerics;
using Content.Names;
using Engine;

namespace Game.Tests.Levels;

public sealed class HeroReachTests : LevelFixture
{
    // Far bigger than the view, the hero at the bottom: the camera stops at the near wall, so the far
    // corners of the picture are as far from the hero as any level lets them be.
    private static readonly string Field = BuildField();

    /// <summary>
    /// Rows count from the far wall, so the dummy in row 10 stands 8 cells straight ahead of the
    /// spawn in row 18.
    /// </summary>
    private static string BuildField()
    {
        const string wall = "#################", floor = "#...............#";
        var rows = new List<string> { "---", wall };
        for (int r = 0; r < 19; r++) rows.Add(r == 10 ? "#.......T.......#" : r == 18 ? "#.......S.......#" : floor);
        rows.Add(wall);
        return string.Join("\n", rows);
    }

    public static TheoryData<string> FarReaching => new(FarReachingWeapons);

    /// <summary>The floor point under the corner of the play area farthest from the hero: the farthest the player sees.</summary>
    private Vector3 FarCornerOfTheView()
    {
        var cam = Camera.Main!;
        var a = PlayArea.ScreenRect(Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        var hero = Hero.Transform.Position;
        Vector3 best = hero;
        foreach (var corner in new[] { new Vector2(a.X, a.Y), new Vector2(a.XMax, a.Y), new Vector2(a.X, a.YMax), new Vector2(a.XMax, a.YMax) })
        {
            var ray = cam.ScreenPointToRay(corner);
            float t = (0f - ray.Origin.Y) / ray.Direction.Y;
            var floor = ray.Origin + ray.Direction * t;
            if (Vector3.DistanceSquared(Flat(floor), Flat(hero)) > Vector3.DistanceSquared(Flat(best), Flat(hero))) best = floor;
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Theory]
    [MemberData(nameof(FarReaching))]
    public void Bullets_ReachATargetAtTheFarCornerOfTheView_FromWhereTheHeroStands(string id)
    {
        Equip(id);
        Enter(Field);
        var cc = CameraController.instance!;
        Assert.True(Host.StepUntil(() => cc.camera!.OrthographicSize >= cc.cameraSize, 120));
        Host.Step();

        var dummy = Assert.Single(Targets());
        var corner = FarCornerOfTheView();
        // In from the corner until the dummy's body shows: at a far corner its body stands up past the
        // floor point, out of the picture.
        var inward = Vector3.Normalize(Flat(Hero.Transform.Position - corner));
        var at = corner + inward * 0.6f;
        for (int i = 0; i < 40; i++)
        {
            dummy.Transform.Position = new Vector3(at.X, dummy.Transform.Position.Y, at.Z);
            if (dummy.IsOnScreen) break;
            at += inward * 0.1f;
        }
        Assert.True(dummy.IsOnScreen, "the dummy never came into the picture");
        dummy.maxHealth = dummy.currentHealth = 1e6f;
        float reach = Vector3.Distance(Flat(at), Flat(Hero.Transform.Position));
        Assert.True(reach > 15f, $"the corner is only {reach} units away");

        Assert.True(Host.StepUntil(() => dummy.currentHealth < dummy.maxHealth, 8 * 60),
            $"{id}: nothing reached a dummy {reach:0.0} units away");
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(WeaponNames.Shotgun)]
    [InlineData(WeaponNames.DoubleBarrel)]
    public void ShotgunPellets_KeepTheirShortReach_AndShrinkAwayBeforeTheyEnd(string id)
    {
        Equip(id);
        Enter(Field);
        var dummy = Assert.Single(Targets());
        var hero = Hero.Transform.Position;
        dummy.Transform.Position = new Vector3(hero.X, dummy.Transform.Position.Y, hero.Z + 9f);
        dummy.maxHealth = dummy.currentHealth = 1e6f;

        // Starting at full scale makes the last assertion fail if no pellet was seen, so the test
        // also proves that the hero fired.
        float smallest = 1f;
        for (int frame = 0; frame < 3 * 60; frame++)
        {
            Host.Step();
            foreach (var root in Host.World.Roots)
                foreach (var pellet in root.GetComponentsInChildren<ShotGunBullet>())
                    if (pellet.inUse && pellet.Transform.Find("Visual") is { } visual)
                        smallest = MathF.Min(smallest, visual.LocalScale.X);
        }

        Assert.Equal(dummy.maxHealth, dummy.currentHealth);
        Assert.True(smallest < 0.4f, $"pellets never shrank below {smallest}");
    }
}
