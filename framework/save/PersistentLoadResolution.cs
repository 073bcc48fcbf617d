namespace Vantor;

/// <summary>A data source's answer to a loaded document.</summary>
public enum PersistentLoadResolution
{
    successful = 0,
    useAlternate = 1,
    useEmpty = 2,
}
