// One window at a time, and the engine keeps one ambient instance.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
