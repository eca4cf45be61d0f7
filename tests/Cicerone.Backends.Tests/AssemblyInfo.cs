// Tests share the static services (time, input, log, the scene graph): run them one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
