/*
 * Times the download cache in two ways: adding files and flushing the index, and finding overlay
 * ids in a large catalogue. Setup starts one cache in a temporary folder and prepares the files in
 * memory, so that neither is timed. Both benchmarks share that cache, and each throws when its
 * count is wrong, so a run that skipped work gives no figure.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Vantor;
using Vantor.Sideloading;

namespace Orvia.Benchmarks.Sideloading;

/// <summary>
/// The download cache's hot paths. Targets: storing 500 downloaded files, index included, under 1 s;
/// 50 overlay look-ups over 5,000 cached ids under 5 ms.
/// </summary>
[MemoryDiagnoser]
public class SideloaderCacheBenchmarks
{
    private const int Files = 500;
    private HeadlessHost host = null!;
    private SideloaderCache cache = null!;
    private SideloaderAssetLoaderService service = null!;
    private string folder = null!;
    private readonly List<(CachableAssetModel Model, byte[] Data)> downloads = [];

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("orvia-bench-cache-").FullName;
        // Set before the host and cache start, so that they begin with the temporary folder as
        // their data path.
        ApplicationInfo.PersistentDataPath = folder;
        host = new HeadlessHost();
        SideloaderBench.StartSystems(host, null, typeof(SideloaderCache));
        if (!host.RunUntil(() => SideloaderCache.exists && SideloaderCache.instance!.systemStatus == SystemStatus.ready))
            throw new InvalidOperationException("The cache did not start");
        cache = SideloaderCache.instance!;
        for (var i = 0; i < Files; i++)
        {
            // The row number makes each file's bytes, and so its SHA-256, differ; the spaces bring
            // each to just over 2,000 bytes.
            var data = Encoding.UTF8.GetBytes($"[{{\"id\":\"row_{i}\",\"value\":{i}}}]" + new string(' ', 2000));
            downloads.Add((new CachableAssetModel { id = $"StaticData/Bench/file_{i}", hash = (ulong)i, format = 1, sha256 = SideloaderCache.ComputeSha256(data) }, data));
        }
        service = new SideloaderAssetLoaderService(new SideloaderAssetLoaderConfiguration());
    }

    /// <summary>
    /// Rebuilds the index before each look-up iteration, dropping whatever entries it held, so the
    /// count stays exact.
    /// </summary>
    [IterationSetup(Target = nameof(OverlayLookUps))]
    public void FillIndex()
    {
        cache.cachedAssetCatalog.assets.Clear();
        for (var i = 0; i < 5000; i++)
        {
            // Every hundredth id is an overlay: 0, 100, up to 4,900, which makes 50 among 5,000.
            HashedString id = i % 100 == 0 ? $"StaticData/Purchasables_overlay_{i}" : $"StaticData/Other/file_{i}";
            cache.cachedAssetCatalog.assets[id] = new CachableAssetModel { id = id, format = 1 };
        }
    }

    [Benchmark]
    public int Store500FilesWithTheirIndex()
    {
        var stored = 0;
        foreach (var (model, data) in downloads)
            if (cache.AddAsset(model, data)) stored++;
        // Inside the timed method, so the index is part of the measured cost.
        cache.FlushIndex();
        if (stored != Files) throw new InvalidOperationException($"Only {stored} of {Files} files were stored");
        return stored;
    }

    [Benchmark]
    public int OverlayLookUps()
    {
        var found = 0;
        for (var i = 0; i < 50; i++)
            foreach (var _ in service.GetOverlayIDs("StaticData/Purchasables")) found++;
        // 50 look-ups finding 50 overlays each give 2,500.
        if (found != 50 * 50) throw new InvalidOperationException($"Found {found} overlays, not {50 * 50}");
        return found;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The engine is shut down before its data folder is deleted.
        host.Runtime.Shutdown();
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
