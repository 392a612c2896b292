// The runtime and the game's singletons are process-wide: the tests in this process take turns, as one
// collection. Only a class that plays outside it (the level gate's worker processes, LevelGateCollection)
// names a collection of its own, and that one runs beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
