using System.Numerics;
using Engine;

namespace Game.Tests.Levels;

/// <summary>The pointer at the screen's edge toward an open exit that is out of the picture.</summary>
public sealed class ExitArrowTests : LevelFixture
{
    // Far taller than the view, the exit off to the right at the top: from the spawn it is out of sight.
    private static readonly string LongHall = string.Join("\n",
        new[] { "---", "##########EE#" }
            .Concat(Enumerable.Range(0, 22).Select(r => r == 18 ? "#....T......#" : "#...........#"))
            .Append("#.S.........#").Append("#############"));

    private ExitArrow Arrow => InGameGUI.instance!.GetComponentInChildren<ExitArrow>(includeInactive: true)!;

    /// <summary>Where the exit's pad is, in interface units from the screen's middle.</summary>
    private Vector2 ExitOnScreen()
    {
        var pad = WorldController.instance!.nextLevelTriggerObj!;
        var s = Camera.Main!.WorldToScreenPoint(pad.Transform.Position);
        float ppu = InGameGUI.instance!.GetComponent<UIRoot>()!.PixelsPerUnit(Host.Input.ScreenHeight);
        return new Vector2(s.X - Host.Input.ScreenWidth * 0.5f, s.Y - Host.Input.ScreenHeight * 0.5f) / ppu;
    }

    [Fact]
    public void Arrow_PointsFromTheScreenEdgeToTheOffScreenExit_OnlyAfterTheLastKill_AndGoesWhenTheExitShows()
    {
        Enter(LongHall);
        Host.StepSeconds(1f);
        Assert.False(Arrow.Shown);

        foreach (var t in Game.targets.ToArray()) t.ApplyDamage(1e7f, false, null);
        Assert.True(Host.StepUntil(() => Arrow.Shown, 120), "no arrow after the last kill");
        var root = InGameGUI.instance!.GetComponent<UIRoot>()!;
        var half = root.Size * 0.5f;
        var exit = ExitOnScreen();
        Assert.True(exit.Y > half.Y, $"the exit is on screen at {exit}, so this proves nothing");

        var at = new Vector2(Arrow.Transform.LocalPosition.X, Arrow.Transform.LocalPosition.Y);
        // At an edge: on the inset line below the top strip, or within the inset of a side.
        bool onTop = MathF.Abs(half.Y - Arrow.topInset - at.Y) < 1f;
        bool onSide = half.X - MathF.Abs(at.X) <= Arrow.edgeInset + 1f;
        Assert.True(onTop || onSide, $"the arrow at {at} is at no edge of {half}");
        // Its tip points at the exit, and it sits on the way there from the middle.
        var up = Vector3.Transform(Vector3.UnitY, Arrow.Transform.LocalRotation);
        var towardExit = Vector2.Normalize(exit - at);
        Assert.True(Vector2.Dot(new Vector2(up.X, up.Y), towardExit) > 0.98f, $"points {up}, the exit lies {towardExit}");
        Assert.True(Vector2.Dot(Vector2.Normalize(at), Vector2.Normalize(exit)) > 0.98f);

        // Once the exit is in the picture the pointer goes.
        var pad = WorldController.instance!.nextLevelTriggerObj!.Transform.Position;
        PlaceHero(pad - new Vector3(0f, 0f, 8f));
        Assert.True(Host.StepUntil(() => !Arrow.Shown, 120), $"still shown with the exit at {ExitOnScreen()}");
    }
}
