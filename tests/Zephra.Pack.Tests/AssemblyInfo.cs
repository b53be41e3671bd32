// Packed content is loaded back through the engine, which is process-wide state: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
