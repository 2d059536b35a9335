// The current loop, the engine log's sinks and the process-wide settings (reset by EngineStatics) are shared by
// the whole process: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
