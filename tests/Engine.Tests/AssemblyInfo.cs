// The engine's world, clocks and input are process-wide; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
