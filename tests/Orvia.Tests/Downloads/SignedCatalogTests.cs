using System.Security.Cryptography;
using Engine.Scenes;
using Orvia.Frontend;
using TestSupport;
using Vantor;
using Vantor.Sideloading;

namespace Orvia.Tests.Downloads;

/// <summary>Downloaded catalogs count only when the studio signed them: a server that changes a file and its entry is not played.</summary>
public sealed class SignedCatalogTests : IDisposable
{
    private readonly DownloadedContentFixture content = new();

    public void Dispose() => content.Dispose();

    private const string Unsigned = "unsigned";
    private const string OtherKey = "signed by another key";
    private const string Edited = "edited after signing";

    public static TheoryData<string, string> Forgeries => new()
    {
        // which catalog is forged, and how
        { "files.xml", OtherKey },
        { "files.xml", Unsigned },
        { "files.xml", Edited },
        { "catalog.xml", Unsigned },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_catalog_not_signed_by_the_games_key_is_refused_with_an_error_and_the_built_in_content_played(string catalog, string forgery)
    {
        var changed = DownloadedContentFixture.Utf8("[{\"id\":\"changed by the server\"}]");
        content.Publish(("StaticData/DownloadProbe", "probe.json", changed, "required, automaticallyDownload"));
        var genuine = catalog == "catalog.xml"
            ? DownloadedContentFixture.Catalog("primary", "<reference id=\"files\" url=\"{bucket}/files.xml\"/>")
            : DownloadedContentFixture.Catalog("files", content.Asset("StaticData/DownloadProbe", changed, "probe.json", "required, automaticallyDownload"));
        var body = genuine[..genuine.LastIndexOf(CatalogSignature.LinePrefix, StringComparison.Ordinal)];
        using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
        {
            content.Server.Serve("/content/" + catalog, forgery switch
            {
                OtherKey => CatalogSignature.Sign(body, other),
                Unsigned => body,
                _ => genuine.Replace("required, automaticallyDownload", "automaticallyDownload, required", StringComparison.Ordinal),
            });
        }
        using var log = new LogCapture();

        content.Start();
        Assert.True(content.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true }), "start-up did not finish");

        Assert.Null(EngineObject.FindFirstObjectOfType<DownloadConsentPromptPopup>());
        Assert.Equal(0, content.Restarts);
        Assert.False(OrviaSideloaderSystem.instance!.assetHandlers.ContainsKey("StaticData/DownloadProbe"));
        Assert.True(log.Contains("is not signed by the game's content key", Engine.Diagnostics.LogLevel.Error), string.Join("\n", log.Sink.Lines.Select(l => l.Message)));
    }

    [Fact]
    public void The_repositorys_published_catalogs_are_signed_by_the_key_the_games_build_carries()
    {
        // The build settings as the started game reads them.
        content.Start();
        Assert.True(content.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true }), "start-up did not finish");
        using var key = ContentSigningKey.FromBuildSettings();
        Assert.NotNull(key);
        foreach (var file in Directory.GetFiles(PublishedDownloads.Folder, "*.xml"))
            Assert.True(CatalogSignature.Verify(File.ReadAllText(file), key!) is not null, file + " does not verify with the build's content key");
    }
}
