// Every test makes its own world, and a world's clock, input, store, scenes, bindings and settings are its own, so
// each test class is a collection of its own and classes run side by side. The few that need the process to
// themselves join RunsAlone.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace SirenCity.Desktop.Tests;

/// <summary>
/// Tests that need the process to themselves: they run the game in this process, which sets the process's data
/// folder, takes its lock and opens its one log file.
/// </summary>
[Xunit.CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "runs alone";
}
