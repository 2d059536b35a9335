// The engine log, the current loop and the package system are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
