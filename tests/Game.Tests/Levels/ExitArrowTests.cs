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

    private List<UIDrawItem> Drawn()
    {
        var items = new List<UIDrawItem>();
        Host.World.GetSystem<UISystem>().Collect(items, Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        return items;
    }

    /// <summary>The play area in render pixels (Y down), as the draw items are.</summary>
    private Rect AreaPixels()
    {
        var a = PlayArea.ScreenRect(Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        return new Rect(a.X, Host.Input.ScreenHeight - a.YMax, a.Width, a.Height);
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.Y >= outer.Y - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>The hero's figure on screen in render pixels: every renderer under it, the health bar over it.</summary>
    private Rect HeroPixels()
    {
        var cam = Camera.Main!;
        float h = Host.Input.ScreenHeight;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Add(Vector3 world)
        {
            var p = cam.WorldToScreenPoint(world);
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, h - p.Y); y1 = MathF.Max(y1, h - p.Y);
        }
        foreach (var r in Hero.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.Bounds;
            for (int i = 0; i < 8; i++)
                Add(b.Center + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * b.Size);
        }
        var rect = new Rect(x0, y0, x1 - x0, y1 - y0);
        var bar = Drawn().Where(i => i.Widget.Transform.IsChildOf(InGameGUI.instance!.Transform.Find("HpBars")!) && i.Widget.GetComponentInParent<HPBar>() is { } b && b.SceneObject.Name == "PlayerHpBar");
        foreach (var item in bar)
        {
            var r = item.PixelRect;
            float bx0 = MathF.Min(rect.X, r.X), by0 = MathF.Min(rect.Y, r.Y);
            rect = new Rect(bx0, by0, MathF.Max(rect.XMax, r.XMax) - bx0, MathF.Max(rect.YMax, r.YMax) - by0);
        }
        return rect;
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(540, 960, 100)]
    [InlineData(540, 960, 150)]
    [InlineData(270, 480, 150)]
    [InlineData(1080, 1920, 130)]
    public void Arrow_PointsFromThePlayAreaEdgeToTheOffScreenExit_OnlyAfterTheLastKill_AndGoesWhenTheExitShows(int width, int height, int scale)
    {
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Settings.InterfaceScale = scale;
        Enter(LongHall);
        Host.StepSeconds(1f);
        Assert.False(Arrow.Shown);

        foreach (var t in Game.targets.ToArray()) t.ApplyDamage(1e7f, false, null);
        Assert.True(Host.StepUntil(() => Arrow.Shown, 120), "no arrow after the last kill");
        var root = InGameGUI.instance!.GetComponent<UIRoot>()!;
        var half = root.Size * 0.5f;
        var exit = ExitOnScreen();
        Assert.True(exit.Y > half.Y, $"the exit is on screen at {exit}, so this proves nothing");

        // Whole inside the play area, off both bands, and clear of the hero.
        var disc = Drawn().Single(i => i.Widget.SceneObject.Name == "Disc").PixelRect;
        Assert.True(Inside(disc, AreaPixels()), $"the arrow at {disc} leaves the play area {AreaPixels()}");
        Assert.False(Overlap(disc, HeroPixels()), $"the arrow at {disc} is over the hero at {HeroPixels()}");

        // At an edge of the play area, inset by the arrow's own room.
        var at = new Vector2(Arrow.Transform.LocalPosition.X, Arrow.Transform.LocalPosition.Y);
        float ppu = root.PixelsPerUnit(height);
        var area = PlayArea.ScreenRect(width, height);
        float top = (area.YMax - height * 0.5f) / ppu, bottom = (area.Y - height * 0.5f) / ppu;
        bool onTop = MathF.Abs(top - Arrow.edgeInset - at.Y) < 1f;
        bool onSide = half.X - MathF.Abs(at.X) <= Arrow.edgeInset + 1f;
        Assert.True(onTop || onSide, $"the arrow at {at} is at no edge of the play area {bottom:0}..{top:0} x ±{half.X:0}");
        // Its tip points at the exit, and it sits on the way there from the play area's middle.
        var up = Vector3.Transform(Vector3.UnitY, Arrow.Transform.LocalRotation);
        var towardExit = Vector2.Normalize(exit - at);
        Assert.True(Vector2.Dot(new Vector2(up.X, up.Y), towardExit) > 0.98f, $"points {up}, the exit lies {towardExit}");
        var middle = new Vector2(0f, (top + bottom) * 0.5f);
        Assert.True(Vector2.Dot(Vector2.Normalize(at - middle), Vector2.Normalize(exit - middle)) > 0.98f);

        // Once the exit is in the picture the pointer goes.
        var pad = WorldController.instance!.nextLevelTriggerObj!.Transform.Position;
        PlaceHero(pad - new Vector3(0f, 0f, 8f));
        Assert.True(Host.StepUntil(() => !Arrow.Shown, 120), $"still shown with the exit at {ExitOnScreen()}");
    }

    [Fact]
    public void Arrow_StepsAsideAlongTheEdge_WhereTheHeroStandsUnderIt()
    {
        Enter(LongHall);
        foreach (var t in Game.targets.ToArray()) t.ApplyDamage(1e7f, false, null);
        Assert.True(Host.StepUntil(() => Arrow.Shown, 120), "no arrow after the last kill");
        var disc = Drawn().Single(i => i.Widget.SceneObject.Name == "Disc").PixelRect;
        // Hold the camera still and walk the hero up under the arrow's place.
        CameraController.instance!.Enabled = false;
        var cam = Camera.Main!;
        var ray = cam.ScreenPointToRay(new Vector2(disc.Center.X, Host.Input.ScreenHeight - disc.YMax - 10f));
        var floor = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
        PlaceHero(floor);
        Host.Step(3);
        Assert.True(Arrow.Shown);
        var moved = Drawn().Single(i => i.Widget.SceneObject.Name == "Disc").PixelRect;
        Assert.False(Overlap(moved, HeroPixels()), $"the arrow at {moved} is over the hero at {HeroPixels()}");
        Assert.True(Inside(moved, AreaPixels()), $"the arrow at {moved} leaves the play area {AreaPixels()}");
    }
}
