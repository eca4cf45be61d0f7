using Xunit;

// The scene graph, input, time and log are process-wide; tests that drive them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
