using Vantor.Tests.Support;

namespace Vantor.Tests.Assets;

public class LocalAssetLoaderTests : EngineFixture
{
    private readonly ContentFolder content = new();

    public override void Dispose()
    {
        base.Dispose();
        content.Dispose();
    }

    private LocalAssetLoader StartLoader()
    {
        AddLoader();
        var loader = Add<LocalAssetLoader>();
        Assert.True(Host.RunUntil(() => loader.systemStatus == SystemStatus.ready));
        return loader;
    }

    [Fact]
    public void Initialising_registers_the_service_under_both_interfaces()
    {
        var loader = StartLoader();
        var service = ServiceProvider.DefaultProvider.GetService<IAssetLoaderWithOverlays>();
        Assert.Same(service, ServiceProvider.DefaultProvider.GetService<IAssetLoader>());
        Assert.Same(service, loader.AssetLoader);
        Assert.Same(loader, AssetLoader.instance);
    }

    [Fact]
    public void Asynchronous_loads_answer_once_on_a_later_frame()
    {
        content.With("StaticData/Note.txt", "hello");
        var loader = StartLoader();
        var answers = new List<string?>();
        loader.LoadAssetAsync<TextAsset>("StaticData/Note", a => answers.Add(a?.text));
        loader.LoadAssetAsync<TextAsset>("StaticData/Missing", a => answers.Add(a?.text ?? "null"));
        loader.LoadAssetAsync<TextAsset>("StaticData/Note", null);
        Assert.Empty(answers);

        Host.RunFrames(3);
        Assert.Equal(["hello", "null"], answers);
    }

    [Fact]
    public void Systems_that_read_static_data_wait_for_the_loader()
    {
        content.With("StaticData/Rows.json", "[1,2,3]");
        AddLoader();
        var reader = Add<StaticDataReaderSystem>();
        Add<LocalAssetLoader>();
        Assert.True(Host.RunUntil(() => reader.systemStatus == SystemStatus.ready));
        Assert.Equal([1, 2, 3], reader.rows);
    }
}

[DependsOnSystem(typeof(AssetLoader))]
public sealed class StaticDataReaderSystem : BehaviourSystem<StaticDataReaderSystem>
{
    public List<int>? rows;

    public override void InitializeSystem()
    {
        rows = AssetLoader.instance!.LoadAllJson<int>("StaticData/Rows");
        systemStatus = SystemStatus.ready;
    }
}
