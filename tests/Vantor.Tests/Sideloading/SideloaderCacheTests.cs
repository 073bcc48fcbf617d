/*
 * Checks the on-disk store for downloaded files: what it accepts, how it checks files on reading,
 * and how its index follows them. Tests call Start for a ready cache, describe bytes with Model
 * and hand both to AddAsset. The file is stored during that call, while the index waits for the
 * next frame, so tests that depend on the saved index run a frame first. LoadCatalogs then reads
 * the catalogs again, which shows what would survive a restart.
 */
using TestSupport;
using System.Text;
using Vantor.Sideloading;
using Vantor.Tests.Support;

namespace Vantor.Tests.Sideloading;

public class SideloaderCacheTests : EngineFixture
{
    private readonly ContentFolder content = new();

    public override void Dispose()
    {
        base.Dispose();
        content.Dispose();
    }

    private SideloaderCache Start(string? localCatalog = null, AESKeychain? keychain = null)
    {
        // The local catalog must be in place before the cache is added, because it is looked up
        // during start-up.
        if (localCatalog is not null) content.With(SideloaderCache.LOCAL_CATALOG_RESOURCE + ".json", localCatalog);
        AddLoader();
        var cache = Add<SideloaderCache>(configure: c => c.keychain = keychain);
        Assert.True(Host.RunUntilInRealTime(() => cache.systemStatus == SystemStatus.ready));
        return cache;
    }

    /// <summary>
    /// The SHA-256 is taken from the bytes given here, so a test makes a mismatch by passing other
    /// bytes to AddAsset.
    /// </summary>
    private static CachableAssetModel Model(string id, byte[] data, ulong format = 1, ulong hash = 7) =>
        new() { id = id, format = format, hash = hash, sha256 = SideloaderCache.ComputeSha256(data) };

    /// <summary>
    /// Doubled braces come out as single ones: Local("A", 2) gives
    /// {"assets":{"A":{"id":"A","hash":1,"format":2}}}.
    /// </summary>
    private static string Local(string id, ulong format) =>
        $"{{\"assets\":{{\"{id}\":{{\"id\":\"{id}\",\"hash\":1,\"format\":{format}}}}}}}";

