// The engine and the client's managers are process-wide state; their tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
