using Content.Levels;
using Content.Names;
using Game.Tests.Mobs;

namespace Game.Tests.Levels;

/// <summary>Every level the world map names, as shipped: it builds, nothing in it is walled off, and it can be cleared.</summary>
public sealed class EveryLevelTests : MobFixture
{
    /// <summary>
    /// Layouts a hero that never moves cannot clear, by title, and why. The standing run must fail on
    /// them (so the reason stays true) and the automatic playthrough must clear them.
    /// </summary>
    internal static readonly Dictionary<string, string> NeedsWalking = new()
    {
        ["First steps"] = "the lesson is walking: the dummy stands up the hall, out of sight from the spawn",
        ["Let go to shoot"] = "its dummies show only once the hero has walked into view of them",
        ["Behind cover"] = "the lesson is cover: the dummies stand behind a wall that stops the hero's shots",
        ["Fortress"] = "its spawner opens when the hero steps up toward the wall",
        ["Siege"] = "its spawner opens when the hero steps up between the walls",
        ["Bounce house"] = "its top two wake in the far corners only when the hero walks up past the wall",
        ["Courtyard"] = "its spawner in the far corners opens when the hero walks up past the middle",
        ["Switchback"] = "its mobs wait round the bends and in a bay and an alcove, out of the spawn's line",
        ["Wings"] = "the mobs in its side rooms keep to them, out of the spawn's line",
        ["Gatehouse"] = "its spawner opens when the hero steps into the yard, and the gate to the exit only after that fight",
    };

    public static TheoryData<string> Levels => new(LevelNames.All);

    [Fact]
    public void EveryLevel_TakesTheGroundOfTheChunk_ThatTheWorldMapPutsItsLocationIn()
    {
        var seen = new HashSet<string>();
        foreach (var chunk in Map.chunks)
            foreach (var location in chunk.locations)
                foreach (var level in location.levelNames)
                {
                    Assert.Equal(location.chunkIdx, LevelLayouts.PlanFor(level).Chunk);
                    seen.Add(level);
                }
        Assert.Equal(LevelNames.All.OrderBy(n => n), seen.OrderBy(n => n));
        Assert.Equal(LevelPalette.Chunks.Length, LevelPalette.Chunks.Select(c => c.Floor).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_HasEveryMobAndTheExitWithinReach_OfTheSpawn(string name)
    {
        var layout = LevelContent.LayoutFor(name);
        var reached = Reached(layout);
        var wanted = new List<(Cell At, string What)>();
        wanted.AddRange(layout.Mobs.Select(m => (m.At, m.Mob)));
        wanted.AddRange(layout.Targets.Select(t => (t.At, "dummy")));
        wanted.AddRange(layout.Groups.SelectMany(g => g.Alternatives.SelectMany(a => a)).Select(m => (m.At, m.Mob)));
        wanted.AddRange(layout.Zones.SelectMany(z => z.Points.Select(p => (p, $"zone {z.Number}'s point"))));
        wanted.AddRange(layout.ArenaPoints.Select(p => (p, "arena point")));
        Assert.NotEmpty(wanted);
        foreach (var (at, what) in wanted)
            Assert.True(reached.Contains(at) || Neighbours(at).Any(reached.Contains), $"{name}: {what} at column {at.Col + 1}, row {at.Row + 1} cannot be reached");
        if (layout.ExitRun is { } exit)
            Assert.True(Enumerable.Range(exit.FirstCol, exit.LastCol - exit.FirstCol + 1).Any(c => reached.Contains(new Cell(c, exit.Row + 1))),
                $"{name}: no open floor in front of the exit");
        else Assert.True(layout.IsArena, $"{name} has no exit");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_IsCleared_ByAHeroStandingStill_OrSaysWhyItNeedsWalking(string name)
    {
        var layout = LevelContent.LayoutFor(name);
        var plan = LevelLayouts.PlanFor(name);
        EnterNamed(name, plan.Chunk);
        Assert.Equal(LevelPalette.ForChunk(plan.Chunk).Floor, FloorColour());
        bool needsWalking = NeedsWalking.TryGetValue(layout.Title, out var why);

        // No input at all; the hero is kept alive, so the question is whether the mobs come and can be shot.
        // A boss outlasts the first-level pistol here by far more than it does the hero of its chunk.
        bool cleared = PlayUntil(Cleared, seconds: needsWalking ? 25 : LevelBosses.For(name) != null ? 300 : 120, keepAlive: true);

        if (needsWalking) Assert.False(cleared, $"{name} ({layout.Title}) is cleared standing, but is listed as needing a walk: {why}");
        else Assert.True(cleared, $"{name} ({layout.Title}): a standing hero did not clear it; left: {Left()}");
        // A boss level is clear only once its boss has come and fallen.
        if (cleared && LevelBosses.For(name) != null) Assert.NotNull(BossRecord.In(Game));
        if (!needsWalking) return;
        var auto = AutoPlay.Begin(Host.World);
        Assert.True(PlayUntil(() => Game.levelCompleted, seconds: LevelBosses.For(name) != null ? 400 : 180, keepAlive: true), $"{name}: the automatic playthrough did not reach the exit ({auto.Doing}); left: {Left()}");
    }

    private bool Cleared() => Host.World.Scenes.ActiveScene != LevelNames.Arena
        ? WorldController.instance!.worldCleared
        : BattleRoyaleController.instance is { WaveNum: >= 2 };

    private bool PlayUntil(Func<bool> done, int seconds, bool keepAlive)
    {
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            if (done()) return true;
            Host.Step();
            // Ten bars: a later chunk's boss may take more than the first-level hero's whole health in one blow.
            if (keepAlive && GameController.instance?.MyPlayer is { } hero) hero.CurrentHealth = hero.MaxHealth * 10f;
        }
        return done();
    }

    private void EnterNamed(string levelName, int chunk)
    {
        // The map's own number: a location's end pays from the reward table, which knows only those.
        int globalNum = Map.chunks.SelectMany(c => c.locations).First(l => l.levelNames.Contains(levelName)).globalNum;
        Map.currentLocation = new LocationConfiguration { ID = "test", name = "Test", chunkIdx = chunk, globalNum = globalNum, levelNames = { levelName } };
        Scenes.EnterCurrentLocation();
        WaitForLevel(levelName);
    }

    private Engine.Color FloorColour() =>
        Host.World.Roots.SelectMany(r => r.GetComponentsInChildren<Engine.MeshRenderer>()).First(m => m.SceneObject.Name == "FloorPiece").Material!.Color;

    private static string Left() =>
        string.Join(", ", Game.targets.Select(t => $"{t.transform?.SceneObject.Name} at {t.transform?.Position}"));

    /// <summary>The open cells a walker reaches from the spawn, a step at a time, once every gate has opened.</summary>
    private static HashSet<Cell> Reached(LevelLayout layout)
    {
        var seen = new HashSet<Cell> { layout.SpawnCell };
        var queue = new Queue<Cell>(seen);
        while (queue.Count > 0)
            foreach (var n in Neighbours(queue.Dequeue()))
                if (LevelLayout.IsOpenWithGatesOpen(layout[n.Col, n.Row]) && seen.Add(n)) queue.Enqueue(n);
        return seen;
    }

    private static IEnumerable<Cell> Neighbours(Cell c) =>
        new[] { c with { Col = c.Col - 1 }, c with { Col = c.Col + 1 }, c with { Row = c.Row - 1 }, c with { Row = c.Row + 1 } };
}
