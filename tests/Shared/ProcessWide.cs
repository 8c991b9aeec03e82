using Xunit;

/// <summary>
/// Tests that change what the whole process shares (the language tables, the analytics settings and
/// folders, the log switch) join this collection: it runs alone, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Changes process-wide settings";
}
