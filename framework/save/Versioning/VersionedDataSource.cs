namespace Vantor;

/// <summary>
/// A data source whose stored layout changed over the game's life: it keeps one loader per save
/// format, marked with <see cref="VersionedMethodAttribute"/>, and the load goes to the loader of
/// the document's format. Concrete subclasses are created by the save system's import of sources.
/// </summary>
[ImportableType(ImportableTypeMethod.instantiate)]
public abstract class VersionedDataSource : IPersistentDataSource
{
    public const string SAVE_LOCK_UNKNOWN_SAVE_FORMAT = "UnknownSaveFormat";

    protected readonly List<(Version version, VersionedLoadDelegate loader)> versionedFunctionEntries = [];

    protected VersionedDataSource() => VersionedDataSourceHelper.FindVersionedFunctions(this, versionedFunctionEntries);

    public abstract void SaveData(PersistentData persistentData);

    public virtual PersistentLoadResolution LoadData(PersistentData persistentData) =>
        VersionedDataSourceHelper.LoadData(persistentData, versionedFunctionEntries, OnUnknownVersionLoad);

    /// <summary>No loader for this format: nothing is saved for the rest of the process, so a newer save is never overwritten.</summary>
    public virtual PersistentLoadResolution OnUnknownVersionLoad(PersistentData persistentData) => LockSavingForUnknownFormat();

    internal static PersistentLoadResolution LockSavingForUnknownFormat()
    {
        if (SaveSystem.exists) SaveSystem.instance!.saveLock.Add(SAVE_LOCK_UNKNOWN_SAVE_FORMAT);
        return PersistentLoadResolution.useEmpty;
    }
}
