namespace Vantor;

/// <summary>
/// A scene singleton that is a versioned data source (see <see cref="VersionedDataSource"/>); it
/// registers itself with the save system when its component starts.
/// </summary>
public abstract class VersionedDataSourceSingleton<T> : BehaviourSingleton<T>, IPersistentDataSource
    where T : VersionedDataSourceSingleton<T>
{
    protected readonly List<(Version version, VersionedLoadDelegate loader)> versionedFunctionEntries = [];

    protected override void OnCreate()
    {
        base.OnCreate();
        VersionedDataSourceHelper.FindVersionedFunctions(this, versionedFunctionEntries);
    }

    protected override void OnStart()
    {
        if (SaveSystem.exists) SaveSystem.instance!.RegisterDataSource(this);
    }

    public abstract void SaveData(PersistentData persistentData);

    public virtual PersistentLoadResolution LoadData(PersistentData persistentData) =>
        VersionedDataSourceHelper.LoadData(persistentData, versionedFunctionEntries, OnUnknownVersionLoad);

    public virtual PersistentLoadResolution OnUnknownVersionLoad(PersistentData persistentData) =>
        VersionedDataSource.LockSavingForUnknownFormat();
}
