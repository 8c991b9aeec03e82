using Engine;

namespace Pellix;

/// <summary>Small helpers the hero, weapons, mobs, sounds and the world map share.</summary>
public static class Utils
{
    private const string CloneSuffix = "(Clone)";

    /// <summary>
    /// Picks an index that is never <paramref name="lastPlayedClipIdx"/> (when there is a choice),
    /// stores it there and returns that clip; the default value for an empty array.
    /// </summary>
    public static T? GetRandomSound<T>(T[]? clips, ref int lastPlayedClipIdx)
    {
        if (clips == null || clips.Length == 0) return default;
        int n = clips.Length;
        int last = lastPlayedClipIdx;
        int idx;
        if (last < 0) idx = Rng.Range(0, n);
        else if (last >= n - 1) idx = Rng.Range(0, n - 1);   // one clip: the empty range gives 0
        else if (last == 0) idx = Rng.Range(1, n);
        else idx = Rng.Range(0, 2) == 0 ? Rng.Range(0, last) : Rng.Range(last + 1, n);
        lastPlayedClipIdx = idx;
        return clips[idx];
    }

    /// <summary>Brings degrees into -180..180 with one step each way (540 stays 180).</summary>
    public static float NormilizeAngle(float angle)
    {
        if (angle > 180f) angle -= 360f;
        if (angle < -180f) angle += 360f;
        return angle;
    }

    /// <summary>True when the renderer's bounds touch the camera's view.</summary>
    public static bool IsRenderedFrom(Renderer? renderer, Camera? camera) =>
        renderer != null && camera != null && camera.IsVisible(renderer.Bounds);

    /// <summary>The text without any "(Clone)"; empty for null or empty text.</summary>
    public static string NameNoClone(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace(CloneSuffix, "", StringComparison.Ordinal);

    /// <summary>The object's name without "(Clone)"; null for no object.</summary>
    public static string? NameNoClone(SceneObject? obj) => obj == null ? null : NameNoClone(obj.Name);

    public static string? NameNoClone(Component? c) => c == null ? null : NameNoClone(c.SceneObject.Name);
}
