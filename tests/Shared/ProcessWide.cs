using Xunit;

/// <summary>
/// Tests that change what the whole process shares (the language tables, the analytics settings and
/// folders) or hold a file lock join this collection: it runs alone, after the tests that run side by
/// side. A lock must be alone because a child process forked by a test beside it holds the parent's
/// open files, and their locks, until it runs its own program.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide settings and file locks";
}

/// <summary>
/// The whole-game playthroughs run alone too: the physics library numbers its bodies and shapes from
/// one counter for the process, so bodies made by tests beside a playthrough would shift its numbers
/// and with them the order its contacts are solved in, and a seed would not repeat a failure.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Playthroughs
{
    public const string Name = "Whole-game playthroughs";
}
