namespace Vantor;

/// <summary>Decides, for each save, whether the store it sits on takes it.</summary>
public interface IDataStoreLimiter
{
    bool ShouldStoreData(HashedString? reason, PersistentData persistentData);

    /// <summary>Told after the store has stored (or sent) a save.</summary>
    void OnDataStored(PersistentData persistentData);
}
