// Whole games played by the autopilot, each in a world of its own: the classes run side by side, and the frame
// times of one seed play at once on threads of their own.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
