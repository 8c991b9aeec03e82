#if DEBUG
using System.Numerics;
using Desktop;

namespace Engine.Tests.Desktop;

public class DebugSceneMenuTests
{
    private static readonly string[] s_names = ["Alpha", "Beta", "Gamma"];

    private static (HeadlessHost Host, DebugSceneMenu Menu) Boot(string firstScene = DebugSceneMenu.BackScene, int count = 3, Func<string, string>? shows = null)
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register(DebugSceneMenu.BackScene, _ => { });
        var list = new List<(string, string)>();
        for (int i = 0; i < count; i++)
        {
            string name = i < s_names.Length ? s_names[i] : "Scene" + i;
            list.Add((name, shows?.Invoke(name) ?? "shows " + name));
            host.World.Scenes.Register("Debug/" + name, _ => { });
        }
        var menu = new DebugSceneMenu(list);
        host.World.AddSystem(menu);
        host.LoadScene(firstScene);
        return (host, menu);
    }

    // Centre of a row of the list, in screen points (origin bottom left).
    private static Vector2 RowPoint(int row) =>
        new(270f, 960f - (DebugSceneMenu.PanelTop + DebugSceneMenu.HeaderHeight + (row + 0.5f) * DebugSceneMenu.RowHeight));

    [Theory]
    [InlineData(Key.Digit1, "Debug/Alpha")]
    [InlineData(Key.Digit3, "Debug/Gamma")]
    public void NumberKey_OpensThatScene_AndClosesTheList(Key key, string expected)
    {
        var (host, menu) = Boot();
        host.PressKey(Key.F1);
        Assert.True(menu.IsOpen);
        host.PressKey(key);
        Assert.Equal(expected, host.World.Scenes.ActiveScene);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void NumberKeys_DoNothing_WhileTheListIsClosedOrPastItsEnd()
    {
        var (host, menu) = Boot();
        host.PressKey(Key.Digit1);
        Assert.Equal(DebugSceneMenu.BackScene, host.World.Scenes.ActiveScene);
        host.PressKey(Key.F1);
        host.PressKey(Key.Digit5);
        Assert.Equal(DebugSceneMenu.BackScene, host.World.Scenes.ActiveScene);
        Assert.True(menu.IsOpen);
    }

    [Fact]
    public void Click_OnARow_OpensItsScene_AndCancelsTheTouch()
    {
        var (host, _) = Boot();
        host.PressKey(Key.F1);
        host.PointerDown(RowPoint(1));
        host.Step();
        Assert.Equal("Debug/Beta", host.World.Scenes.ActiveScene);
        // The opened scene must not take the held button for a touch of its own.
        host.Step();
        Assert.Equal(TouchPhase.Canceled, host.Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, host.Input.TouchCount);
    }

    [Fact]
    public void Click_BelowTheLastRow_KeepsTheListOpen()
    {
        var (host, menu) = Boot();
        host.PressKey(Key.F1);
        host.Tap(RowPoint(5));
        Assert.True(menu.IsOpen);
        Assert.Equal(DebugSceneMenu.BackScene, host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void Escape_ClosesTheList_ThenLeavesADebugSceneForTheMainMenu()
    {
        var (host, menu) = Boot("Debug/Gamma");
        host.PressKey(Key.F1);
        host.PressKey(Key.Escape);
        Assert.False(menu.IsOpen);
        Assert.Equal("Debug/Gamma", host.World.Scenes.ActiveScene);
        host.PressKey(Key.Escape);
        Assert.Equal(DebugSceneMenu.BackScene, host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void Escape_InTheMainMenu_IsLeftToTheGame()
    {
        var (host, _) = Boot();
        int loads = host.World.Scenes.LoadCount;
        host.PressKey(Key.Escape);
        Assert.Equal(loads, host.World.Scenes.LoadCount);
    }

    [Fact]
    public void Pages_ReachScenesPastTheTenth_WithTheArrowKeys()
    {
        var (host, menu) = Boot(count: 12);
        host.PressKey(Key.F1);
        host.PressKey(Key.Right);
        host.PressKey(Key.Right); // no third page: stays on the second
        Assert.Equal(1, menu.Page);
        host.PressKey(Key.Digit2);
        Assert.Equal("Debug/Scene11", host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void Draw_BalancesItsClips_AndDrawsNothingWhileClosed()
    {
        var (host, _) = Boot();
        host.DrawFrames = true;
        host.Step();
        Assert.Equal(0, host.Graphics.ShapeDraws + host.Graphics.TextDraws);
        host.PressKey(Key.F1);
        Assert.True(host.Graphics.TextDraws >= 4); // header and two lines per row
        Assert.Equal(0, host.Graphics.ClipDepth);
    }

    // Descriptions used to run past the panel's right edge. Headless text is half its size wide a letter:
    // about 57 letters fit a line of the 15-pixel descriptions.
    [Fact]
    public void Descriptions_WrapInsideThePanel_AndALongOneEndsInAnEllipsis()
    {
        string Shows(string name) => name switch
        {
            "Alpha" => "short",
            "Beta" => string.Join(' ', Enumerable.Repeat("two lines of words", 5)),
            _ => string.Join(' ', Enumerable.Repeat("far too many words", 12)),
        };
        var (host, _) = Boot(shows: Shows);
        var g = new Engine.Tests.UI.RecordingGraphics();
        host.World.Graphics = g;
        host.PressKey(Key.F1);
        host.World.Draw();
        var texts = g.Calls.Where(c => c.Kind == "text").ToList();
        float right = g.Width - DebugSceneMenu.PanelX;
        Assert.All(texts, t => Assert.True(t.Rect.XMax <= right, $"'{t.Text}' ends at {t.Rect.XMax}, past {right}"));
        // A row's lines: the texts from its name down to the next row's name, which they must not reach.
        List<string> Row(int row)
        {
            float top = DebugSceneMenu.PanelTop + DebugSceneMenu.HeaderHeight + row * DebugSceneMenu.RowHeight;
            var inRow = texts.Where(t => t.Rect.Y >= top && t.Rect.Y < top + DebugSceneMenu.RowHeight).ToList();
            Assert.All(inRow, t => Assert.True(t.Rect.YMax <= top + DebugSceneMenu.RowHeight, $"'{t.Text}' runs into the next row"));
            return inRow.Skip(1).Select(t => t.Text).ToList();
        }
        Assert.Equal(["short"], Row(0));
        Assert.Equal(Shows("Beta"), string.Join(' ', Row(1)));
        var gamma = Row(2);
        Assert.Equal(2, gamma.Count);
        Assert.EndsWith("…", gamma[1]);
        Assert.StartsWith(string.Join(' ', gamma)[..^1], Shows("Gamma"));
    }
}
#endif
