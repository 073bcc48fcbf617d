// The message bus, the service registry and the log are process-wide; tests that touch them must
// not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Test fixtures include importable classes.
[assembly: Vantor.AssemblyHasImportableTypes]
