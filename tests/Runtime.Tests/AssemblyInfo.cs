// Each engine keeps its own state (layers, log, time), so test classes run side by side; a class
// that changes process-wide state joins a non-parallel collection instead.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
