namespace Engine.RaylibBackend;

/// <summary>
/// Which text sizes have been drawn long enough to get an atlas of their own: a size must be drawn in
/// <see cref="FramesBeforeBuilding"/> frames with no gap longer than <see cref="GapFramesThatCount"/>.
/// Text that pops up through a scale tween passes each size for a frame or two; without this its
/// passing sizes would push the settled ones out of the atlas cache, to be made again and again.
/// </summary>
internal sealed class AtlasDemand
{
    public const int FramesBeforeBuilding = 6, GapFramesThatCount = 30;

    private readonly Dictionary<int, (long LastFrame, int Frames)> _wanted = new();

    /// <summary>Notes that <paramref name="size"/> was drawn in <paramref name="frame"/>; true once it has been drawn long enough.</summary>
    public bool Note(int size, long frame)
    {
        bool seen = _wanted.TryGetValue(size, out var w);
        if (seen && w.LastFrame == frame) return w.Frames >= FramesBeforeBuilding;
        int frames = !seen || frame - w.LastFrame > GapFramesThatCount ? 1 : w.Frames + 1;
        _wanted[size] = (frame, frames);
        return frames >= FramesBeforeBuilding;
    }
}
