// The game state, the message bus and the log are process-wide; tests that touch them must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Test numbers and reward handlers are found by type id like the game's own.
[assembly: Vantor.AssemblyHasImportableTypes]

// ORVIA_TEST_SEED shuffles the order of classes and tests, to find tests that depend on each other.
[assembly: TestCollectionOrderer(TestSupport.ShuffledTestOrder.TypeName, "Orvia.Tests")]
[assembly: TestCaseOrderer(TestSupport.ShuffledTestOrder.TypeName, "Orvia.Tests")]
