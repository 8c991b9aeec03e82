using System.Numerics;
using Content.Levels;
using Engine;

namespace Game.Tests.Levels;

/// <summary>The top strip of the interface (level label, progress, pause) never hides the exit or the far wall.</summary>
public sealed class ExitInViewTests : LevelFixture
{
    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        // Distinct keeps a layout that stands in both lists from running twice.
        foreach (var layout in LevelLayouts.FirstLocation.Concat(LevelLayouts.Campaign).Distinct()) data.Add(layout);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ExitPadAndFarWall_ShowBelowTheTopStrip_WhenTheHeroStandsAtTheExit(string text)
    {
        var layout = LevelLayout.Parse("t", text);
        Enter(text);
        // With the exit shut and mobs about, the camera may look down toward them and the far wall
        // go under the band: what is checked here is the camera's far stop.
        CameraController.instance!.lookAheadReach = 0f;
        var exit = layout.ExitRun!.Value;
        // In front of the exit, as far up the level as the hero gets: the camera is at its far stop.
        var front = layout.CellCentre(exit.FirstCol, exit.Row + 1);
        PlaceHero(new Vector3(front.X, 0f, front.Z * WorldController.scale));
        Host.StepSeconds(1.5f);

        // The far edge of the wall the exit is set in, in pixels from the top of the screen.
        var wallTop = layout.CellCentre(exit.FirstCol, exit.Row) + new Vector3(0f, LevelBuilder.WallHeight, layout.CellSize * 0.5f);
        var onScreen = Camera.Main!.WorldToScreenPoint(new Vector3(wallTop.X, wallTop.Y, wallTop.Z * WorldController.scale));
        float wallFromTop = Host.Input.ScreenHeight - onScreen.Y;

        Assert.True(wallFromTop > TopStripBottom(), $"{layout.Title}: the far wall is {wallFromTop:0} px from the top, under the top strip that ends at {TopStripBottom():0} px");
    }

    [Theory]
    [InlineData(LevelLayouts.Gauntlet)]
    [InlineData(LevelLayouts.FirstYard)]
    public void LevelLabel_FadesWhileTheOpenExitShowsUnderIt_AndComesBackAfter(string text)
    {
        var layout = LevelLayout.Parse("t", text);
        Enter(text);
        // Loops over a copy, since killing a target can change the list. With all of them dead the
        // exit opens.
        foreach (var t in Game.targets.ToArray()) t.ApplyDamage(1e7f, false, null);
        var pad = WorldController.instance!.nextLevelTriggerObj!;
        Assert.True(Host.StepUntil(() => pad.ActiveInHierarchy, 300), "the exit did not open");
        var label = InGameGUI.instance!.levelLabel!;
        var items = new List<UIDrawItem>();
        // Counts how often each case came up, so that a walk which never met one of them fails
        // instead of passing empty.
        int overlaps = 0, clear = 0;
        // Up the level a step at a time, the exit sliding down the screen under the top strip.
        var spawn = layout.CellCentre(layout.SpawnCell.Col, layout.SpawnCell.Row);
        // Two rows in front of the exit, one short of where the test above puts the hero.
        var exitCell = layout.CellCentre(layout.ExitRun!.Value.FirstCol, layout.ExitRun.Value.Row + 2);
        for (float f = 0f; f <= 1f; f += 0.02f)
        {
            var at = Vector3.Lerp(spawn, exitCell, f);
            PlaceHero(new Vector3(at.X, 0f, at.Z * WorldController.scale));
            // Half a second at each stop lets both the camera and the label's fade settle before
            // alpha is read.
            Host.StepSeconds(0.5f);
            Host.World.GetSystem<UISystem>().Collect(items, Host.Input.ScreenWidth, Host.Input.ScreenHeight);
            // First throws when the label is not among the drawn items, so a label that vanished
            // altogether fails too.
            var drawn = items.First(i => i.Widget == label);
            var screen = Camera.Main!.WorldToScreenPoint(pad.Transform.Position);
            var pixel = new Vector2(screen.X, Host.Input.ScreenHeight - screen.Y);
            if (drawn.PixelRect.Contains(pixel))
            {
                overlaps++;
                Assert.True(drawn.Alpha < 0.5f, $"{layout.Title}: the label is drawn at alpha {drawn.Alpha} over the open exit at {pixel}");
            }
            else if (pixel.Y > drawn.PixelRect.YMax + 80f)
            {
                // Only an exit more than 80 px below the label demands full alpha. With the label
                // ending at 120, an exit at 210 is checked, while one at 150 is left alone because
                // the label may be partly faded there.
                clear++;
                Assert.Equal(1f, drawn.Alpha, 2);
            }
        }
        Assert.True(overlaps > 0, $"{layout.Title}: the exit never passed under the label, so this proves nothing");
        Assert.True(clear > 0);
    }

