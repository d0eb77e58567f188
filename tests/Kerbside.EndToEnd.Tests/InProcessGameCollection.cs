namespace Kerbside.EndToEnd.Tests;

/// <summary>
/// Tests that run the whole game inside this process. The game's level controller lives in a static field, so two
/// such games at once would share it: this collection runs alone, after the tests that start the game as a process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessGameCollection
{
    public const string Name = "in-process game";
}
