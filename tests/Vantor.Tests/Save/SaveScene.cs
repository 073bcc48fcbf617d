using Vantor.Tests.Support;

namespace Vantor.Tests.Save;

/// <summary>
/// A loader and a save system over this test's own data folder, with one recording data source
/// registered before the system initialises, and the save messages collected.
/// </summary>
public class SaveScene : EngineFixture, IMessageObserver
{
    protected RecordingSource Source { get; } = new();
    protected List<SmartDictionary> NotableErrors { get; } = [];
    protected List<PersistentData> Saved { get; } = [];
    protected List<PersistentData> Loaded { get; } = [];

    protected string SaveFile => Data.File(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME);

    public SaveScene()
    {
        Messenger.RegisterObserver(CommonMessages.MESSAGE_NOTABLE_ERROR, this, p => NotableErrors.Add(p));
        Messenger.RegisterObserver(SaveSystem.MESSAGE_GAME_SAVED, this, p => Saved.Add(p.GetValue<PersistentData?>(SaveSystem.PARAM_DATA, null)!));
        Messenger.RegisterObserver(SaveSystem.MESSAGE_GAME_LOADED, this, p => Loaded.Add(p.GetValue<PersistentData?>(SaveSystem.PARAM_DATA, null)!));
    }

    protected SaveSystem StartSaveSystem(Action<SaveSystem>? configure = null, params IPersistentDataSource[] moreSources)
    {
        AddLoader();
        var save = Add<SaveSystem>(configure: s =>
        {
            s.RegisterDataSource(Source);
            foreach (var source in moreSources) s.RegisterDataSource(source);
            configure?.Invoke(s);
        });
        Assert.True(Host.RunUntil(() => save.systemStatus is SystemStatus.ready or SystemStatus.failed));
        return save;
    }

    /// <summary>Stops the scene without its exit save, so a test reads only what it saved itself.</summary>
    protected static void WithoutExitSave(SaveSystem save) => save.shouldSaveOnExit = false;

    /// <summary>The files kept beside the save file under the tag.</summary>
    protected string[] FilesAside(string tag) =>
        Directory.GetFiles(Data.Path, $"saveData.{tag}-*.dat");
}

/// <summary>A data source holding one number and a list, that can be told to refuse or throw at load.</summary>
public sealed class RecordingSource : IPersistentDataSource
{
    public int value;
    public List<string> items = [];
    public PersistentLoadResolution answer = PersistentLoadResolution.successful;
    public Exception? throwOnLoad;
    public Exception? throwOnSave;
    public List<PersistentData> loadedDocuments = [];

    public void SaveData(PersistentData persistentData)
    {
        if (throwOnSave is not null) throw throwOnSave;
        persistentData.SaveObject("value", value);
        persistentData.SaveObject("items", items);
    }

    public PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        loadedDocuments.Add(persistentData);
        if (throwOnLoad is not null) throw throwOnLoad;
        if (answer != PersistentLoadResolution.successful) return answer;
        value = persistentData.LoadObject("value", 0);
        items = persistentData.LoadObject<List<string>?>("items", null) ?? [];
        return PersistentLoadResolution.successful;
    }
}
