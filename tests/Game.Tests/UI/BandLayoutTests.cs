/*
 * Measures what the interface really draws and checks it against the two bands.
 * CheckEveryInterfaceSize sets a scale, lets the world run two frames and collects the draw items;
 * Footprints turns them into one rectangle per piece, and AssertApartAndInside compares these with
 * each other and with the band from Bands. All rectangles are in window pixels with Y down. The
 * window size and Settings.InterfaceScale are shared state, so they have to be set before the
 * frames that lay the interface out.
 */
using Content.Names;
using Engine;
using Game.Tests.Mobs;

namespace Game.Tests.UI;

/// <summary>
/// The pieces on the level's two bands at every window and interface size: apart from each other,
/// inside the window and inside their band, in a level and in the arena.
/// </summary>
public sealed class BandLayoutTests : MobFixture
{
    /// <summary>
    /// All three have the same 9:16 shape, so they vary the resolution and not the proportions.
    /// </summary>
    public static TheoryData<int, int> Windows() => new() { { 270, 480 }, { 540, 960 }, { 1080, 1920 } };

    // The shipped label's text, and a longer one (a translated word, a long location) that must also find room.
    private static readonly string[] LabelTexts = { "Level 3 / 5", "Niveau 12 / 12" };

    private List<UIDrawItem> Drawn()
    {
        var items = new List<UIDrawItem>();
        Host.World.GetSystem<UISystem>().Collect(items, Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        return items;
    }

    /// <summary>Each piece's drawn footprint: the union of its widgets' pixel rectangles (Y down).</summary>
    private static List<(string Name, Rect Rect)> Footprints(List<UIDrawItem> items, IEnumerable<Transform> pieces)
    {
        var result = new List<(string, Rect)>();
        foreach (var piece in pieces)
        {
            // Hidden pieces are skipped, as are those without a widget of positive size. The
            // assertions thus say nothing about a piece that is not on screen, and a test that
            // needs one must first make sure it shows.
            if (!piece.SceneObject.ActiveInHierarchy) continue;
            Rect? union = null;
            foreach (var item in items)
            {
                if (item.Widget.Transform != piece && !item.Widget.Transform.IsChildOf(piece)) continue;
                var r = item.PixelRect;
                if (r.Width <= 0f || r.Height <= 0f) continue;
                union = union is { } u ? Union(u, r) : r;
            }
            if (union is { } found) result.Add((piece.SceneObject.Name, found));
        }
        return result;
    }

    /// <summary>
    /// Rect stores a size and not a far edge, so the width is taken from the outermost edges:
    /// 10..30 and 20..50 give X 10 and width 40.
    /// </summary>
    private static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    /// <summary>
    /// Sideways the limit is the window, up and down it is the band. The second loop starts at i +
    /// 1, so each pair is compared once and no piece with itself.
    /// </summary>
    private void AssertApartAndInside(List<(string Name, Rect Rect)> pieces, Rect band, string what)
    {
        const float Slack = 0.5f;
        float w = Host.Input.ScreenWidth;
        foreach (var (name, r) in pieces)
        {
            Assert.True(r.X >= -Slack && r.XMax <= w + Slack, $"{what}: {name} spans {r.X:0.#}..{r.XMax:0.#} of a {w} px window");
            Assert.True(r.Y >= band.Y - Slack && r.YMax <= band.YMax + Slack,
                $"{what}: {name} spans {r.Y:0.#}..{r.YMax:0.#} px down, outside its band {band.Y:0.#}..{band.YMax:0.#}");
        }
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                Assert.False(Overlap(pieces[i].Rect, pieces[j].Rect), $"{what}: {pieces[i].Name} {pieces[i].Rect} meets {pieces[j].Name} {pieces[j].Rect}");
    }

    // Touching edges are apart: only a shared area counts.
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    /// <summary>
    /// The bottom band is measured from the window's lower edge: with 960 px of height and a band
    /// of 100 px it starts at 860.
    /// </summary>
    private (Rect Top, Rect Bottom) Bands()
    {
        float w = Host.Input.ScreenWidth, h = Host.Input.ScreenHeight;
        var (top, bottom) = PlayArea.BandPixels(h);
        return (new Rect(0f, 0f, w, top), new Rect(0f, h - bottom, w, bottom));
    }

    /// <summary>
    /// The pieces are looked up anew on each enumeration, so a level must be loaded by then.
    /// </summary>
    private IEnumerable<Transform> StripPieces()
    {
        var gui = InGameGUI.instance!;
        var root = gui.Transform;
        yield return root.Find("HeroHealth")!;
        yield return root.Find("PauseButton")!;
        yield return gui.levelLabel!.Transform;
        yield return gui.coinsView!.Transform;
        yield return gui.locationProgressUI!.Transform;
    }

    /// <summary>
    /// Each child of Buffs counts as a piece of its own, so a button added to the row is checked
    /// without a change here.
    /// </summary>
    private IEnumerable<Transform> BottomPieces()
    {
        var row = InGameGUI.instance!.Transform.Find("CombatButtons")!.Find("Row")!;
        yield return row.Find("PotionButton")!;
        var buffs = row.Find("Buffs")!;
        for (int i = 0; i < buffs.ChildCount; i++) yield return buffs.GetChild(i);
    }

    /// <summary>
    /// Runs one whole check per scale. setUp comes after the scale and before the frames, so that
    /// the layout takes up both; extraTopPieces is a function because it is asked only after those
    /// frames.
    /// </summary>
    private void CheckEveryInterfaceSize(string where, Func<IEnumerable<Transform>> extraTopPieces, Action? setUp = null)
    {
        for (int scale = Settings.MinInterfaceScale; scale <= Settings.MaxInterfaceScale; scale += Settings.InterfaceScaleStep)
        {
            Settings.InterfaceScale = scale;
            setUp?.Invoke();
            Host.Step(2);
            var items = Drawn();
            var (top, bottom) = Bands();
            string what = $"{where} at {Host.Input.ScreenWidth}x{Host.Input.ScreenHeight}, {scale} %";
            AssertApartAndInside(Footprints(items, StripPieces().Concat(extraTopPieces())), top, what + " (top band)");
            AssertApartAndInside(Footprints(items, BottomPieces()), bottom, what + " (bottom band)");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void LevelBands_KeepTheirPiecesApartAndInside_AtEveryInterfaceSize(int width, int height)
    {
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        // Five rooms make the label read "Level 1 / 5", which shows that the label is live before
        // its text is replaced.
        Enter(OpenRoom, OpenRoom, OpenRoom, OpenRoom, OpenRoom);
        var label = InGameGUI.instance!.levelLabel!;
        Assert.Equal("Level 1 / 5", label.Text);
        foreach (var text in LabelTexts)
            CheckEveryInterfaceSize($"a level with '{text}'", Enumerable.Empty<Transform>, () => label.Text = text);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void ArenaBands_KeepTheirPiecesApartAndInside_AtEveryInterfaceSize(int width, int height)
    {
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Content.Levels.PlayButtonContent.EnterArena();
        WaitForLevel(LevelNames.Arena);
        var hud = ArenonHudController.instance!;
        // Waits up to 600 frames. Counters still hidden would drop out of Footprints, and the
        // check would pass without having looked at them.
        Assert.True(Host.StepUntil(() => hud.waveCountLabel!.SceneObject.ActiveInHierarchy, 10 * 60), "the arena's counters never showed");
        // The label's parent holds the counters, and all its children join the strip's pieces in
        // the top band.
        var counters = hud.waveCountLabel!.Transform.Parent!;
        CheckEveryInterfaceSize("the arena", () => Enumerable.Range(0, counters.ChildCount).Select(counters.GetChild));
    }

    [Fact]
    public void LevelLabel_TakesARowOfItsOwn_OnlyWhenTheFirstRowHasNoRoom_AndTheBandGrowsByIt()
    {
        Enter(OpenRoom, OpenRoom, OpenRoom);
        var strip = InGameGUI.instance!.GetComponentInChildren<Content.Levels.TopStrip>()!;
        Settings.InterfaceScale = Settings.MinInterfaceScale;
        Host.Step(2);
        Assert.False(strip.LabelOnOwnRow, "at 100 % the label fits between the health and the pause button");
        // Kept as the height without the extra row, for the comparison at the largest scale.
        float small = PlayAreaBands.instance!.TopBandUnits;

        Settings.InterfaceScale = Settings.MaxInterfaceScale;
        Host.Step(2);
        Assert.True(strip.LabelOnOwnRow);
        float factor = Settings.MaxInterfaceScale / 100f;
        // The extra row scales with the rest: both heights are added first and then multiplied,
        // where a scale of 150, for example, would give a factor of 1.5.
        Assert.Equal((PlayAreaBands.TopUnits + Content.Levels.TopStrip.LabelRowUnits) * factor, PlayAreaBands.instance.TopBandUnits, 2);
        // Growing by the scale alone would only reach small * factor; anything above it is the
        // label's own row.
        Assert.True(PlayAreaBands.instance.TopBandUnits > small * factor);
    }
}
