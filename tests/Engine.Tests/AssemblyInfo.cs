// The engine log, the current loop and the app folders are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
