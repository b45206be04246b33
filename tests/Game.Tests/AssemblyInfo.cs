// The game keeps static state (the game manager, singleton caches, events, the analytics
// service), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
