/*
 * Runs GameHost against scripted windows and backends and checks, as a line of words, how each
 * frame reached the screen. KeepingPlatform logs whether the host presented a new picture or kept
 * the old one, while KeepingBackend logs whether a frame was drawn in part, whole and kept, or
 * straight. Scene supplies a box and a label to change between frames. One test leaves the host
 * out and compares a recorded and replayed frame with one drawn directly.
 */
using System.Numerics;
using Engine;
using Engine.Tests.UI;

namespace Engine.Tests.Hosting;

/// <summary>A window host that keeps the picture on screen when a frame would draw exactly what it shows.</summary>
public class KeptFrameTests
{
    /// <summary>A window whose picture survives unless the script says it was lost that frame.</summary>
    private sealed class KeepingPlatform(IGraphics graphics, int frames) : IPlatform
    {
        /// <summary>
        /// Goes up in PollInput, so during the first frame it is 1; the numbers in LostAt count the
        /// same way.
        /// </summary>
        private int _frame;
        public readonly HashSet<int> LostAt = new();
        public readonly List<string> Log = new();
        public IGraphics Graphics { get; } = graphics;
        /// <summary>
        /// Closes after the given number of polls, which fixes the length of the log.
        /// </summary>
        public bool ShouldClose => _frame >= frames;
        public float NextFrameSeconds() => 1f / 60f;
        public void PollInput(InputState input) => _frame++;
        public bool StillShowsLastPicture => !LostAt.Contains(_frame);
        public void Present() => Log.Add("drawn");
        public void PresentUnchanged() => Log.Add("kept");
        public void Dispose() { }
    }

    /// <summary>Draws a box and a label that a test can change from one frame to the next.</summary>
    private sealed class Scene
    {
        public readonly RecordingGraphics Graphics = new();
        public readonly HeadlessHost Host;
        public readonly Material Look = new(Color.White);
        public readonly SceneObject Box;
        public readonly Label Text;

        public Scene()
        {
            Host = new HeadlessHost();
            // The world draws into the recording graphics, whose Calls the replay test compares.
            Host.World.Graphics = Graphics;
            var cam = new SceneObject("Cam");
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            Box = new SceneObject("Box");
            Box.AddComponent<MeshRenderer>(r => r.Material = Look);
            // The renderer below finds this label on its own object and does not check for null,
            // so both must sit on the box.
            Text = Box.AddComponent<Label>();
            Box.AddComponent<LabelRenderer>();
            Host.World.Spawn(cam);
            Host.World.Spawn(Box);
        }
    }

    private sealed class Label : Component
    {
        public string Text = "Play";
        public Color Color = Color.White;
    }

    private sealed class LabelRenderer : Renderer
    {
        public override Bounds Bounds => new(Vector3.Zero, Vector3.One * 100f);
        protected internal override void Draw(IGraphics g, Camera camera)
        {
            var label = GetComponent<Label>()!;
            g.DrawText(label.Text, new Vector2(10, 10), 20, label.Color);
        }
    }

    private static (KeepingPlatform Platform, GameHost Host) Run(Scene scene, int frames, Action<int> change)
    {
        var platform = new KeepingPlatform(scene.Graphics, frames);
        var host = new GameHost(scene.Host.World, platform);
        // The change runs after a frame, numbered from 1, so what is changed after frame 2 is
        // first seen in frame 3.
        for (int f = 0; host.RunFrame(); f++) change(f + 1);
        return (platform, host);
    }

    /// <summary>
    /// In each case the first frame has nothing to keep and is drawn. A real change appears in
    /// frame 3, and frame 4 shows that the new picture is then kept in its turn.
    /// </summary>
    [Theory]
    [InlineData("nothing", "drawn kept kept kept")]
    [InlineData("text", "drawn kept drawn kept")]          // a label's words
    [InlineData("text colour", "drawn kept drawn kept")]   // a hover's tint
    [InlineData("move", "drawn kept drawn kept")]          // an object's place
    [InlineData("material", "drawn kept drawn kept")]      // a shared material recoloured
    [InlineData("same colour", "drawn kept kept kept")]    // set again to what it was: still the same picture
    public void AFrame_IsKept_OnlyWhileItDrawsWhatTheWindowShows(string change, string expected)
    {
        var scene = new Scene();
        var (platform, _) = Run(scene, 4, f =>
        {
            // One change only, so that frame 4 is calm again.
            if (f != 2) return;
            var label = scene.Text;
            switch (change)
            {
                case "text": label.Text = "Pause"; break;
                case "text colour": label.Color = Color.Red; break;
                // Even a hundredth of a unit must count as a different picture.
                case "move": scene.Box.Transform.Position += new Vector3(0.01f, 0, 0); break;
                case "material": scene.Look.Color = Color.Red; break;
                // An assignment alone must not force a redraw; only a different value may.
                case "same colour": scene.Look.Color = Color.White; break;
            }
        });
        Assert.Equal(expected, string.Join(" ", platform.Log));
    }

