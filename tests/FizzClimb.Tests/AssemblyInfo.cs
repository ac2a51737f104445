// Each engine keeps its own singletons and events, so test classes run side by side. The few that need the
// process to themselves are in the collection below, which runs alone once the others are done: they swap
// the console, set an environment variable or run the program's whole command line, or they count what their
// thread allocates: beside busy tests the runtime now and then bills a thread that allocates nothing a few
// kilobytes in one frame, and a whole race would also count the runtime's first compilation of a path no other
// test has run yet.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace FizzClimb.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcess
{
    public const string Name = "whole process";
}
