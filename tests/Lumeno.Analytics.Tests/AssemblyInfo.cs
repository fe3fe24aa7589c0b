// Providers change process-wide state (the composite resolver, the HTTP/2 idle time) and the
// console log is one static sink, so the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