    [Fact]
    public void ALostPicture_IsDrawnAgain_ThoughNothingChanged()
    {
        var scene = new Scene();
        var platform = new KeepingPlatform(scene.Graphics, 4);
        // The scene stays as it is, so the lost picture alone explains the drawing of frame 3.
        platform.LostAt.Add(3);
        var host = new GameHost(scene.Host.World, platform);
        while (host.RunFrame()) { }
        Assert.Equal("drawn kept drawn kept", string.Join(" ", platform.Log));
        // The host's own counters must agree with the log: two frames presented, two kept.
        Assert.Equal((2, 2), (host.FramesPresented, host.FramesKept));
    }

    [Fact]
    public void AReplayedFrame_ReachesTheBackendAsDrawnStraight()
    {
        // Two separate but equal scenes, so that each way of drawing fills a call list of its own.
        var straight = new Scene();
        straight.Host.World.Draw();
        var direct = straight.Graphics.Calls.ToList();

        var recorded = new Scene();
        var recorder = new FrameRecorder(recorded.Graphics);
        recorded.Host.World.Graphics = recorder;
        recorded.Host.World.Draw();
        // Recording must hold everything back until Replay.
        Assert.Empty(recorded.Graphics.Calls);
        recorder.Replay();

        // Without this, two empty lists would compare equal and prove nothing.
        Assert.NotEmpty(direct);
        Assert.Equal(direct, recorded.Graphics.Calls);
    }

    /// <summary>A backend that keeps a whole frame only when asked, and logs how each frame was drawn.</summary>
    private sealed class KeepingBackend : IGraphics, IPartialGraphics
    {
        private readonly RecordingGraphics _inner = new();
        /// <summary>
        /// _keep and _part are the host's wishes for the frame; _holds says whether a whole picture
        /// is there to draw a part over.
        /// </summary>
        private bool _keep, _holds, _part;
        public readonly List<string> Log = new();
        public bool HoldsLastFrame => _holds;
        /// <summary>
        /// An area means that only part of the frame is redrawn; null means all of it.
        /// </summary>
        public Rect? RedrawArea { set => _part = value != null; }
        public bool KeepFrame { set => _keep = value; }
        public int Width => _inner.Width;
        public int Height => _inner.Height;
        public void BeginFrame() { }
        public void EndFrame()
        {
            // A part leaves _holds as it was. A whole frame sets it to _keep, so a straight frame
            // gives up the held picture.
            if (_part) Log.Add("part");
            else
            {
                Log.Add(_keep ? "kept whole" : "straight");
                _holds = _keep;
            }
        }
        /// <summary>
        /// Drawing does nothing here, as only the way a frame ends is logged.
        /// </summary>
        public void BeginCamera(in CameraView view) { }
        public void EndCamera() { }
        public void DrawMesh(PrimitiveMesh mesh, in Matrix4x4 localToWorld, Material material) { }
        public void DrawLine3D(Vector3 from, Vector3 to, Color color) { }
        public void DrawRect(Rect rect, Color color, float roundness = 0f) { }
        public void DrawRectOutline(Rect rect, Color color, float thickness, float roundness = 0f) { }
        public void DrawCircle(Vector2 center, float radius, Color color) { }
        public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) { }
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawText(string text, Vector2 topLeft, float size, Color color) { }
        public void DrawTextOutlined(string text, Vector2 topLeft, float size, Color color, Color outline, float distance) { }
        /// <summary>
        /// Text still needs a real size, so measuring goes to the recording graphics.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => _inner.MeasureText(text, size);
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }

    [Fact]
    public void AFrameThatChangedAllOver_GoesStraight_AndTheNextCalmOneIsKeptWholeBeforeAnyPart()
    {
        var scene = new Scene();
        var backend = new KeepingBackend();
        scene.Host.World.Graphics = backend;
        var platform = new KeepingPlatform(backend, 6);
        var host = new GameHost(scene.Host.World, platform);
        // Taken once before the loop; moving the camera changes the whole view, unlike the label.
        var camera = scene.Host.World.Cameras[0].Transform;
        for (int f = 1; host.RunFrame(); f++)
        {
            // The label changes every frame (a small part); on frame 3 the camera moves as well.
            scene.Text.Text = "Play " + f;
            // Runs after frame 2, so the move is drawn in frame 3.
            if (f == 2) camera.Position += new Vector3(0.5f, 0, 0);
        }
        // Frame 1 is kept whole and frame 2 redraws the label's part. Frame 3 goes straight, which
        // leaves nothing held, so frame 4 must be kept whole again before frames 5 and 6 can be
        // parts.
        Assert.Equal("kept whole part straight kept whole part part", string.Join(" ", backend.Log));
    }
}
