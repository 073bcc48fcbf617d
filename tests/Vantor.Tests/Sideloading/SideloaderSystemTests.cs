/*
 * Runs the whole download path against a local HTTP server, from the mirrors' first catalog
 * through its referenced catalogs to the files stored in the cache. Each test that downloads
 * serves its catalogs and files first, then calls Start, and runs frames in real time until the
 * system is ready. Results are read from the handlers' states, the cache, the log and the server's
 * list of requests. A recurring rule is that faults end in a failed handler or a skipped catalog,
 * and never keep the system from becoming ready.
 */
using System.Security.Cryptography;
using System.Text;
using TestSupport;
using Vantor.Sideloading;
using Vantor.Tests.Support;

namespace Vantor.Tests.Sideloading;

/// <summary>The sideloader against a real HTTP server on loopback, healthy and faulty.</summary>
public class SideloaderSystemTests : EngineFixture
{
    private readonly LoopbackContentServer server = new();
    private readonly ContentFolder content = new();

    public override void Dispose()
    {
        // The engine fixture is torn down before the server and the content folder, so both are
        // still there while it shuts down.
        base.Dispose();
        server.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Size and SHA-256 describe the data truthfully unless a test overrides them; null means
    /// "compute it", while an empty SHA-256 is written as given. The hash is just the length plus
    /// one, so four bytes give 5, and two files of equal length share it.
    /// </summary>
    private static string Asset(string id, byte[] data, string url, string flags = "automaticallyDownload", long? size = null, string? sha = null) =>
        $"<asset id=\"{id}\" hash=\"{(uint)data.Length + 1}\" format=\"1\" url=\"{url}\" flags=\"{flags}\" size=\"{size ?? data.Length}\" sha256=\"{sha ?? SideloaderCache.ComputeSha256(data)}\"/>";

    /// <summary>
    /// Children are joined in the order given and nothing is escaped, so the order of references
    /// and assets in the XML is the order of the arguments.
    /// </summary>
    private static string Catalog(string id, params string[] children) => $"<catalog id=\"{id}\" format=\"1.0\">{string.Concat(children)}</catalog>";

    /// <summary>
    /// It returns without waiting for the system to be ready, so each test runs the frames it
    /// needs.
    /// </summary>
    private (SideloaderSystem System, SideloaderCache Cache) Start(Action<SideloaderSystem>? configure = null, params PrimaryCatalogMirror[] mirrors)
    {
        AddLoader();
        Add<TimeSystem>(configure: t => t._activeTimeProviderName = DeviceTimeProvider.NAME);
        var cache = Add<SideloaderCache>();
        var system = Add<SideloaderSystem>(configure: s =>
        {
            // Without mirrors of its own, a test gets one whose bucket is "main". The {bucket}
            // here is literal text that the system fills in, because this string is not
            // interpolated.
            s.masterCatalogMirrors = mirrors.Length > 0 ? [.. mirrors] : [new("eu", "main", server.BaseUrl + "/content/{bucket}/catalog.xml")];
            s.catalogTimeout = 2f;
            s.assetTimeout = 2f;
            // This runs after the defaults above, so a test can override them, as the one with
            // many files does for its timeout.
            configure?.Invoke(s);
        });
        return (system, cache);
    }

    [Fact]
    public void AutomaticFilesAreDownloadedStoredAndCountedBeforeTheSystemIsReady()
    {
        var a = Encoding.UTF8.GetBytes("[{\"x\":1}]");
        var b = Encoding.UTF8.GetBytes("bee");
        // The doubled braces leave a literal {bucket} in the catalog. The mirror's bucket fills
        // it, so the reference leads to /content/main/r.xml.
        server.Serve("/content/main/catalog.xml", Catalog("main", $"<reference id=\"r\" url=\"{server.BaseUrl}/content/{{bucket}}/r.xml\"/>"))
            .Serve("/content/main/r.xml", Catalog("r", Asset("android|StaticData/A", a, server.BaseUrl + "/content/{bucket}/a.json", "required, automaticallyDownload"),
                Asset("StaticData/B", b, server.BaseUrl + "/content/main/b.bin", "none")))
            .Serve("/content/main/a.json", a).Serve("/content/main/b.bin", b);
        var (system, cache) = Start();

        Assert.True(Host.RunUntilInRealTime(() => system.systemStatus == SystemStatus.ready));

        Assert.Equal(1, system.assetsStoredThisRun);
        // Handlers are keyed by the id as the catalog writes it, prefix included, while the cache
        // finds the same file without the prefix.
        Assert.Equal(SLAssetState.downloaded, system.assetHandlers["android|StaticData/A"].state);
        Assert.Equal(SLAssetState.waitingToDownload, system.assetHandlers["StaticData/B"].state);
        Assert.Equal(a, cache.LoadAsset("StaticData/A"));
        // The file is served and could be fetched, so its absence from the requests shows that it
        // was never asked for. Without the automatic flag its handler stays waiting.
        Assert.DoesNotContain("/content/main/b.bin", server.Requests);
    }

    /// <summary>
    /// Each row pairs a fault with text that the error log must contain. The hanging server is
    /// ended by the asset timeout of 2 set in Start, hence "no answer within".
    /// </summary>
    public static TheoryData<ContentFault, string> Faults => new()
    {
        { ContentFault.notFound, "404" },
        { ContentFault.serverError, "503" },
        { ContentFault.hang, "no answer within" },
        { ContentFault.truncated, "" },
        { ContentFault.dropped, "" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyFileFailsItsHandlerStoresNothingAndStartUpGoesOn(ContentFault fault, string logged)
    {
        var data = RandomNumberGenerator.GetBytes(64 * 1024);
        server.Serve("/content/main/catalog.xml", Catalog("main", $"<reference id=\"r\" url=\"{server.BaseUrl}/content/main/r.xml\"/>"))
            .Serve("/content/main/r.xml", Catalog("r", Asset("A", data, server.BaseUrl + "/content/main/a", "required, automaticallyDownload")))
            .Serve("/content/main/a", data, fault);
        var (system, cache) = Start();

        // The file is marked required, yet its failure still counts as an end, so start-up does
        // not wait for it forever.
        Assert.True(Host.RunUntilInRealTime(() => system.systemStatus == SystemStatus.ready));

        Assert.Equal(SLAssetState.downloadFailed, system.assetHandlers["A"].state);
        Assert.Equal(0, system.assetsStoredThisRun);
        Assert.Null(cache.GetCachedAssetModel("A", true));
        // A dropped connection may also reach the client as an empty answer, which its hash then refuses.
        Assert.True(Log.Contains("[SLAssetHandler] Error while downloading asset (A)", LogLevel.Error) || Log.Contains("[SLAssetHandler] The asset (A) does not match", LogLevel.Error));
        Assert.True(Log.Contains(logged, LogLevel.Error));
    }

    /// <summary>
    /// The number is added to the declared size. In the first row the body is 44 bytes and the
    /// catalog says 43, while the hash is right. The second row has the right size and a hash that
    /// does not fit. The third gives no hash, which is refused rather than let through.
    /// </summary>
    public static TheoryData<string, int, string?> Tampered => new()
    {
        { "a bigger file than declared", -1, null },
        { "other bytes of the declared size", 0, new string('0', 64) },
        { "no SHA-256 in the catalog", 0, "" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void AFileThatDoesNotMatchItsCatalogEntryIsNotTaken(string what, int sizeOffset, string? sha)
    {
        // The row's label is part of the body, so each row serves different bytes.
        var data = Encoding.UTF8.GetBytes("the genuine file " + what);
        server.Serve("/content/main/catalog.xml", Catalog("main", $"<reference id=\"r\" url=\"{server.BaseUrl}/content/main/r.xml\"/>"))
            .Serve("/content/main/r.xml", Catalog("r", Asset("A", data, server.BaseUrl + "/content/main/a", "required, automaticallyDownload", data.Length + sizeOffset, sha)))
            .Serve("/content/main/a", data);
        var (system, cache) = Start();

        Assert.True(Host.RunUntilInRealTime(() => system.systemStatus == SystemStatus.ready));

        Assert.Equal(SLAssetState.downloadFailed, system.assetHandlers["A"].state);
        Assert.Null(cache.GetCachedAssetModel("A", true));
        // The cache folder may not exist when nothing was stored, and listing a missing folder
        // throws, hence the check.
        Assert.Empty(Directory.Exists(SideloaderCache.cacheRoot) ? Directory.GetFiles(SideloaderCache.cacheRoot, "*.bin", SearchOption.AllDirectories) : []);
    }

    [Theory]
    [InlineData("../../escape")]
    [InlineData("android|/etc/escape")]
    [InlineData("a\\..\\escape")]
    [InlineData("C:escape")]
    public void AHostileIdGetsNoDownloadAndNoFile(string id)
    {
        var data = Encoding.UTF8.GetBytes("x");
        // The asset carries the automatic flag by default, so a download would start if its id
        // were acceptable.
        server.Serve("/content/main/catalog.xml", Catalog("main", $"<reference id=\"r\" url=\"{server.BaseUrl}/content/main/r.xml\"/>"))
            .Serve("/content/main/r.xml", Catalog("r", Asset(id, data, server.BaseUrl + "/content/main/a")))
            .Serve("/content/main/a", data);
        var (system, _) = Start();

        Assert.True(Host.RunUntilInRealTime(() => system.systemStatus == SystemStatus.ready));

        // A bad id gives the state invalid, set apart from downloadFailed, and the handler is
        // still listed under the raw id.
        Assert.Equal(SLAssetState.invalid, system.assetHandlers[id].state);
        Assert.DoesNotContain("/content/main/a", server.Requests);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Data.Path)!, "escape*", SearchOption.TopDirectoryOnly));
    }

    /// <summary>
    /// The https row passes the scheme rule and is stopped by the host rule, so the two are tested
    /// apart. The test server itself is reached over plain HTTP, which works because of the
    /// loopback exception.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/a", "only https is fetched, except on loopback")]
    [InlineData("https://elsewhere.invalid/a", "it is not on the content server's host")]
    [InlineData("file:///etc/passwd", "only https is fetched, except on loopback")]
    [InlineData("not a url", "it is not an absolute address")]
    public void AddressesOffTheContentServerAreRefused(string url, string reason)
    {
        var data = Encoding.UTF8.GetBytes("x");
        server.Serve("/content/main/catalog.xml", Catalog("main", $"<reference id=\"r\" url=\"{server.BaseUrl}/content/main/r.xml\"/>"))
            .Serve("/content/main/r.xml", Catalog("r", Asset("A", data, url)));
        var (system, _) = Start();

        Assert.True(Host.RunUntilInRealTime(() => system.systemStatus == SystemStatus.ready));

        // The refusal shows as a failed download, and start-up still completes.
        Assert.Equal(SLAssetState.downloadFailed, system.assetHandlers["A"].state);
        Assert.True(Log.Contains(reason, LogLevel.Error));
    }

    [Theory]
    [InlineData(ContentFault.hang)]
    [InlineData(ContentFault.serverError)]
    [InlineData(ContentFault.dropped)]
    public void AMirrorThatFailsLeavesTheSystemReadyWithNoHandlers(ContentFault fault)
    {
        // The fault hits the first catalog of the one mirror, so nothing further can be found. A
        // hang is ended by the catalog timeout of 2 set in Start.
        server.Serve("/content/main/catalog.xml", Catalog("main"), fault);
        var (system, _) = Start();

        Assert.True(Host.RunUntilInRealTime(() => system.systemStatus == SystemStatus.ready));

        Assert.Null(system.primaryCatalog);
        Assert.Empty(system.assetHandlers);
    }

    [Fact]
    public void AnOversizedCatalogIsRefusedAndBlocksNothing()
    {
        // The first catalog is in order and the one it refers to is too long. That body is
        // well-formed XML padded with spaces beyond MaxDocumentChars, so its length is what sets
        // it apart.
        server.Serve("/content/main/catalog.xml", Catalog("main", $"<reference id=\"r\" url=\"{server.BaseUrl}/content/main/r.xml\"/>"))
            .Serve("/content/main/r.xml", "<catalog format=\"1.0\">" + new string(' ', XmlCatalog.MaxDocumentChars + 10) + "</catalog>");
        var (system, _) = Start();

        Assert.True(Host.RunUntilInRealTime(() => system.systemStatus == SystemStatus.ready));

        Assert.Empty(system.assetHandlers);
    }

    [Fact]
    public void TheFasterMirrorWinsAndItsBucketFillsLaterAddresses()
    {
        var data = Encoding.UTF8.GetBytes("fast");
        // The delay of 1.5 seconds is below the catalog timeout of 2, so this mirror is late
        // rather than failed.
        server.Serve("/content/slow/catalog.xml", Catalog("slow")).Delay("/content/slow/catalog.xml", TimeSpan.FromSeconds(1.5))
            .Serve("/content/fast/catalog.xml", Catalog("fast", $"<reference id=\"r\" url=\"{server.BaseUrl}/content/{{bucket}}/{{region}}.xml\"/>"))
            .Serve("/content/fast/west.xml", Catalog("r", Asset("A", data, server.BaseUrl + "/content/{bucket}/a", "required, automaticallyDownload")))
            .Serve("/content/fast/a", data);
        // The slow mirror is listed first, so the win cannot come from list order. With bucket
        // "fast" and region "west", {bucket}/{region}.xml becomes fast/west.xml.
        var (system, cache) = Start(null,
            new PrimaryCatalogMirror("east", "slow", server.BaseUrl + "/content/{bucket}/catalog.xml"),
            new PrimaryCatalogMirror("west", "fast", server.BaseUrl + "/content/{bucket}/catalog.xml"));

        Assert.True(Host.RunUntilInRealTime(() => system.systemStatus == SystemStatus.ready));

        Assert.Equal(("fast", "west"), (system.primaryCatalog!.bucket, system.primaryCatalog.region));
        Assert.Equal(data, cache.LoadAsset("A"));
    }

    [Fact]
    public void ReferencesOfOneCatalogStandInReverseAfterItAndTheLaterDuplicateWins()
    {
        string Ref(string name) => $"<reference id=\"{name}\" url=\"{server.BaseUrl}/content/main/{name}.xml\"/>";
        // These assets have no automatic flag, so their addresses are never fetched and can serve
        // as labels showing which catalog an entry came from.
        string One(string id, string url) => $"<asset id=\"{id}\" url=\"{url}\"/>";
        server.Serve("/content/main/catalog.xml", Catalog("main", Ref("R1"), Ref("R2")))
            .Serve("/content/main/R1.xml", Catalog("R1", Ref("S1"), Ref("S2"), One("dup", "from-R1")))
            .Serve("/content/main/R2.xml", Catalog("R2", One("dup", "from-R2")))
            .Serve("/content/main/S1.xml", Catalog("S1"))
            .Serve("/content/main/S2.xml", Catalog("S2"));
        var (system, _) = Start();

        Assert.True(Host.RunUntilInRealTime(() => system.systemStatus == SystemStatus.ready));

        // The first catalog's references keep their order, R1 then R2. Those of R1 are placed
        // directly behind it, the last one first, which gives R1, S2, S1, R2.
        Assert.Equal(["R1", "S2", "S1", "R2"], system.downloadCatalogRequests.Select(r => r.catalog!.id!.originalString));
        // R2 stands behind R1 in that list, so its entry for "dup" replaces the one from R1.
        Assert.Equal("from-R2", system.assetHandlers["dup"].model.url);
    }

    [Fact]
    public void ACatalogWithUnmetConditionsContributesNothing()
    {
        // The condition stands in the referenced catalog next to a reference and an asset, so the
        // test covers both being left out.
        server.Serve("/content/main/catalog.xml", Catalog("main", $"<reference id=\"r\" url=\"{server.BaseUrl}/content/main/r.xml\"/>"))
            .Serve("/content/main/r.xml", Catalog("r", "<TimeWindow provider=\"Sundial\"/>", $"<reference id=\"s\" url=\"{server.BaseUrl}/content/main/s.xml\"/>", "<asset id=\"A\"/>"))
            .Serve("/content/main/s.xml", Catalog("s"));
        var (system, _) = Start();

        Assert.True(Host.RunUntilInRealTime(() => system.systemStatus == SystemStatus.ready));

        Assert.Empty(system.assetHandlers);
        // The nested catalog is served, so a missing request means that its reference was not
        // followed.
        Assert.DoesNotContain("/content/main/s.xml", server.Requests);
    }

    [Fact]
    public void ARequiredFileThatIsNotAutomaticCountsAsDoneSoStartUpEnds()
    {
        // The file itself is not served; with "required" as its one flag, no download is started
        // for it.
        server.Serve("/content/main/catalog.xml", Catalog("main", $"<reference id=\"r\" url=\"{server.BaseUrl}/content/main/r.xml\"/>"))
            .Serve("/content/main/r.xml", Catalog("r", Asset("A", [1], server.BaseUrl + "/content/main/a", "required")));
        var (system, _) = Start();

        Assert.True(Host.RunUntilInRealTime(() => system.systemStatus == SystemStatus.ready));

        // The handler never leaves the waiting state, so readiness cannot depend on required files
        // being downloaded; a warning points out the odd pair of flags.
        Assert.Equal(SLAssetState.waitingToDownload, system.assetHandlers["A"].state);
        Assert.True(Log.Contains("[SideloaderSystem] The asset (A) is marked as `required` but not `automaticallyDownload`", LogLevel.Warning));
    }

    [Fact]
    public void AtMostFourFilesTransferAtOnce()
    {
        var assets = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            var data = Encoding.UTF8.GetBytes($"file {i}");
            // Each answer is held back for 150 ms so that transfers overlap and the server can see
            // how many run together.
            server.Serve($"/content/main/f{i}", data).Delay($"/content/main/f{i}", TimeSpan.FromMilliseconds(150));
            assets.Add(Asset($"F{i}", data, $"{server.BaseUrl}/content/main/f{i}"));
        }
        server.Serve("/content/main/catalog.xml", Catalog("main", $"<reference id=\"r\" url=\"{server.BaseUrl}/content/main/r.xml\"/>"))
            .Serve("/content/main/r.xml", Catalog("r", [.. assets]));
        // The longer timeout replaces the 2 from Start, leaving room for the delayed answers.
        var (system, _) = Start(s => s.assetTimeout = 10f);

        // The files are automatic but not required, so the system may be ready before they are
        // done; the wait covers both.
        Assert.True(Host.RunUntilInRealTime(() => system.systemStatus == SystemStatus.ready && system.assetHandlers.Values.All(h => h.state == SLAssetState.downloaded)));

        Assert.Equal(12, system.assetsStoredThisRun);
        // The lower bound shows that transfers were counted at all; the upper one is the limit
        // under test.
        Assert.InRange(server.PeakConcurrentTransfers, 1, SideloaderSystem.MaxConcurrentDownloads);
    }

    [Fact]
    public void AFileAlreadyCachedWithTheSameHashIsNotFetchedAgain()
    {
        var data = Encoding.UTF8.GetBytes("once");
        server.Serve("/content/main/catalog.xml", Catalog("main", $"<reference id=\"r\" url=\"{server.BaseUrl}/content/main/r.xml\"/>"))
            .Serve("/content/main/r.xml", Catalog("r", Asset("A", data, server.BaseUrl + "/content/main/a", "required, automaticallyDownload")))
            .Serve("/content/main/a", data);
        var (system, cache) = Start();
        Assert.True(Host.RunUntilInRealTime(() => system.systemStatus == SystemStatus.ready));
        // The frame lets the cache write its index, so the reload below reads the stored entry
        // back from disk.
        Host.RunFrame();

        cache.LoadCatalogs();
        // A handler works out its state when it is created. With the file already cached under the
        // same hash, it starts as downloaded.
        var again = new SLAssetHandler(system.assetHandlers["A"].model);

        Assert.Equal(SLAssetState.downloaded, again.state);
    }

    [Fact]
    public void RandomIsTheSameNumberAtEveryPlaceInOneText()
    {
        // The system need not become ready first, as replacing placeholders is a direct call.
        var (system, _) = Start(s => s.requireInternetTime = false);

        // If the number were 7, the text would be "7-7-b" and the parts "7", "7" and "b".
        // Splitting on the dash relies on the number having no minus sign.
        var parts = system.ApplyReplacements("{random}-{random}-{bucket}", "b", null).Split('-');

        Assert.Equal(parts[0], parts[1]);
        Assert.Equal("b", parts[2]);
    }
}
