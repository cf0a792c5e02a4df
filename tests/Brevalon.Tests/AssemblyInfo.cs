// Worlds, the log's sinks and R3's default providers are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
