namespace Engine.Tests;

/// <summary>
/// Tests that change process-wide state (the application's focus, pause and quit flags, its data
/// folder, the content root): they run alone, after the parallel tests, so no test that reads that
/// state runs beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process-wide state";
}
