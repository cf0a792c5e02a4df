// Worlds, the log's sinks, static game events, the preferences store, the message bus, the services' singletons
// and R3's default providers are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
