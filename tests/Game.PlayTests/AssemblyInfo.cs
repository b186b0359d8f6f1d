// Whole games played by the autopilot: long, and sharing the engine's current world, so they run one at a time
// here, in a test process of their own that runs beside the other test assemblies.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
