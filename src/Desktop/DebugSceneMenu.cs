#if DEBUG
using System.Numerics;
using Engine;
using Tarnwick;

namespace Desktop;

/// <summary>
/// Debug builds: F1 opens a list of the debug scenes over whatever is running. A number key or a click
/// opens one ("Debug/" + its name); Left and Right turn pages of ten. Escape closes the list, and
/// Escape in a debug scene goes back to the main menu: both go through the game's back stack, so a
/// window open over them still closes first.
/// </summary>
public sealed class DebugSceneMenu(IReadOnlyList<(string Name, string Shows)> scenes) : IWorldSystem
{
    public const string BackScene = "MainMenuScene";
    public const int PageSize = 10;

    public const float PanelX = 24f, PanelTop = 90f, RowHeight = 76f, HeaderHeight = 56f;
    // A row: the name, then its description on up to two lines.
    private const float NameSize = 24f, ShowsSize = 15f, ShowsTop = 34f, ShowsLineStep = 18f, ShowsLeft = 44f, RightMargin = 16f;
    private const int ShowsLines = 2;
    private World _world = null!;
    private IDisposable? _listBack, _sceneBack;
    private int _sceneBackLoad = -1;

    public IReadOnlyList<(string Name, string Shows)> Scenes { get; } = scenes;

    // Each description wrapped to the panel once, when first shown: the measure is the same every frame.
    private readonly List<string>?[] _showsLines = new List<string>?[scenes.Count];
    public bool IsOpen { get; private set; }
    public int Page { get; private set; }
    private int PageCount => Math.Max(1, (Scenes.Count + PageSize - 1) / PageSize);

    // Last of the systems, so the list draws over every other overlay.
    public int Order => 1000;

    public void Attach(World world) => _world = world;

