namespace Engine;

/// <summary>A window (or none) that the host loop drives: input in, frames out.</summary>
public interface IPlatform : IDisposable
{
    IGraphics Graphics { get; }

    /// <summary>The player closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Seconds of real time since the previous call (the first call gives one 60th).</summary>
    float NextFrameSeconds();

    /// <summary>Writes this frame's raw pointer, keys, screen size and focus into <paramref name="input"/>.</summary>
    void PollInput(InputState input);

    /// <summary>Shows what was drawn (and waits for the display where the backend syncs).</summary>
    void Present();

    /// <summary>
    /// True while the window still shows the last presented picture: nothing resized, uncovered,
    /// restored or asked for a screenshot since. Only then may a host keep the picture instead of drawing.
    /// </summary>
    bool StillShowsLastPicture => false;

    /// <summary>Ends a frame that keeps the picture on screen: waits out the frame's time and takes the
    /// window's events as <see cref="Present"/> does, and draws nothing.</summary>
    void PresentUnchanged() => Present();
}
