using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

/// <summary>A press and release that both fall between two polls of the platform.</summary>
public class QuickClickTests
{
    /// <summary>A window that plays back one poll a frame: where the pointer is, whether it is down, whether it was pressed since.</summary>
    private sealed class ScriptedPlatform(IGraphics graphics, params (Vector2 At, bool Down, bool PressedSincePoll)[] polls) : IPlatform
    {
        private int _frame;
        public IGraphics Graphics { get; } = graphics;
        public bool ShouldClose => _frame >= polls.Length;
        public float NextFrameSeconds() => 1f / 60f;
        public void PollInput(InputState input)
        {
            var (at, down, pressed) = polls[_frame++];
            input.PointerPosition = at;
            input.PointerDown = down;
            input.PointerPressedSincePoll = pressed;
        }
        public void Present() { }
        public void Dispose() { }
    }

    private sealed class PhaseLog : Component, IUpdate
    {
        public readonly List<string> Seen = new();
        public void Update() => Seen.Add(Input.TouchCount == 0 ? "-" : Input.GetTouch(0).Phase.ToString());
    }

    [Theory]
    [InlineData(false, 0, "- - - -")]            // nothing seen: nothing happens
    [InlineData(true, 1, "- Began Ended -")]     // pressed and up again between polls: one tap
    public void AQuickClick_BecomesATapOfOneFrame_AndClicksTheButton(bool quickClick, int clicks, string phases)
    {
        var ui = new UIScene();
        int clicked = 0;
        ui.AddButton("Play", 200, 100).onClick.Add(() => clicked++);
        var log = ui.Add("Log").AddComponent<PhaseLog>();
        var at = UIScene.Screen(0, 0);
        var host = new GameHost(ui.World, new ScriptedPlatform(ui.Graphics,
            (at, false, false), (at, false, quickClick), (at, false, false), (at, false, false)));

        host.Run();

        Assert.Equal(clicks, clicked);
        Assert.Equal(phases, string.Join(" ", log.Seen));
    }

    [Fact]
    public void APressSeenWhileHeld_ChangesNothing()
    {
        var ui = new UIScene();
        var log = ui.Add("Log").AddComponent<PhaseLog>();
        var at = UIScene.Screen(0, 0);
        var host = new GameHost(ui.World, new ScriptedPlatform(ui.Graphics,
            (at, true, true), (at, true, false), (at, false, false)));

        host.Run();

        Assert.Equal("Began Stationary Ended", string.Join(" ", log.Seen));
    }
}
