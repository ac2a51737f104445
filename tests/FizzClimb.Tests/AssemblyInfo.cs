// Each engine keeps its own singletons and events, so test classes run side by side. The few that need the
// process to themselves are in the collection below, which runs alone once the others are done: they swap
// the console, set an environment variable or run the program's whole command line, or they count what whole
// races allocate, which would also count the runtime's first compilation of a path no other test has run yet.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace FizzClimb.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcess
{
    public const string Name = "whole process";
}
