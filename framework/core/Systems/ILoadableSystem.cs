namespace Vantor;

public delegate void LoadableSystemStatusChanged(ILoadableSystem system, SystemStatus status);

/// <summary>Everything the loader starts. A system ends in ready or failed by itself, at once or later.</summary>
public interface ILoadableSystem
{
    event LoadableSystemStatusChanged onSystemStatusChanged;

    /// <summary>Setting the current value does nothing; otherwise the value is stored, then listeners hear it.</summary>
    SystemStatus systemStatus { get; set; }

    void InitializeSystem();
}

public interface ILoadableSystemWithDependencies : ILoadableSystem
{
    /// <summary>(Re)builds the dependency observer and registers with the current loader.</summary>
    void PrepareSystemForLoader();
}

/// <summary>Lets the loader say what a stuck system is waiting for.</summary>
internal interface IHasDependencyObserver
{
    SystemDependencyObserver? CurrentDependencyObserver { get; }
}
