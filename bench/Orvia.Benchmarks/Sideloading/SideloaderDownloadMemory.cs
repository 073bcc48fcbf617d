using System.Diagnostics;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using TestSupport;
using Vantor;
using Vantor.Sideloading;

namespace Orvia.Benchmarks.Sideloading;

/// <summary>
/// 200 files of 200 MB in all downloaded over loopback into the cache. Target: the live managed heap's
/// peak during the downloads stays under the largest file plus 64 MB (four transfers run at once, each
/// bounded by its declared size, and nothing keeps a file once it is stored). The heap is measured
/// after a collection every few frames, so what is counted is what the downloads hold, not garbage
/// that the collector has yet to take.
/// </summary>
public class SideloaderDownloadMemory
{
    private const int Files = 200;
    private const int FileBytes = 1_000_000;
    private const long Budget = FileBytes + 64L * 1024 * 1024;

    private LoopbackContentServer server = null!;
    private HeadlessHost host = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup() => server = new LoopbackContentServer();

    /// <summary>Every run starts with an empty cache: a file already cached is not fetched again, and nothing would be measured.</summary>
    [IterationSetup]
    public void EmptyCache()
    {
        folder = Directory.CreateTempSubdirectory("orvia-bench-downloads-").FullName;
        ApplicationInfo.PersistentDataPath = folder;
    }

    [IterationCleanup]
    public void RemoveCache() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public long Download200MegabytesOverLoopback()
    {
        host = new HeadlessHost();
        var assets = new System.Text.StringBuilder();
        var data = RandomNumberGenerator.GetBytes(FileBytes);
        var sha = SideloaderCache.ComputeSha256(data);
        for (var i = 0; i < Files; i++)
        {
            server.Serve($"/f{i}", data);
            assets.Append($"<asset id=\"Bench/f{i}\" hash=\"{i + 1}\" url=\"{{bucket}}/f{i}\" flags=\"required, automaticallyDownload\" size=\"{FileBytes}\" sha256=\"{sha}\"/>");
        }
        server.Serve("/catalog.xml", "<catalog format=\"1.0\"><reference id=\"r\" url=\"{bucket}/r.xml\"/></catalog>");
        server.Serve("/r.xml", $"<catalog format=\"1.0\">{assets}</catalog>");
        data = null!;
        GC.Collect();
        var baseline = GC.GetTotalMemory(true);
        long peak = 0;

        SideloaderBench.StartSystems(host, c =>
        {
            if (c is SideloaderSystem s) s.masterCatalogMirrors = [new PrimaryCatalogMirror("local", server.BaseUrl, "{bucket}/catalog.xml")];
        }, typeof(TimeSystem), typeof(SideloaderCache), typeof(SideloaderSystem));
        var system = SideloaderSystem.instance!;
        var clock = Stopwatch.StartNew();
        for (var frame = 0; system.systemStatus != SystemStatus.ready && clock.Elapsed < TimeSpan.FromMinutes(2); frame++)
        {
            host.RunFrame();
            if (frame % 5 == 0) peak = Math.Max(peak, GC.GetTotalMemory(true) - baseline);
            Thread.Sleep(1);
        }
        var stored = system.assetsStoredThisRun;
        host.Runtime.Shutdown();
        host.Dispose();
        if (stored != Files) throw new InvalidOperationException($"Only {stored} of {Files} files were stored");
        if (peak > Budget) throw new InvalidOperationException($"The heap rose {peak / 1e6:0.0} MB during the downloads, above the {Budget / 1e6:0.0} MB budget");
        return peak;
    }

    [GlobalCleanup]
    public void Cleanup() => server.Dispose();
}
