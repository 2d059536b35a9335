// The engine loop, the engine log and Raylib's window are process-wide; these tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
