// The transport tests drive the engine and the framework's process-wide registries: one class at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
