// The engine keeps process-wide state as the game expects; tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
