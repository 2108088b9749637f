// Engines and the game's singletons are class-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
