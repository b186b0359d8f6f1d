// Every test makes its own world, and a world's clock, input, store, scenes, bindings and settings are its own, so
// each test class is a collection of its own and classes run side by side. The few that need the process to
// themselves join RunsAlone.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace SirenCity.Game.Tests;

/// <summary>
/// Tests that need the process to themselves: they wait in wall-clock time for reads and downloads on worker
/// threads (the promotion feed and its images, a real local server with short time-outs), which tests running
/// beside them would slow past their bounds.
/// </summary>
[Xunit.CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "runs alone";
}
