// The runtime and the game's singletons are process-wide; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