    [Fact]
    public void AStoredFileIsReadBackAndTheIndexIsWrittenOncePerFrame()
    {
        var cache = Start();
        var data = Encoding.UTF8.GetBytes("[1,2]");

        Assert.True(cache.AddAsset(Model("StaticData/A", data), data));
        Assert.True(cache.AddAsset(Model("StaticData/B", data), data));
        // Two files have been added but no frame has run, so the index is not on disk yet. One
        // frame then writes it with both entries.
        Assert.False(File.Exists(SideloaderCache.cachedAssetCatalogPath));
        Host.RunFrame();

        Assert.True(File.Exists(Path.Combine(SideloaderCache.cacheRoot, "StaticData", "A.bin")));
        Assert.Equal("[1,2]", cache.LoadText("StaticData/A"));
        cache.LoadCatalogs();
        // The keys are sorted before comparing, so the test does not depend on the order the
        // catalog holds them in.
        Assert.Equal(["StaticData/A", "StaticData/B"], cache.cachedAssetCatalog.assets.Keys.Select(k => k.originalString).Order());
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("/tmp/escape")]
    [InlineData("a\\..\\..\\escape")]
    [InlineData("android|../../escape")]
    public void AHostileIdIsNeverWrittenAnywhere(string id)
    {
        var cache = Start();
        var data = new byte[] { 1, 2, 3 };
        // The count covers the whole data folder. The later check for escape.bin looks one level
        // above it, where a climbing id could land without changing the count.
        var before = Directory.GetFiles(Data.Path, "*", SearchOption.AllDirectories).Length;

        Assert.False(cache.AddAsset(Model(id, data), data));
        Host.RunFrame();

        Assert.Equal(before, Directory.GetFiles(Data.Path, "*", SearchOption.AllDirectories).Length);
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(Data.Path)!, "escape.bin")));
        Assert.Empty(cache.cachedAssetCatalog.assets);
    }

    [Fact]
    public void BytesThatDoNotMatchTheirHashAreNotStored()
    {
        var cache = Start();
        var model = Model("A", [1, 2, 3]);

        // The bytes have the right length and differ only in the last one, 4 instead of 3.
        Assert.False(cache.AddAsset(model, [1, 2, 4]));
        // A model with no SHA-256 is refused too: a missing hash does not mean an unchecked file.
        Assert.False(cache.AddAsset(new CachableAssetModel { id = "A" }, [1]));
        Assert.Null(cache.GetCachedAssetModel("A", true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFileAlteredOnDiskIsNotServedAndIsForgottenSoItDownloadsAgain(bool async)
    {
        var cache = Start();
        var data = Encoding.UTF8.GetBytes("good");
        cache.AddAsset(Model("A", data), data);
        // "evil" is as long as "good", so a length check alone would not notice the change.
        File.WriteAllText(SideloaderCache.GetPathToCachedAsset("A")!, "evil");

        // It starts out non-null, so a null at the end can only have come from the load.
        byte[]? served = [1];
        if (async)
        {
            var answered = false;
            cache.LoadAssetAsync("A", bytes => (served, answered) = (bytes, true));
            Assert.True(Host.RunUntilInRealTime(() => answered));
        }
        else
        {
            served = cache.LoadAsset("A");
        }

        Assert.Null(served);
        Assert.True(Log.Contains("does not match its SHA-256", LogLevel.Error));
        // Forgotten, so the next catalog pass downloads it again rather than counting it as downloaded.
        Assert.Null(cache.GetCachedAssetModel("A", true));
        cache.LoadCatalogs();
        Assert.Empty(cache.cachedAssetCatalog.assets);
    }

    /// <summary>
    /// Equal formats (2 and 2) go to the cached copy, as does a higher cached one (2 and 3). The
    /// local copy wins only when its format is strictly higher (3 and 2).
    /// </summary>
    [Theory]
    [InlineData(2ul, 2ul, false)]
    [InlineData(2ul, 3ul, false)]
    [InlineData(3ul, 2ul, true)]
    public void TheCachedCopyWinsUnlessTheLocalOneHasAHigherFormat(ulong local, ulong cached, bool localWins)
    {
        var cache = Start(Local("A", local));
        var data = new byte[] { 9 };
        cache.AddAsset(Model("A", data, cached), data);

        var chosen = cache.GetCachedAssetModel("A", true)!;

        Assert.Equal(localWins, chosen.isLocalAsset);
        // The numbers in the message are fixed because the last row alone should log it; for the
        // other two the warning must be absent.
        Assert.Equal(localWins, Log.Contains("[SideloaderCache] The local copy of the asset \"A\" is a higher format (3) than the cached copy (2). Using the local copy", LogLevel.Warning));
        // On a tie this is true as well, so "newer" here covers an equal format.
        Assert.Equal(!localWins, cache.IsAssetCachedAndNewer("A"));
    }

    [Fact]
    public void WithoutALocalCatalogAWarningSaysDownloadsAlwaysWin()
    {
        Start();
        Assert.True(Log.Contains("[SideloaderCache] Could not load the local asset catalog. This means that sideloaded assets will always be favoured over local assets", LogLevel.Warning));
    }

    [Fact]
    public void AVanishedFileRemovesItsEntryOnceAndAPrefixedLookupFindsTheSameEntry()
    {
        var cache = Start();
        var data = new byte[] { 5 };
        cache.AddAsset(Model("StaticData/A", data), data);
        cache.AddAsset(Model("StaticData/B", data), data);
        // This frame writes the index with both entries, so the later reload has a saved state to
        // compare with.
        Host.RunFrame();

        Assert.Equal(data, cache.LoadAsset("android|StaticData/B"));
        Assert.NotNull(cache.GetCachedAssetModel("StaticData/B", true));

        File.Delete(SideloaderCache.GetPathToCachedAsset("StaticData/A")!);
        // The missing file is noticed when it is loaded, not when it is deleted. The load gives
        // null, logs the id as the caller wrote it, prefix included, and drops the entry stored
        // without a prefix.
        Assert.Null(cache.LoadAsset("android|StaticData/A"));
        Assert.True(Log.Contains("[SideloaderCache] The asset \"android|StaticData/A\" is in the cache catalog, but no file could be found for it", LogLevel.Error));
        Assert.Null(cache.GetCachedAssetModel("StaticData/A", true));
        // No frame runs between the failed load and this reload, yet the entry must stay gone
        // although the index saved earlier held it.
        cache.LoadCatalogs();
        Assert.Equal(["StaticData/B"], cache.cachedAssetCatalog.assets.Keys.Select(k => k.originalString));
    }

    [Fact]
    public void AnUnknownIdAnswersTheAsyncCallbackAtOnce()
    {
        var cache = Start();
        var answered = false;

        // No frame is run after this call, so the callback has to be answered inside it.
        cache.LoadAssetAsync("nothing", bytes => answered = bytes is null);

        Assert.True(answered);
    }

    [Fact]
    public void AnAsyncLoadAnswersOnALaterFrame()
    {
        var cache = Start();
        var data = new byte[] { 1, 2 };
        cache.AddAsset(Model("A", data), data);
        byte[]? got = null;

        cache.LoadAssetAsync("A", bytes => got = bytes);

        // For a stored file the answer is awaited by running frames, and must not be expected when
        // the call returns.
        Assert.True(Host.RunUntilInRealTime(() => got is not null));
        Assert.Equal(data, got);
    }

    [Fact]
    public void WithAKeychainOnlyFilesAreEncryptedNeverTheIndex()
    {
        var cache = Start(keychain: AESKeychain.CreateNew());
        var data = Encoding.UTF8.GetBytes("plain text");
        cache.AddAsset(Model("A", data), data);
        Host.RunFrame();

        // The model's hash describes the plain bytes, while the file on disk holds encrypted ones.
        // Loading must therefore give back the plain bytes, as the last check shows.
        Assert.NotEqual(data, File.ReadAllBytes(SideloaderCache.GetPathToCachedAsset("A")!));
        Assert.Contains("\"assets\"", File.ReadAllText(SideloaderCache.cachedAssetCatalogPath));
        Assert.Equal(data, cache.LoadAsset("A"));
    }

    [Fact]
    public void ADamagedIndexStartsAnEmptyCacheAndAnEntryWithAnUnsafeIdIsDropped()
    {
        // The cache has not started yet, so the test creates the folder itself to plant an index
        // there.
        Directory.CreateDirectory(SideloaderCache.cacheRoot);
        // The key "x" is harmless and the id inside the entry climbs out of the folder, so it is
        // the inner id that must be checked.
        File.WriteAllText(SideloaderCache.cachedAssetCatalogPath, "{\"assets\":{\"x\":{\"id\":\"../../evil\",\"hash\":1,\"format\":1}}}");
        var cache = Start();

        Assert.Empty(cache.cachedAssetCatalog.assets);
        Assert.True(Log.Contains("unusable id", LogLevel.Error));
        File.WriteAllText(SideloaderCache.cachedAssetCatalogPath, "{not json");
        // An index that cannot be parsed must not make the reload throw; the cache carries on with
        // no entries.
        cache.LoadCatalogs();
        Assert.Empty(cache.cachedAssetCatalog.assets);
    }
}