    public void Update(float dt)
    {
        var input = _world.Input;
        KeepSceneBack();
        if (input.GetKeyDown(Key.F1)) { SetOpen(!IsOpen); return; }
        if (!IsOpen) return;
        if (input.GetKeyDown(Key.Right)) Page = Math.Min(Page + 1, PageCount - 1);
        if (input.GetKeyDown(Key.Left)) Page = Math.Max(Page - 1, 0);
        for (int d = 0; d < PageSize; d++)
            if (input.GetKeyDown(Key.Digit0 + (d + 1) % 10)) { Open(Page * PageSize + d); return; }
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began)
        {
            var p = input.GetTouch(0).Position;
            int row = RowAt(new Vector2(p.X, input.ScreenHeight - p.Y), input.ScreenWidth);
            if (row >= 0) Open(Page * PageSize + row);
            // The click belongs to the menu, not to the scene under it.
            input.ResetInput();
        }
    }

    private void SetOpen(bool open)
    {
        IsOpen = open;
        // The phase figures under the list count from the moment it opens.
        if (open) _world.Timings.Reset();
        if (open) _listBack ??= BackSystem.Instance.Register(() => SetOpen(false), "DebugScenes");
        else
        {
            _listBack?.Dispose();
            _listBack = null;
        }
    }

    // A debug scene has a back handler of its own for as long as it is the loaded scene.
    private void KeepSceneBack()
    {
        var scenes = _world.Scenes;
        bool debugScene = scenes.ActiveScene.StartsWith("Debug/", StringComparison.Ordinal);
        if (_sceneBack != null && (!debugScene || _sceneBackLoad != scenes.LoadCount))
        {
            _sceneBack.Dispose();
            _sceneBack = null;
        }
        if (!debugScene || _sceneBack != null) return;
        _sceneBackLoad = scenes.LoadCount;
        _sceneBack = BackSystem.Instance.Register(() => _world.Scenes.Load(BackScene), "DebugScene");
    }

    /// <summary>The row under a point in top-left pixels, or -1.</summary>
    private int RowAt(Vector2 topLeft, float width)
    {
        if (topLeft.X < PanelX || topLeft.X > width - PanelX) return -1;
        float y = topLeft.Y - (PanelTop + HeaderHeight);
        if (y < 0) return -1;
        int row = (int)(y / RowHeight);
        return row < PageSize && Page * PageSize + row < Scenes.Count ? row : -1;
    }

    private void Open(int index)
    {
        if (index < 0 || index >= Scenes.Count) return;
        SetOpen(false);
        _world.Scenes.Load("Debug/" + Scenes[index].Name);
    }

    public void DrawOverlay(IGraphics g)
    {
        if (!IsOpen) return;
        int first = Page * PageSize, count = Math.Min(PageSize, Scenes.Count - first);
        var panel = new Rect(PanelX, PanelTop, g.Width - 2 * PanelX, HeaderHeight + Math.Max(count, 1) * RowHeight + 16f);
        g.DrawRect(new Rect(0, 0, g.Width, g.Height), new Engine.Color(0, 0, 0, 0.55f));
        g.DrawRect(panel, Engine.Color.FromBytes(28, 32, 44, 245), 0.06f);
        g.DrawRectOutline(panel, Engine.Color.FromBytes(110, 170, 240), 2f, 0.06f);
        string header = PageCount > 1 ? $"Debug scenes  {Page + 1}/{PageCount}" : "Debug scenes";
        g.DrawText(header, new Vector2(PanelX + 16f, PanelTop + 14f), 28f, Engine.Color.White);
        if (Scenes.Count == 0)
            g.DrawText("none registered", new Vector2(PanelX + 16f, PanelTop + HeaderHeight + 8f), 20f, Engine.Color.Gray);
        g.PushClip(panel);
        for (int i = 0; i < count; i++)
        {
            var (name, shows) = Scenes[first + i];
            float y = PanelTop + HeaderHeight + i * RowHeight;
            if (i % 2 == 0) g.DrawRect(new Rect(PanelX + 6f, y, panel.Width - 12f, RowHeight - 4f), Engine.Color.FromBytes(40, 46, 62));
            g.DrawText($"{(i + 1) % 10}  {name}", new Vector2(PanelX + 16f, y + 6f), NameSize, Engine.Color.FromBytes(250, 220, 140));
            var lines = _showsLines[first + i] ??= WrapShows(g, shows, panel.Width - ShowsLeft - RightMargin);
            for (int l = 0; l < lines.Count; l++)
                g.DrawText(lines[l], new Vector2(PanelX + ShowsLeft, y + ShowsTop + l * ShowsLineStep), ShowsSize, Engine.Color.FromBytes(190, 198, 212));
        }
        g.PopClip();
        DrawTimings(g, panel.Y + panel.Height + 12f);
    }

    private readonly string[] _timingRows = new string[FrameTimings.PhaseCount];
    private long _timingsShownAt = -1;
    private string _timingsHeader = "";

    // Mean and worst milliseconds of each phase since the list opened; the texts are remade twice a second.
    private void DrawTimings(IGraphics g, float top)
    {
        var t = _world.Timings;
        if (_timingsShownAt < 0 || t.Draws - _timingsShownAt >= 30 || t.Draws < _timingsShownAt)
        {
            _timingsShownAt = t.Draws;
            _timingsHeader = $"Frame phases over {t.Steps} frames";
            for (int p = 0; p < FrameTimings.PhaseCount; p++)
            {
                var phase = (FramePhase)p;
                _timingRows[p] = FormattableString.Invariant($"{FrameTimings.NameOf(phase),-12} {t.MeanMs(phase),7:0.000} ms  worst {t.WorstMs(phase),7:0.000}");
            }
        }
        var box = new Rect(PanelX, top, g.Width - 2 * PanelX, 34f + FrameTimings.PhaseCount * 22f);
        g.DrawRect(box, Engine.Color.FromBytes(28, 32, 44, 245), 0.06f);
        g.DrawText(_timingsHeader, new Vector2(PanelX + 16f, top + 8f), 18f, Engine.Color.White);
        for (int p = 0; p < FrameTimings.PhaseCount; p++)
            g.DrawText(_timingRows[p], new Vector2(PanelX + 16f, top + 32f + p * 22f), 17f, Engine.Color.FromBytes(190, 198, 212));
    }

    /// <summary>A description in lines that fit <paramref name="width"/>; past the last line it ends in "…".</summary>
    private static List<string> WrapShows(IGraphics g, string shows, float width)
    {
        var lines = new List<string>();
        TextWrap.Wrap(g, shows, ShowsSize, width, lines);
        if (lines.Count <= ShowsLines) return lines;
        string last = string.Join(' ', lines.GetRange(ShowsLines - 1, lines.Count - ShowsLines + 1));
        while (last.Length > 0 && g.MeasureText(last + "…", ShowsSize).X > width) last = last[..^1].TrimEnd();
        lines.RemoveRange(ShowsLines - 1, lines.Count - ShowsLines + 1);
        lines.Add(last + "…");
        return lines;
    }
}
#endif
