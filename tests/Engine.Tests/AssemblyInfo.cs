// The engine is process-wide state: test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
