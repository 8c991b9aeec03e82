using System.Numerics;
using Content.Levels;
using Engine;

namespace Game.Tests.Levels;

/// <summary>The level's camera keeps its play area on the level: no empty floor past the walls, wherever the hero stands.</summary>
public sealed class LevelCameraBoundsTests : Mobs.MobFixture
{
    /// <summary>World units of nothing the play area may show past a wall (the recoil's kick, rounding).</summary>
    private const float Margin = 0.3f;

    public static TheoryData<string, int> LayoutsAndSizes()
    {
        var data = new TheoryData<string, int>();
        foreach (var layout in LevelLayouts.FirstLocation.Concat(LevelLayouts.Campaign).Distinct())
            foreach (int scale in new[] { Settings.MinInterfaceScale, Settings.MaxInterfaceScale })
                data.Add(layout, scale);
        return data;
    }

    /// <summary>The floor cells at the level's far ends (the first and last of its top and bottom rows, the outermost on each side) and the spawn.</summary>
    private static IEnumerable<Cell> Extremes(LevelLayout layout)
    {
        var open = new List<Cell>();
        for (int r = 0; r < layout.Height; r++)
            for (int c = 0; c < layout.Width; c++)
                // Not the doorway: an open exit would end the level under the hero.
                if (LevelLayout.IsOpen(layout[c, r]) && layout[c, r] != LevelLayout.Exit) open.Add(new Cell(c, r));
        int top = open.Min(c => c.Row), bottom = open.Max(c => c.Row), left = open.Min(c => c.Col), right = open.Max(c => c.Col);
        yield return open.Where(c => c.Row == top).MinBy(c => c.Col);
        yield return open.Where(c => c.Row == top).MaxBy(c => c.Col);
        yield return open.Where(c => c.Row == bottom).MinBy(c => c.Col);
        yield return open.Where(c => c.Row == bottom).MaxBy(c => c.Col);
        yield return open.Where(c => c.Col == left).MinBy(c => c.Row);
        yield return open.Where(c => c.Col == right).MaxBy(c => c.Row);
        yield return layout.SpawnCell;
    }

    [Theory]
    [MemberData(nameof(LayoutsAndSizes))]
    public void PlayArea_ShowsNoMoreThanAMarginPastTheWalls_WhereverTheHeroStands(string text, int interfaceScale)
    {
        var layout = LevelLayout.Parse("t", text);
        Settings.InterfaceScale = interfaceScale;
        Enter(text);
        // The exit stays shut: the hero walks the far corners, one of them in front of the doorway.
        Disarm();
        float s = WorldController.scale;
        // The level's outline: the outer faces of its outermost walls, and the top of the far wall.
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int r = 0; r < layout.Height; r++)
            for (int c = 0; c < layout.Width; c++)
            {
                if (layout[c, r] == LevelLayout.Void) continue;
                var at = layout.CellCentre(c, r);
                minX = MathF.Min(minX, at.X - layout.CellSize * 0.5f); maxX = MathF.Max(maxX, at.X + layout.CellSize * 0.5f);
                minZ = MathF.Min(minZ, at.Z - layout.CellSize * 0.5f); maxZ = MathF.Max(maxZ, at.Z + layout.CellSize * 0.5f);
            }
        var cam = Camera.Main!;
        float w = Host.Input.ScreenWidth, h = Host.Input.ScreenHeight;
        float pixelsPerUnit = h / (2f * cam.OrthographicSize);
        float slack = Margin * pixelsPerUnit;

        foreach (var cell in Extremes(layout))
        {
            var at = layout.CellCentre(cell.Col, cell.Row);
            PlaceHero(new Vector3(at.X, 0f, at.Z * s));
            Hero.currentHealth = 1e6f;
            Host.StepSeconds(1.2f);
            Hero.currentHealth = 1e6f;
            var area = PlayArea.ScreenRect(w, h);
            float midZ = at.Z * s;
            float left = cam.WorldToScreenPoint(new Vector3(minX, 0f, midZ)).X, right = cam.WorldToScreenPoint(new Vector3(maxX, 0f, midZ)).X;
            float near = cam.WorldToScreenPoint(new Vector3(at.X, 0f, minZ * s)).Y;
            float far = cam.WorldToScreenPoint(new Vector3(at.X, LevelBuilder.WallHeight, maxZ * s)).Y;
            string where = $"{layout.Title} at {interfaceScale} %, the hero at ({cell.Col}, {cell.Row})";
            AssertCovers(left, right, area.X, area.XMax, slack, $"{where}: across, the level spans {left:0}..{right:0} px, the play area {area.X:0}..{area.XMax:0}");
            AssertCovers(near, far, area.Y, area.YMax, slack, $"{where}: up the screen, the level spans {near:0}..{far:0} px, the play area {area.Y:0}..{area.YMax:0}");
        }
    }

    /// <summary>
    /// Along one axis: a level larger than the play area covers it to within the slack; a smaller one
    /// shows whole inside it.
    /// </summary>
    private static void AssertCovers(float levelMin, float levelMax, float areaMin, float areaMax, float slack, string message)
    {
        if (levelMax - levelMin >= areaMax - areaMin)
            Assert.True(levelMin <= areaMin + slack && levelMax >= areaMax - slack, message);
        else
            Assert.True(levelMin >= areaMin - slack && levelMax <= areaMax + slack, message);
    }
}
