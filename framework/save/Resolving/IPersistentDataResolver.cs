namespace Vantor;

/// <summary>Picks, at start-up, which of the local and the cloud copy the game loads.</summary>
public interface IPersistentDataResolver
{
    /// <summary>The copy to load, or none to start a fresh save.</summary>
    PersistentData? PickDataToLoad(PersistentData? localData, PersistentData? cloudData);
}
