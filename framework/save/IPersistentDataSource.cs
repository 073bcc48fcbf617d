namespace Vantor;

/// <summary>Everything that keeps entries in the save writes and reads them through this.</summary>
public interface IPersistentDataSource
{
    void SaveData(PersistentData persistentData);
    PersistentLoadResolution LoadData(PersistentData persistentData);
}
