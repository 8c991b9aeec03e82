using Engine;

/// <summary>
/// Where the game's class-wide state is kept: in the current world (<see cref="World.Local{T}"/>), so
/// that a new world starts a clean run. Code that runs before any world exists shares one instance
/// per flow of control (the start-up code and what it starts; each test on its own).
/// </summary>
internal static class RunLocal<T> where T : class, new()
{
    private static readonly AsyncLocal<T?> s_withoutWorld = new();

    public static T State => World.Current is { } world ? world.Local<T>() : s_withoutWorld.Value ??= new T();
}

/// <summary>A class-wide reference to the one live object of a kind (a level's controller, its camera), kept per world.</summary>
internal sealed class InstanceSlot<T> where T : class
{
    public T? Value;
}
