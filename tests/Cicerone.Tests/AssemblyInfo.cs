// The guide keeps its navigation state in statics, and the host in SceneGraph.Current: one test at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
