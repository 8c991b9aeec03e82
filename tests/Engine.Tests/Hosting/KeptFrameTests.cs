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
        private int _frame;
        public readonly HashSet<int> LostAt = new();
        public readonly List<string> Log = new();
        public IGraphics Graphics { get; } = graphics;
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
            Host.World.Graphics = Graphics;
            var cam = new SceneObject("Cam");
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            Box = new SceneObject("Box");
            Box.AddComponent<MeshRenderer>(r => r.Material = Look);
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
        for (int f = 0; host.RunFrame(); f++) change(f + 1);
        return (platform, host);
    }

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
            if (f != 2) return;
            var label = scene.Text;
            switch (change)
            {
                case "text": label.Text = "Pause"; break;
                case "text colour": label.Color = Color.Red; break;
                case "move": scene.Box.Transform.Position += new Vector3(0.01f, 0, 0); break;
                case "material": scene.Look.Color = Color.Red; break;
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
        platform.LostAt.Add(3);
        var host = new GameHost(scene.Host.World, platform);
        while (host.RunFrame()) { }
        Assert.Equal("drawn kept drawn kept", string.Join(" ", platform.Log));
        Assert.Equal((2, 2), (host.FramesPresented, host.FramesKept));
    }

    [Fact]
    public void AReplayedFrame_ReachesTheBackendAsDrawnStraight()
    {
        var straight = new Scene();
        straight.Host.World.Draw();
        var direct = straight.Graphics.Calls.ToList();

        var recorded = new Scene();
        var recorder = new FrameRecorder(recorded.Graphics);
        recorded.Host.World.Graphics = recorder;
        recorded.Host.World.Draw();
        Assert.Empty(recorded.Graphics.Calls);
        recorder.Replay();

        Assert.NotEmpty(direct);
        Assert.Equal(direct, recorded.Graphics.Calls);
    }
}
