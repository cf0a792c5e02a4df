// The program's runs use process-wide state (the current world, the log's sinks, the preferences store).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
