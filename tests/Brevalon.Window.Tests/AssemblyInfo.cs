// One native window per process, and process-wide engine state: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
