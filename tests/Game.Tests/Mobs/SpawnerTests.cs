/*
 * Plays small text layouts to check how mobs enter a level and when the exit may open, then checks
 * the layout parser's errors. The play tests enter a layout, mostly disarm the hero so that mobs
 * die only through KillEveryMob, and step the host while a zone releases mobs into Game.targets.
 * The exit waits on two conditions that the tests pull apart: the zone being finished and its mobs
 * being dead. The share test fills a hand-built zone directly, and the parser tests enter no
 * level.
 */
using Content.Mobs;
using Content.Names;
using Engine;

namespace Game.Tests.Mobs;

public sealed class SpawnerTests : MobFixture
{
    /// <summary>
    /// The digit 1 marks a spawn point of the first zone: three here, matching its count of 3.
    /// </summary>
    private const string ZoneAtStart = """
        zone: start; count 3; every 0.5 0.5; mobs z 100
        ---
        ###E###
        #1...1#
        #.....#
        #..1..#
        #.....#
        #.....#
        #..S..#
        #######
        """;

    // The zone opens only when the hero steps on the middle row (cells 2 to 6 of row 4).
    private const string ZoneByTrigger = """
        zone: trigger 2 4 6 4; count 2; mobs g 50 z 50
        ---
        ###E###
        #1...1#
        #.....#
        #.....#
        #.....#
        #.....#
        #..S..#
        #######
        """;

    /// <summary>
    /// Header cells count from 1, while CellPoint counts from 0: "g 6 2" is the last floor column
    /// of the top floor row, which CellPoint would take as (5, 1).
    /// </summary>
    private const string ThreeGroups = """
        group: z 2 2 | b 4 2 | g 6 2
        ---
        #######
        #.....#
        #.....#
        #.....#
        #..S..#
        #######
        """;

    private void KillEveryMob()
    {
        // Runs backwards because a killing blow takes the mob out of Game.targets at once; a
        // forward index would skip the one that slides into its place.
        for (int i = Game.targets.Count - 1; i >= 0; i--) Game.targets[i].ApplyDamage(1e6f, false, null);
    }

    [Fact]
    public void TheLevel_ClearsOnlyOnceTheZoneHasReleasedItsLastMob_AndThatMobIsDead()
    {
        Enter(ZoneAtStart);
        Disarm();
        var zone = Assert.Single(Game.mobsSpawnZones);
        Assert.True(zone.IsActivated);
        var exit = WorldController.instance!;
        int killed = 0;
        // Each mob dies as soon as it appears; the exit stays shut while the zone still has mobs to give.
        for (int frame = 0; frame < 400 && !zone.IsFinished; frame++)
        {
            Host.Step();
            // Checked before the kills below, so the exit must still be shut even in the frame
            // that brings the last mob.
            Assert.False(exit.worldCleared, $"the exit opened with {zone.MobsToSpawnCount} mobs still to come");
            if (Game.targets.Count > 0) { killed += Game.targets.Count; KillEveryMob(); }
        }
        Assert.True(zone.IsFinished);
        Host.Step(2);
        // Holds whether the last mob was killed inside the loop or still stands; the next check
        // ties the exit to that same difference.
        Assert.Equal(3, killed + Game.targets.Count);
        Assert.Equal(Game.targets.Count == 0, exit.worldCleared);
        KillEveryMob();
        Host.Step(2);
        Assert.True(exit.worldCleared);
    }

    [Fact]
    public void ATriggerZone_HoldsTheExitShut_UntilTheHeroStepsInAndItsMobsAreDead()
    {
        Enter(ZoneByTrigger);
        Disarm();
        var zone = Assert.Single(Game.mobsSpawnZones);
        Host.Step(60);
        Assert.False(zone.IsActivated);
        Assert.Empty(Game.targets);
        Assert.False(WorldController.instance!.worldCleared);

        // Zero-based (3, 3) is column 4, row 4 in the header's counting, the middle of the trigger
        // row.
        PlaceHero(CellPoint(ZoneByTrigger, 3, 3));
        Assert.True(Host.StepUntil(() => zone.IsActivated, 30), "stepping on the trigger did not open the zone");
        Host.Step(2);
        Assert.Equal(2, Game.targets.Count);
        // With no "every" in the header both mobs come out together, so the zone is finished while
        // they still live and only their deaths are left to open the exit.
        Assert.True(zone.IsFinished);
        Assert.False(WorldController.instance.worldCleared);
        KillEveryMob();
        Host.Step(2);
        Assert.True(WorldController.instance.worldCleared);
    }

    [Fact]
    public void AZoneWithoutPauses_ReleasesEveryMobInTheSameFrame_FacingTheHero()
    {
        Enter(ZoneAtStart.Replace("every 0.5 0.5; ", ""));
        Disarm();
        Host.Step(2);
        Assert.Equal(3, Game.targets.Count);
        foreach (var mob in Game.targets)
        {
            var toHero = Engine.MathUtil.Flat(Hero.Transform.Position - mob.transform!.Position);
            // Looser than the 5 degrees allowed in the corner test, because here the mobs have
            // already had frames in which to turn or move.
            Assert.True(Engine.MathUtil.Angle(mob.transform.Forward, toHero) < 20f);
        }
    }

    // The hero starts in a corner, well away from the world's origin (the bottom middle), so a mob
    // turned toward the origin instead of the hero shows.
    private const string ZoneAtStartHeroInACorner = """
        zone: start; count 3; mobs z 100
        ---
        ###E###
        #S...1#
        #.....#
        #.....#
        #1...1#
        #.....#
        #######
        """;

