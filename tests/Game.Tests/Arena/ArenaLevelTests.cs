/*
 * Plays the shipped arena through its real entry and checks its layout text apart from the running
 * level. EnterArena loads the level, and the tests then step the host and act by hand, killing
 * mobs or the hero, while they compare the wave controller, the HUD and the ring with the parsed
 * Layout. CellAt ties the two together by turning a world position back into a layout cell.
 * ArenaLayoutTests needs no world: it parses broken texts and the shipped one directly.
 */
using System.Numerics;
using Content.Levels;
using Content.Names;
using Engine;
using Game.Tests.Mobs;

namespace Game.Tests.Arena;

/// <summary>The shipped arena, entered from the main menu as the level of its own location.</summary>
public sealed class ArenaLevelTests : MobFixture
{
    /// <summary>
    /// Parsed from the same text as the shipped level, so the expected cells, spawn points and ring
    /// sizes follow the layout when it is edited.
    /// </summary>
    private static readonly LevelLayout Layout = LevelLayout.Parse(LevelNames.Arena, LevelLayouts.Ring);

    private void EnterArena()
    {
        Content.Levels.PlayButtonContent.EnterArena();
        WaitForLevel(LevelNames.Arena);
    }

    /// <summary>
    /// Waves and Hud look up the instance on each use, because a test that enters the arena a
    /// second time must not hold on to the first visit's objects.
    /// </summary>
    private static BattleRoyaleController Waves => BattleRoyaleController.instance!;
    private static ArenonHudController Hud => ArenonHudController.instance!;

    /// <summary>The layout cell under a world point of the arena.</summary>
    private static char CellAt(Vector3 world)
    {
        // The world's depth is stretched by this scale, so it is divided out before cells are
        // counted.
        float z = world.Z / WorldController.scale;
        // Columns are centred on X = 0, while rows count from the top and Z = 0 is the bottom row.
        // In a layout 5 wide and 5 high, X = 0 gives column 2, Z = 0 gives row 4, and one cell
        // further in gives row 3.
        int col = (int)MathF.Round(world.X / Layout.CellSize + (Layout.Width - 1) * 0.5f);
        int row = Layout.Height - 1 - (int)MathF.Round(z / Layout.CellSize);
        return Layout[col, row];
    }

    [Fact]
    public void Arena_IsItsOwnLocation_AndPlayGoesBackToTheCampaignAfterIt()
    {
        // Kept as a reference, because the end of the test asks for the very same location object
        // and not an equal one.
        var campaign = Map.currentLocation;
        EnterArena();
        Assert.Equal(new[] { LevelNames.Arena }, Map.currentLocation.levelNames);
        Assert.NotNull(Waves.zoneController);
        Assert.True(Waves.wavesSettings.Count >= 5);

        Hud.ClickMainMenu();
        Assert.True(Host.StepUntil(() => ActiveScene == MainMenu && Scenes.SceneLoaded, 600));
        // What the main menu does when it opens.
        Scenes.RestoreCampaignLocation();
        Assert.Same(campaign, Map.currentLocation);
        // The campaign's selection on disk never named the arena.
        Assert.NotEqual("arena", Infrastructure.Storage.Storage.Shared.GetStringOrDefault(WorldMapManager.CurrentLocationIDKey, ""));
    }

