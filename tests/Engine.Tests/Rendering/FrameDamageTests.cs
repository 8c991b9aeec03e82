/*
 * Checks how FrameRecorder compares a newly recorded frame with the one last shown, and which
 * calls it replays for the parts that differ. Shown records a first frame and marks it as shown, a
 * second Frame call records a variation, and TryFindDamage then gives either the changed areas or
 * false with a reason for redrawing everything. Replay sends the calls that touch those areas to
 * PartialLog, whose list of strings the last tests compare. Areas are in frame pixels on a 540 x
 * 960 frame, with y growing downwards.
 */
using System.Numerics;
using Engine;
using Engine.Tests.UI;

namespace Engine.Tests.Rendering;

/// <summary>Where a frame differs from the one shown, and what is drawn again there.</summary>
public class FrameDamageTests
{
    /// <summary>A backend that holds its last frame and logs what reaches it, with the part being drawn.</summary>
    private sealed class PartialLog(int width = 540, int height = 960) : IGraphics, IPartialGraphics
    {
        /// <summary>
        /// One short word per call, in order of arrival, so a whole replay can be compared as a
        /// single string.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Null stands for the whole frame. BeginFrame reads it, so the area has to be set before
        /// the frame begins for "part" to be logged.
        /// </summary>
        private Rect? _area;
        public bool HoldsLastFrame => true;
        public Rect? RedrawArea { set => _area = value; }
        public bool KeepFrame { set { } }
        public int Width { get; } = width;
        public int Height { get; } = height;
        public void BeginFrame() => Calls.Add(_area == null ? "frame" : "part");
        public void EndFrame() => Calls.Add("end");
        public void BeginCamera(in CameraView view) => Calls.Add("camera");
        public void EndCamera() => Calls.Add("/camera");
        public void DrawMesh(PrimitiveMesh mesh, in Matrix4x4 localToWorld, Material material) => Calls.Add(material.Name);
        public void DrawLine3D(Vector3 from, Vector3 to, Color color) => Calls.Add("line3d");
        /// <summary>
        /// Only the left edge is logged, which is enough to tell the two buttons apart: 20 and 420.
        /// </summary>
        public void DrawRect(Rect rect, Color color, float roundness = 0f) => Calls.Add($"rect@{rect.X}");
        public void DrawRectOutline(Rect rect, Color color, float thickness, float roundness = 0f) => Calls.Add("outline");
        public void DrawCircle(Vector2 center, float radius, Color color) => Calls.Add("circle");
        public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => Calls.Add("ring");
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls.Add("triangle");
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add("line");
        public void DrawText(string text, Vector2 topLeft, float size, Color color) => Calls.Add(text);
        public void DrawTextOutlined(string text, Vector2 topLeft, float size, Color color, Color outline, float distance) => Calls.Add(text);
        /// <summary>
        /// A fixed measure instead of a real font: "Play" at size 30 is 4 * 30 * 0.5 = 60 wide and
        /// 30 high, so at (40, 895) it lies wholly inside the first button.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(Rect rect) => Calls.Add("clip");
        public void PopClip() => Calls.Add("unclip");
    }

    // Looking down the Y axis from above, 10 units of world to the frame's height (5 up, 5 down).
    private static readonly CameraView TopDown = new(new Vector3(0, 20, 0), -Vector3.UnitY, Vector3.UnitZ,
        true, 5f, 60f, 0.3f, 100f, Color.Black, true);

    /// <summary>
    /// The names matter, since DrawMesh logs the material's name and the expected strings are built
    /// from them.
    /// </summary>
    private static readonly Material Hero = new(Color.White, "Hero"), Tree = new(Color.Green, "Tree"), Spark = new(Color.Red, "Spark");

    /// <summary>One frame: sparks, the hero at <paramref name="heroX"/>, a tree at the top left, two buttons.</summary>
    private static void Frame(IGraphics g, float heroX = 0f, int sparks = 0, Color? button = null, CameraView? view = null, float heroSize = 0.5f)
    {
        g.BeginFrame();
        g.BeginCamera(view ?? TopDown);
        // The sparks share one matrix and follow heroX, so a different count changes the number of
        // calls but not the place they cover.
        for (int i = 0; i < sparks; i++) g.DrawMesh(PrimitiveMesh.Sphere, Matrix4x4.CreateScale(0.1f) * Matrix4x4.CreateTranslation(heroX, 0, -0.5f), Spark);
        g.DrawMesh(PrimitiveMesh.Capsule, Matrix4x4.CreateScale(heroSize) * Matrix4x4.CreateTranslation(heroX, 0, 0), Hero);
        // After the sparks, so a spark that comes or goes shifts where its matrix is kept.
        g.DrawMesh(PrimitiveMesh.Box, Matrix4x4.CreateTranslation(-2, 0, 3), Tree);
        g.EndCamera();
        g.DrawRect(new Rect(20, 880, 100, 60), button ?? Color.Gray);
        g.DrawText("Play", new Vector2(40, 895), 30, Color.White);
        g.DrawRect(new Rect(420, 880, 100, 60), Color.Gray);
        g.EndFrame();
    }

    /// <summary>
    /// MarkShown must come after the recording: it makes that frame the one the next recording is
    /// compared with.
    /// </summary>
    private static FrameRecorder Shown(PartialLog backend, Action<IGraphics> first)
    {
        var recorder = new FrameRecorder(backend);
        first(recorder);
        recorder.MarkShown();
        return recorder;
    }

