// The console log is one static sink shared by every test, so tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
