// Tests that build a world share the engine's current world, time, input, store and log, so they all run in
// the assembly's one default collection, one at a time. A class whose fixture touches none of those joins
// the collection Apart.Name and runs beside them.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]

namespace SirenCity.Platform.Tests;

/// <summary>The collection of tests that share no engine state with the others.</summary>
internal static class Apart
{
    public const string Name = "apart from the world";
}
