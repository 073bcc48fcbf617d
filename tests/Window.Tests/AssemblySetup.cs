// ORVIA_TEST_SEED shuffles the order of classes and tests, to find tests that depend on each other.
[assembly: TestCollectionOrderer(TestSupport.ShuffledTestOrder.TypeName, "Window.Tests")]
[assembly: TestCaseOrderer(TestSupport.ShuffledTestOrder.TypeName, "Window.Tests")]