    [Fact]
    public void OpenExit_UnderTheTopStrip_CostsNoAllocationPerFrame()
    {
        var layout = LevelLayout.Parse("t", LevelLayouts.FirstYard);
        Enter(LevelLayouts.FirstYard);
        foreach (var t in Game.targets.ToArray()) t.ApplyDamage(1e7f, false, null);
        Assert.True(Host.StepUntil(() => WorldController.instance!.nextLevelTriggerObj!.ActiveInHierarchy, 300));
        // Walk up until a piece of the strip has the exit under it, then measure there.
        var spawn = layout.CellCentre(layout.SpawnCell.Col, layout.SpawnCell.Row);
        var exitCell = layout.CellCentre(layout.ExitRun!.Value.FirstCol, layout.ExitRun.Value.Row + 2);
        bool under = false;
        // Stops at the first place where a piece of the strip reports the exit under it, and the
        // hero stays there for the measurement.
        for (float f = 0f; f <= 1f && !under; f += 0.02f)
        {
            var at = Vector3.Lerp(spawn, exitCell, f);
            PlaceHero(new Vector3(at.X, 0f, at.Z * WorldController.scale));
            Host.StepSeconds(0.3f);
            under = InGameGUI.instance!.GetComponentsInChildren<ClearOfExit>().Any(c => c.ExitUnder);
        }
        Assert.True(under, "the exit never came under the top strip");
        // Lets the fade and the camera come to rest, so the count covers the steady state and not
        // the arrival.
        Host.Step(10);
        Assert.Equal(0, Allocations.Fewest(() => Host.Step(30)));
    }

    /// <summary>The lowest pixel (from the top) of the level label, the pause button and the location progress.</summary>
    private float TopStripBottom()
    {
        var gui = InGameGUI.instance!;
        var items = new List<UIDrawItem>();
        Host.World.GetSystem<UISystem>().Collect(items, Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        // These three objects make up the strip; a drawn item belongs to it if its widget sits on
        // one of them or anywhere below.
        var strip = new[] { gui.levelLabel!.SceneObject, Find(gui.SceneObject, "PauseButton"), gui.locationProgressUI!.SceneObject };
        float bottom = 0f;
        // Items at alpha 0 are skipped, so an invisible widget can't push the edge down.
        foreach (var item in items)
            if (item.Alpha > 0f && strip.Any(s => item.Widget.SceneObject == s || item.Widget.Transform.IsChildOf(s.Transform)))
                bottom = MathF.Max(bottom, item.PixelRect.YMax);
        // With nothing drawn the edge would stay at 0, and any wall on the screen would pass the
        // caller's comparison.
        Assert.True(bottom > 0f, "the top strip drew nothing");
        return bottom;
    }

    /// <summary>
    /// Searches depth first and gives back the root it was handed, not null, when no name matches.
    /// The recursion therefore has to check the name of what it gets before accepting it.
    /// </summary>
    private static SceneObject Find(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var found = Find(root.Transform.GetChild(i).SceneObject, name);
            if (found.Name == name) return found;
        }
        return root;
    }
}
