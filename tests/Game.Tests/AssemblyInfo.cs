// The game's static entry points reach the game of their own thread, so test classes run side
// by side; a class that changes process-wide state joins a non-parallel collection instead.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
