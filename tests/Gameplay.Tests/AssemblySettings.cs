// The engine loop and the engine log are process-wide; these tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
