namespace Window.Tests;

/// <summary>Raylib keeps one window and GL context per process: tests that open one in-process must take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibWindowCollection
{
    public const string Name = "Raylib window in this process";
}