    [Fact]
    public void Waves_NeverBringAMobIntoAWallOrOntoTheHero_AndKillsMakeTheCountFall()
    {
        EnterArena();
        Disarm();
        Hero.currentHealth = 1e6f;
        // The hero stands on one of the arena's spawn points, at the edge where the near points are few.
        var edge = Layout.ArenaPoints[0];
        // CellCentre gives an unstretched Z, so it is multiplied by the scale here, the reverse of
        // what CellAt does.
        var local = Layout.CellCentre(edge.Col, edge.Row);
        PlaceHero(new Vector3(local.X, 0f, local.Z * WorldController.scale));
        // Each life counts: a dead mob is parked and comes back in a later wave.
        var seen = new HashSet<(BaseBot, int)>();
        // The largest int stands for "no count seen yet", so the first real count always passes.
        int lastLeft = int.MaxValue;
        int kills = 0;
        // Ends when the fourth wave comes up, or after 7200 frames so that a stalled wave fails
        // the check below and does not hang.
        for (int frame = 0; frame < 60 * 120 && Waves.WaveNum < 4; frame++)
        {
            Host.Step();
            Hero.currentHealth = 1e6f;
            foreach (var mob in Mobs())
            {
                // Only the first sighting of each life is checked, since a mob may walk anywhere
                // after that. The reuse count makes a returning mob a new entry.
                if (!seen.Add((mob, mob.Reuses))) continue;
                var at = mob.Transform.Position;
                char cell = CellAt(at);
                Assert.True(LevelLayout.HasFloor(cell) && cell != LevelLayout.Pillar, $"{mob.Name} came in on '{cell}' at {at}");
                // Measured on the flat, so height does not add to the distance; the 0.01 allows
                // for rounding.
                Assert.True(Vector3.Distance(MathUtil.Flat(at), MathUtil.Flat(Hero.Transform.Position)) >= Waves.minSpawnDistanceToHero - 0.01f,
                    $"{mob.Name} came in {Vector3.Distance(at, Hero.Transform.Position)} from the hero");
            }
            // Kill each mob as soon as it is in: the count on the screen falls by one a kill.
            if (Hud.mobsLeftLabel!.SceneObject.ActiveSelf)
            {
                int left = int.Parse(Hud.mobsLeftLabel.Text[ArenonHudController.MobsLeftPrefix.Length..]);
                // With 5 mobs and 2 kills the label reads 3, and the next reading may not exceed
                // that. No kills means a fresh wave, where a higher count is fine, so lastLeft
                // goes back to the largest int.
                Assert.True(left <= lastLeft || Hud.killsCountInWave == 0, "the count rose within a wave");
                lastLeft = Hud.killsCountInWave == 0 ? int.MaxValue : left;
                Assert.Equal(Hud.mobsInCurrentWave - Hud.killsCountInWave, left);
            }
            // Kills come after this frame's checks, so the label is compared only once the HUD has
            // had a step to take them in.
            foreach (var mob in Mobs())
                if (!mob.IsKilled && mob.SceneObject.ActiveSelf) { mob.ApplyDamage(1e6f, false, null); kills++; }
        }
        Assert.Equal(4, Waves.WaveNum);
        // The first three waves' mobs, every kind of their mix.
        Assert.True(seen.Count >= 14, $"only {seen.Count} mobs came");
        // Gives the HUD time to count the kills made in the loop's last pass.
        Host.Step(2);
        Assert.Equal(kills, Hud.killsCount);
    }

    [Fact]
    public void HeroDeath_StopsTheTimer_AndEndsOnTheResultPanelWithWavePhaseKillsTimeAndTheBestRun()
    {
        EnterArena();
        Assert.True(Host.StepUntil(() => Hud.needTickTimer, 600));
        Host.StepSeconds(5f);
        // One more than the current health, so a single blow is deadly whatever the hero has left.
        Hero.ApplyDamage(Hero.CurrentHealth + 1f, false, null);
        Host.Step();
        Assert.False(Hud.needTickTimer);
        // Kept from just after the death and compared again once the panel is up, which shows that
        // the clock stood still in between.
        float atDeath = Hud.TimerSeconds;
        Assert.True(Host.StepUntil(() => Hud.IsResultShown, 600), "no result panel");
        Assert.Equal(LevelNames.Arena, ActiveScene);
        Assert.Equal("Time " + Hud.ConvertSecondsToTime(atDeath), Hud.resultTimeLabel!.Text);
        Assert.Equal("Kills " + Hud.killsCount, Hud.resultKillsLabel!.Text);
        Assert.Equal($"Wave {Waves.WaveNum}  Phase {Waves.PhaseNum}", Hud.resultWaveLabel!.Text);
        Assert.Equal(atDeath, Hud.TimerSeconds);
        // The first run is the best so far, and the save keeps it.
        Assert.Equal("New best run!", Hud.resultBestLabel!.Text);
        var first = Hud.LastRun;
        Assert.Equal(first, ArenaRun.LoadBest());

        Hud.ClickMainMenu();
        Assert.True(Host.StepUntil(() => ActiveScene == MainMenu && Scenes.SceneLoaded, 600));

        // A shorter run next: the panel names the first one as the best.
        EnterArena();
        Assert.True(Host.StepUntil(() => Hud.needTickTimer, 600));
        // The hero dies as soon as the timer runs, without the five seconds the first run had, so
        // this run falls short on time.
        Hero.ApplyDamage(Hero.CurrentHealth + 1f, false, null);
        Assert.True(Host.StepUntil(() => Hud.IsResultShown, 600));
        Assert.False(Hud.LastRunIsBest);
        Assert.Equal("Best: " + Hud.Describe(first), Hud.resultBestLabel.Text);
    }

