using Engine;

/// <summary>
/// Where the game's class-wide state is kept: in the current world (<see cref="World.Local{T}"/>), so
/// that a new world starts a clean run. Code that runs before any world exists shares one instance.
/// </summary>
internal static class RunLocal<T> where T : class, new()
{
    private static readonly T s_withoutWorld = new();

    public static T State => World.Current is { } world ? world.Local<T>() : s_withoutWorld;
}
