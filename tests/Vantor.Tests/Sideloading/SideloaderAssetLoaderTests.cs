/*
 * Checks how the asset loader chooses between downloaded files and the copies in the content
 * folder. Each loading test writes its built-in files, calls Start for a ready cache and loader,
 * puts downloads into the cache with Store, then reads through the loader interface. A download
 * wins while its bytes match their hash; otherwise the built-in copy is used.
 */
using TestSupport;
using System.Text;
using Vantor.Sideloading;
using Vantor.Tests.Support;

namespace Vantor.Tests.Sideloading;

public class SideloaderAssetLoaderTests : EngineFixture
{
    private readonly ContentFolder content = new();

    public override void Dispose()
    {
        base.Dispose();
        content.Dispose();
    }

    private (SideloaderCache Cache, IAssetLoaderWithOverlays Loader) Start()
    {
        AddLoader();
        var cache = Add<SideloaderCache>();
        // No sideloader system is added here, so the loader is told not to wait for one.
        var loader = Add<SideloaderAssetLoader>(configure: l => l.waitForSideloader = false);
        Assert.True(Host.RunUntil(() => loader.systemStatus == SystemStatus.ready));
        return (cache, ServiceProvider.DefaultProvider.GetService<IAssetLoaderWithOverlays>());
    }

    private static void Store(SideloaderCache cache, string id, string text)
    {
        var data = Encoding.UTF8.GetBytes(text);
        Assert.True(cache.AddAsset(new CachableAssetModel { id = id, hash = 1, format = 1, sha256 = SideloaderCache.ComputeSha256(data) }, data));
    }

    [Fact]
    public void ADownloadedListReplacesTheBuiltInOneAndOverlaysAreAppendedAfterIt()
    {
        content.With("StaticData/Purchasables.json", "[\"built-in\"]").With("StaticData/Other.json", "[\"kept\"]");
        var (cache, loader) = Start();
        Store(cache, "StaticData/Purchasables", "[\"downloaded\"]");
        Store(cache, "StaticData/Purchasables_overlay_event", "[\"event\"]");
        // This id has no underscore after "_overlay" and still counts as an overlay of the list,
        // as the logged error shows.
        Store(cache, "StaticData/Purchasables_overlayBroken", "{not a list");

        // The downloaded list takes the place of the built-in one, then the overlay's items
        // follow. The broken overlay adds nothing and does not stop the others.
        Assert.Equal(["downloaded", "event"], loader.LoadAllJson<string>("StaticData/Purchasables"));
        Assert.True(Log.Contains("[SideloaderAssetLoader] Could not load overlay data \"StaticData/Purchasables_overlayBroken\"", LogLevel.Error));
        Assert.Equal(["kept"], loader.LoadAllJson<string>("StaticData/Other"));
        // A list found nowhere comes back empty rather than null.
        Assert.Empty(loader.LoadAllJson<string>("StaticData/Missing")!);
    }

    [Fact]
    public void AnAlteredDownloadFallsBackToTheBuiltInCopy()
    {
        content.With("StaticData/A.json", "[\"built-in\"]");
        var (cache, loader) = Start();
        Store(cache, "StaticData/A", "[\"downloaded\"]");
        // The file is overwritten behind the cache's back, so the hash stored with it no longer
        // fits.
        File.WriteAllText(SideloaderCache.GetPathToCachedAsset("StaticData/A")!, "[\"evil\"]");

        Assert.Equal(["built-in"], loader.LoadJson<List<string>>("StaticData/A"));
    }

    [Fact]
    public void AsyncTextComesFromTheCacheOrTheBuiltInCopy()
    {
        content.With("StaticData/B.json", "built-in");
        var (cache, loader) = Start();
        Store(cache, "StaticData/A", "downloaded");
        string? a = null, b = null;

        loader.LoadAssetAsync<TextAsset>("StaticData/A", t => a = t?.text);
        loader.LoadAssetAsync<TextAsset>("StaticData/B", t => b = t?.text);
        // The outcome of the wait is not asserted here; if an answer never comes, the comparison
        // below fails on a null.
        Host.RunUntilInRealTime(() => a is not null && b is not null, 10);

        Assert.Equal(("downloaded", "built-in"), (a, b));
    }

    [Fact]
    public void WaitingForTheSideloaderIsADependency()
    {
        var loader = new SideloaderAssetLoader();
        var observer = loader.CreateDependencyObserver()!;

        // The dependencies follow the flag at the time of the call: two with its default value,
        // one once waiting is switched off.
        Assert.Equal(2, observer.Dependencies.Count);
        loader.waitForSideloader = false;
        Assert.Single(loader.CreateDependencyObserver()!.Dependencies);
    }
}
