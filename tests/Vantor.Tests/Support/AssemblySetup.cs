// The message bus, the service registry and the log are process-wide; tests that touch them must
// not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Test fixtures include importable classes.
[assembly: Vantor.AssemblyHasImportableTypes]

// ORVIA_TEST_SEED shuffles the order of classes and tests, to find tests that depend on each other.
[assembly: TestCollectionOrderer(TestSupport.ShuffledTestOrder.TypeName, "Vantor.Tests")]
[assembly: TestCaseOrderer(TestSupport.ShuffledTestOrder.TypeName, "Vantor.Tests")]
