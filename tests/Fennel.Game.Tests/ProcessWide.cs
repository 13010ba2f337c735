namespace Fennel.Game.Tests;

/// <summary>
/// Tests that change what is the process's alone (environment variables), run after the others and
/// alone: the test classes run side by side, and everything else they share is per test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}
