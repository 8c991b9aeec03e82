using System.Runtime.CompilerServices;

/// <summary>
/// The test assemblies fix the hash seed as the game does (see Engine.RepeatableHashing), so that a
/// playthrough that failed with a seed fails the same way when HOLDFIRE_SEED repeats it.
/// </summary>
internal static class RepeatableRuns
{
    [ModuleInitializer]
    internal static void FixHashing() => Engine.RepeatableHashing.Apply();
}
