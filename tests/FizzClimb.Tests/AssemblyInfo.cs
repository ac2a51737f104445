// Each engine keeps its own singletons and events, so test classes run side by side. The few that need the
// process to themselves (they swap the console, set an environment variable or run the program's whole
// command line) are in the collection below, which runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace FizzClimb.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcess
{
    public const string Name = "whole process";
}
