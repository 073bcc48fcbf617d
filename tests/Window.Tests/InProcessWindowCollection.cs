namespace Window.Tests;

/// <summary>
/// Tests that open the Raylib window inside the test process. Raylib has one window per process, so
/// these run one at a time, and not beside other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindowCollection
{
    public const string Name = "In-process window";
}