    [Fact]
    public void AZoneOpenAtStart_ReleasesItsFirstMobs_FacingTheHeroOnItsSpawnPoint()
    {
        BeginEnter(ZoneAtStartHeroInACorner);
        var firstSeen = new Dictionary<BaseBot, float>();
        bool released = Host.StepUntil(() =>
        {
            // Read in the frame each mob appears, before its own behaviour can turn it.
            foreach (var mob in Mobs())
                if (!firstSeen.ContainsKey(mob))
                    firstSeen[mob] = MathUtil.Angle(mob.Transform.Forward, MathUtil.Flat(Hero.Transform.Position - mob.Transform.Position));
            return firstSeen.Count == 3;
        });

        Assert.True(released, $"{firstSeen.Count} of the zone's 3 mobs appeared");
        Assert.All(firstSeen.Values, angle => Assert.True(angle < 5f, $"a mob appeared {angle:0} degrees off the hero"));
    }

    /// <summary>
    /// Chances are weights, not percentages: 1, 1, 1 splits 6 mobs into 2 each. For 5 mobs at 50
    /// and 50 the even share is 2.5, and the odd mob goes to the first entry. When both chances are
    /// zero the mobs are shared equally.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 70, 30 }, new[] { 7, 3 })]
    [InlineData(5, new[] { 50, 50 }, new[] { 3, 2 })]
    [InlineData(4, new[] { 0, 0 }, new[] { 2, 2 })]
    [InlineData(3, new[] { 100, 0 }, new[] { 3, 0 })]
    [InlineData(6, new[] { 1, 1, 1 }, new[] { 2, 2, 2 })]
    public void SpawnChances_AreSharesOfTheZonesMobs(int count, int[] chances, int[] expected)
    {
        Enter(ThreeGroups);
        var templates = new[] { MobNames.Zombie, MobNames.Gunner, MobNames.Hopper };
        var zone = new SceneObject("Zone").AddComponent<MobsSpawnZone>();
        zone.mobsCount = count;
        for (int i = 0; i < chances.Length; i++)
            zone.mobsSpawnSettings.Add(new MobSpawnSettingsZone { mobTemplate = MobContent.Template(templates[i]), mobSpawnChance = chances[i] });
        // Called directly and inspected with no step in between, so the pool is counted before any
        // mob could leave it.
        zone.FillMobsPool();
        Assert.Equal(count, zone.MobsToSpawnCount);
        for (int i = 0; i < chances.Length; i++)
            Assert.Equal(expected[i], zone.mobsSpawnPool.Count(p => p == MobContent.Template(templates[i])));
    }

    [Fact]
    public void ARandomSpawn_OfThreeGroups_SwitchesOnExactlyOne()
    {
        Enter(ThreeGroups);
        Disarm();
        Host.Step(3);
        var spawn = Host.World.Roots.SelectMany(r => r.GetComponentsInChildren<BotRandomSpawn>()).Single();
        Assert.Equal(1, spawn.spawnGroup.Count(g => g.ActiveSelf));
        Assert.True(spawn.spawnGroup[spawn.spawnvar].ActiveSelf);
        Assert.Single(Game.targets);
    }

    [Theory]
    [InlineData("zone: start; count 9; mobs z 100", "line 1", "releases 9 mobs from 3 points")]
    [InlineData("zone: later; mobs z 100", "line 1", "does not say when the zone opens")]
    [InlineData("zone: trigger 0 1 3 2; count 3; mobs z 100", "line 1", "trigger reaches outside the grid")]
    [InlineData("zone: start; mobs q 100", "line 1", "'q' is not a mob letter")]
    [InlineData("title: x\ngroup: z 2 2", "line 2", "two or more alternatives")]
    [InlineData("group: z 1 1 | z 2 2", "line 1", "not on floor")]
    [InlineData("zone: start; count 3; mobs z 100\n\nzone: start; count 1; mobs z 100", "line 3", "zone 2 has no spawn points")]
    public void LayoutErrors_NameTheLevelAndTheLine(string header, string line, string problem)
    {
        var grid = "#####\n#1.1#\n#.1.#\n#.S.#\n#####\n";
        // Without a zone in the header the spawn marks become plain floor, leaving the group line
        // as the only thing to complain about.
        var text = header + "\n---\n" + (header.Contains("zone") ? grid : grid.Replace('1', '.'));
        var e = Assert.Throws<Content.Levels.LevelLayoutException>(() => Content.Levels.LevelLayout.Parse("Broken", text));
        Assert.Contains("Level 'Broken', " + line, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void MobHeaderLinesOfAnyBytes_FailOnlyAsLayoutErrors()
    {
        // The fixed seed yields the same 1200 headers, 400 for each of 3 keys, on every run.
        var random = new Random(3);
        const string alphabet = "zbgxu0123456789 ;:,|-.trigernotaspwcudylm#\t\u00e9\u0000";
        foreach (var key in new[] { "zone", "group", "grid" })
            for (int i = 0; i < 400; i++)
            {
                var chars = new char[random.Next(0, 40)];
                for (int c = 0; c < chars.Length; c++) chars[c] = alphabet[random.Next(alphabet.Length)];
                var text = $"{key}: {new string(chars)}\n---\n#####\n#1z1#\n#.S.#\n#####\n";
                // A header that happens to parse passes as well; an exception of another type is
                // not caught here and fails the test.
                try { Content.Levels.LevelLayout.Parse("Bytes", text); }
                catch (Content.Levels.LevelLayoutException e) { Assert.StartsWith("Level 'Bytes', line ", e.Message); }
            }
    }
}
