using Engine;

namespace Content;

/// <summary>The build's identity for run recordings: a recording replays only on the build that made it.</summary>
public static class RunBuild
{
    public static string Id { get; } =
        RunHeader.BuildOf(typeof(World).Assembly, typeof(RunState).Assembly, typeof(ContentRegistry).Assembly);
}
