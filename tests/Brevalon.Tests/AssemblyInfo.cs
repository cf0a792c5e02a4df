// Worlds, the preferences store, the message bus and the services' singletons are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
