using Engine;
using Engine.Tests.UI;

namespace Engine.Tests.Hosting;

/// <summary>The window loop's note of a frame that held the picture still.</summary>
public class LongFrameTests
{
    /// <summary>A window whose present takes as long as each frame's entry says.</summary>
    private sealed class SlowPresent(IGraphics graphics, int[] presentMs) : IPlatform
    {
        private int _frame;
        public IGraphics Graphics { get; } = graphics;
        public bool ShouldClose => _frame >= presentMs.Length;
        public float NextFrameSeconds() => 1f / 60f;
        public void PollInput(InputState input) { }
        public void Present() { if (presentMs[_frame++] > 0) Thread.Sleep(presentMs[_frame - 1]); }
        public void Dispose() { }
    }

    [Fact]
    public void ASlowFrame_IsLoggedWithWhereItsTimeWent_AndASceneLoadsFrameIsNot()
    {
        var ui = new UIScene();
        ui.World.Scenes.Register("Next", _ => { });
        // Frames: quick, slow, quick, then a slow one that loaded a scene (its cost is the load's).
        var platform = new SlowPresent(ui.Graphics, [0, 300, 0, 300]);
        int frame = 0;
        var host = new GameHost(ui.World, platform);
        Log.Captured = new();
        try
        {
            while (true)
            {
                if (frame++ == 3) ui.World.Scenes.Load("Next");
                if (!host.RunFrame()) break;
            }
            var notes = Log.Captured.Where(l => l.Text.StartsWith("A frame took", StringComparison.Ordinal)).ToList();
            var note = Assert.Single(notes);
            Assert.Equal(LogLevel.Warning, note.Level);
            Assert.Matches(@"present (2|3)\d\d;", note.Text);
        }
        finally { Log.Captured = null; }
    }
}
