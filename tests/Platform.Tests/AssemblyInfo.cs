// Every test makes its own world, and a world's clock, input, store, scenes, bindings and settings are its own, so
// each test class is a collection of its own and classes run side by side. The few that need the process to
// themselves join RunsAlone.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace SirenCity.Platform.Tests;

/// <summary>
/// Tests that need the process to themselves: they open the process's one log file or change its data folder,
/// or wait in wall-clock time for requests on worker threads that tests running beside them would slow down.
/// </summary>
[Xunit.CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "runs alone";
}
