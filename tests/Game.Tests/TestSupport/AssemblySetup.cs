// The engine, the hub and the game state are process-wide: test classes of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
