// The engine keeps one ambient instance (Time, Input, the console log), so tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
