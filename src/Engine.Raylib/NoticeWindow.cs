using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// A small window with a few lines of text, for what a player must see although the game does not
/// start (a second copy on the same save): it closes on a click, a key, the close button, or after
/// <c>seconds</c>. Without a display it does nothing; the caller has written the text to standard error anyway.
/// </summary>
public static class NoticeWindow
{
    private const int Width = 480, Height = 200, TextSize = 22, Margin = 24;

    public static void Show(string title, IReadOnlyList<string> lines, float seconds)
    {
        // raylib 5.5 crashes opening a window where no display answers, rather than failing.
        if (OperatingSystem.IsLinux() && RaylibPlatform.DisplayProblem() != null) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, title);
        if (!Raylib.IsWindowReady()) return;
        // The fonts go before the window: unloading them needs its graphics context.
        var fonts = new FontSet();
        Raylib.SetTargetFPS(30);
        // Drawn one to one: raylib's own projection counts in window pixels.
        var window = Letterbox.Fit(Width, Height, Width, Height);
        double until = Raylib.GetTime() + seconds;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < until)
        {
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
            fonts.BeginFrame(1f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 44, 255));
            float y = Margin;
            foreach (var line in lines)
            {
                fonts.Draw(line, new Vector2(Margin, y), TextSize, Raylib_cs.Color.RayWhite, window);
                y += TextSize * 1.4f;
            }
            Raylib.EndDrawing();
        }
        fonts.Dispose();
        Raylib.CloseWindow();
    }
}
