// Each test drives a real window; raylib and the display are shared, so tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