    /// <summary>
    /// The smallest rectangle around all areas, so a test need not know how the damage is split up.
    /// Aggregate throws on an empty list, so damage without areas fails the test too.
    /// </summary>
    private static Rect Hull(IReadOnlyList<Rect> areas) => areas.Aggregate((a, b) =>
        new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.XMax, b.XMax) - MathF.Min(a.X, b.X), MathF.Max(a.YMax, b.YMax) - MathF.Min(a.Y, b.Y)));

    [Fact]
    public void AButtonTinted_IsDamageAroundThatButtonAlone()
    {
        var recorder = Shown(new PartialLog(), g => Frame(g));
        Frame(recorder, button: Color.Red);

        Assert.True(recorder.TryFindDamage(out var areas));
        // The text on the button is unchanged and lies inside it, so the tint must yield one area
        // and not two.
        var area = Assert.Single(areas);
        Assert.True(area.X <= 20 && area.XMax >= 120 && area.Y <= 880 && area.YMax >= 940, $"{area}");
        Assert.True(area.XMax < 420, "the other button is untouched");
    }

    [Fact]
    public void AShapeMoved_IsDamageWhereItWasAndWhereItIs_OnTheSideTheCameraShowsIt()
    {
        var recorder = Shown(new PartialLog(), g => Frame(g, heroX: 0f));
        Frame(recorder, heroX: 1f);

        Assert.True(recorder.TryFindDamage(out var areas));
        // The hero moves along X only, so the damage stays centred on the frame's middle height,
        // 480.
        var hull = Hull(areas);
        // One world unit is 96 frame pixels; +X is to the right of the middle on screen, as the camera shows it.
        Assert.InRange(hull.Center.Y, 470f, 490f);
        // The hero goes from pixel 270 to 270 + 96 = 366. The hull must reach at least 20 pixels
        // beyond both, covering the old place as well as the new.
        Assert.True(hull.X < 270 - 20 && hull.XMax > 270 + 96 + 20, $"{hull}");
        Assert.True(hull.XMax < 270 + 96 + 96, $"{hull}");
        // The tree's centre is two units left of the middle, at 270 - 192 = 78.
        Assert.True(hull.X > 270 - 96, "the tree at the left is outside");
    }

    [Theory]
    [InlineData(0, 3)]  // sparks appear before the hero: the calls after them shift
    [InlineData(3, 0)]  // and go again
    [InlineData(2, 5)]
    public void CallsThatComeOrGo_AreDamageWhereTheyAre_NotEverythingAfterThem(int before, int after)
    {
        // The sparks are drawn first, so comparing calls by index alone would find the hero, the
        // tree and the buttons all changed. The comparison has to line up the equal calls on
        // either side of the ones that came or went.
        var recorder = Shown(new PartialLog(), g => Frame(g, sparks: before));
        Frame(recorder, sparks: after);

        Assert.True(recorder.TryFindDamage(out var areas));
        var hull = Hull(areas);
        // Sparks lie half a unit, 48 pixels, from the hero's centre, so the damage stays small and
        // near the middle.
        Assert.True(hull.Width < 120 && hull.Height < 120, $"{hull}");
        Assert.True(hull.X > 270 - 96, "the tree at the left is not damage");
        Assert.True(hull.YMax < 880, "the buttons after the sparks are not damage");
    }

    [Theory]
    [InlineData("camera moved", FrameRecorder.WholeReason.CameraMoved)]
    [InlineData("hero grew to fill the frame", FrameRecorder.WholeReason.TooMuchChanged)]
    [InlineData("nothing shown", FrameRecorder.WholeReason.NothingShown)]
    public void SomeChanges_AreAWholeFrame(string change, FrameRecorder.WholeReason reason)
    {
        // The recorder for "nothing shown" never gets MarkShown, so its first frame has nothing to
        // be compared with.
        var recorder = change == "nothing shown" ? new FrameRecorder(new PartialLog()) : Shown(new PartialLog(), g => Frame(g));
        // A shift of 0.1 is under 10 pixels, yet any shape in the view may have moved with it. The
        // with expression makes a changed copy and leaves TopDown as it is for the other tests.
        if (change == "camera moved") Frame(recorder, view: TopDown with { Position = new Vector3(0.1f, 20, 0) });
        else if (change == "hero grew to fill the frame") Frame(recorder, heroSize: 8f);
        else Frame(recorder);

        Assert.False(recorder.TryFindDamage(out _));
        // The reason is read after TryFindDamage has returned false, as that call decides it.
        Assert.Equal(reason, recorder.WholeFrameReason);
    }

    [Fact]
    public void APart_IsDrawnWithWhatTouchesIt_InTheFramesOrder()
    {
        var backend = new PartialLog();
        var recorder = Shown(backend, g => Frame(g));
        Frame(recorder, button: Color.Red);
        Assert.True(recorder.TryFindDamage(out var areas));

        recorder.Replay(areas);

        // The log starts with "part", so recording the two frames sent nothing to the backend. The
        // camera pair is replayed even with no mesh in the area, the text comes along because it
        // lies on the tinted button, and the button at 420 is left out.
        Assert.Equal("part camera /camera rect@20 Play end", string.Join(" ", backend.Calls));
    }

    [Fact]
    public void AMovedShape_IsDrawnAgainWithTheShapesUnderIt_AndNotTheFarOnes()
    {
        var backend = new PartialLog();
        var recorder = Shown(backend, g => Frame(g, sparks: 2, heroX: 0f));
        // A move of 0.2 is about 19 pixels, so the old and new places overlap.
        Frame(recorder, sparks: 2, heroX: 0.2f);
        Assert.True(recorder.TryFindDamage(out var areas));

        recorder.Replay(areas);

        // One pass covers both places and draws each shape once, sparks before the hero as
        // recorded. The tree and the buttons lie outside the area and are absent.
        Assert.Equal("part camera Spark Spark Hero /camera end", string.Join(" ", backend.Calls));
    }
}
