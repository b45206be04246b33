namespace Tovasko.Runtime.Tests;

/// Test classes that run after the others, one at a time: they drive a real window by the wall
/// clock (a loaded machine runs the game too slowly for their timed keys), or swap the process's
/// console, which every other test writes to.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