    [Fact]
    public void Ring_ShrinksWithEachWave_AndItsEdgeLiesFlatOnTheFloor()
    {
        EnterArena();
        var zone = Waves.zoneController!;
        Assert.True(Host.StepUntil(() => zone.zoneIsActive, 600));
        Assert.True(zone.zone!.ActiveSelf);
        Assert.Equal(Layout.ZoneDiameters![0], zone.CurrentZoneDiameter);
        var edge = zone.zone.Transform.GetChild(0);
        // Just above the floor: at zero or below, the floor could hide the edge.
        Assert.True(edge.Position.Y > 0f && edge.Position.Y < 0.2f, $"the edge sits at height {edge.Position.Y}");
        // The absolute value accepts an edge that faces up or down, and 0.99 allows a tilt of
        // about 8 degrees.
        Assert.True(MathF.Abs(Vector3.Dot(edge.Up, Vector3.UnitY)) > 0.99f, "the edge does not lie flat");
        Assert.Equal(0f, zone.flatCenter.X, 3);

        // Clear the first wave by hand; the second's countdown moves the ring on.
        Disarm();
        Hero.currentHealth = 1e6f;
        // Killing the mobs on every check also catches those that come in late, so the wave can
        // finish.
        Assert.True(Host.StepUntil(() =>
        {
            foreach (var mob in Mobs()) if (!mob.IsKilled) mob.ApplyDamage(1e6f, false, null);
            Hero.currentHealth = 1e6f;
            return Waves.WaveNum == 2;
        }, 60 * 60));
        Assert.True(zone.IsMoving);
        // The new diameter is compared only after the ring has come to rest, since it is still
        // between two sizes while it moves.
        Assert.True(Host.StepUntil(() => !zone.IsMoving, 400));
        Assert.Equal(Layout.ZoneDiameters[1], zone.CurrentZoneDiameter);
    }
}

public sealed class ArenaLayoutTests
{
    /// <summary>
    /// Each text carries one fault, so the expected message can only come from that one. The lines
    /// above the dashes are settings and those below are the map.
    /// </summary>
    [Theory]
    [InlineData("arena: 20 10\n---\n#####\n#.S.#\n#####", "the arena has no spawn points")]
    [InlineData("---\n#####\n#+S.#\n#####", "'+' spawn points belong to an arena")]
    [InlineData("arena: 20 0\n---\n#####\n#+S.#\n#####", "ring diameter 0 must be above 0")]
    [InlineData("arena: 20 wide\n---\n#####\n#+S.#\n#####", "'wide' is not a number")]
    [InlineData("arena:\n---\n#####\n#+S.#\n#####", "lists no ring diameters")]
    public void Parse_NamesTheFault_ForBadArenas(string text, string expected)
    {
        var e = Assert.Throws<LevelLayoutException>(() => LevelLayout.Parse("Arena", text));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void ShippedArena_IsRound_WithPointsAllAround_AndARingThatShrinksOverAPhase()
    {
        var layout = LevelLayout.Parse(LevelNames.Arena, LevelLayouts.Ring);
        Assert.True(layout.IsArena);
        Assert.True(layout.ArenaPoints.Count >= 12);
        // Points in every quarter around the middle.
        var middle = new Vector2((layout.Width - 1) / 2f, (layout.Height - 1) / 2f);
        // Each point becomes a pair of yes-or-no answers, right of the middle and below it, so
        // four distinct pairs mean no quarter is empty. A point exactly on a middle line counts to
        // the left or upper side.
        var quarters = layout.ArenaPoints.Select(p => (p.Col > middle.X, p.Row > middle.Y)).Distinct().Count();
        Assert.Equal(4, quarters);
        var d = layout.ZoneDiameters!;
        // Pairs each diameter with the next: 20, 10, 5 would give (20, 10) and (10, 5). Equal
        // neighbours fail too.
        Assert.True(d.Zip(d.Skip(1)).All(p => p.First > p.Second), "the ring must shrink wave by wave");
        // Two cells come off the width, one for the wall on each side.
        Assert.True(d[0] <= (layout.Width - 2) * layout.CellSize, "the first ring must fit inside the walls");
        Assert.True(Content.Arena.ArenaContent.WaveSizes.Length >= 5);
    }
}
