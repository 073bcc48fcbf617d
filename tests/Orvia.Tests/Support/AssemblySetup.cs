// The game state, the message bus and the log are process-wide; tests that touch them must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Test numbers and reward handlers are found by type id like the game's own.
[assembly: Vantor.AssemblyHasImportableTypes]
