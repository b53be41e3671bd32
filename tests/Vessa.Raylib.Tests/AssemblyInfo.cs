// The engine is process-wide state: tests that build scenes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
