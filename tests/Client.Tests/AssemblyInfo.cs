// Singletons, the engine log and the current loop are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
