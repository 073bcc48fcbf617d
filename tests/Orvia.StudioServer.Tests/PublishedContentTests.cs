/*
 * Tests the "/content/" route through a running server and the catalog publisher through direct
 * calls, both against one temporary folder. The constructor lays out a small published tree with
 * two decoy files beside it, and xUnit builds a new instance for each test case, so no case sees
 * another's files. The publisher tests first call WriteListing, which adds the listing and a
 * built-in content folder, and then let Publish or FindStale work on both folders with the shared
 * test key. The last test leaves the temporary folder alone and checks the catalogs committed in
 * the repository.
 */
using System.Text;
using Orvia.StudioServer.Content;
using TestSupport;
using Vantor.Sideloading;

namespace Orvia.StudioServer.Tests;

/// <summary>
/// The server's "/content/": its published folder and nothing outside it, and the publisher that
/// writes the folder's catalogs and the game's built-in catalog.
/// </summary>
public sealed class PublishedContentTests : IDisposable
{
    private readonly TempFolder root = new();
    private readonly System.Security.Cryptography.ECDsa key = ContentSigningTestKey.Load();

    /// <summary>
    /// Only this subfolder is handed to the server, so whatever lies directly under the root counts
    /// as outside.
    /// </summary>
    private string Published => root.File("published");

    public PublishedContentTests()
    {
        Directory.CreateDirectory(Path.Combine(Published, "files", "deep"));
        File.WriteAllText(Path.Combine(Published, "catalog.xml"), "<catalog format=\"1.0\"/>");
        // The nested folder and the space in the name make the tests cover subfolders and URL
        // decoding; the text is five bytes long, which the size check below relies on.
        File.WriteAllText(Path.Combine(Published, "files", "deep", "a b.json"), "[1,2]");
        // Beside the published folder, never to be served.
        File.WriteAllText(root.File("secret.txt"), "secret");
        // The name begins with the published folder's own name, so a check that only compared the
        // start of the full path would let "../publishedsecret.txt" through.
        File.WriteAllText(root.File("publishedsecret.txt"), "secret");
    }

    public void Dispose()
    {
        key.Dispose();
        root.Dispose();
    }

    [Fact]
    public async Task ServesThePublishedFilesWithTheirBytes()
    {
        await using var server = await StudioFixture.StartAsync(contentDirectory: Published);
        // The query must not take part in finding the file: the catalogs' own addresses end in
        // "?r={random}".
        var catalog = await server.GetRawAsync("/content/catalog.xml?r=12345");
        var nested = await server.GetRawAsync("/content/files/deep/a%20b.json");
        Assert.Equal((200, "<catalog format=\"1.0\"/>"), (catalog.Status, Encoding.UTF8.GetString(catalog.Body)));
        Assert.Equal((200, "[1,2]"), (nested.Status, Encoding.UTF8.GetString(nested.Body)));
    }

    /// <summary>
    /// The cases mix plain and percent-encoded dots, slashes and backslashes, absolute paths, bare
    /// folders and a route without its closing slash. Encoded forms matter because a check made
    /// before decoding would not see the "..".
    /// </summary>
    [Theory]
    [InlineData("/content/missing.xml")]
    [InlineData("/content/")]
    [InlineData("/content/files")]
    [InlineData("/content/../secret.txt")]
    [InlineData("/content/%2e%2e/secret.txt")]
    [InlineData("/content/files/..%2f..%2fsecret.txt")]
    [InlineData("/content/..%5csecret.txt")]
    [InlineData("/content/%2fetc%2fpasswd")]
    [InlineData("/content/C:%5cWindows%5cwin.ini")]
    [InlineData("/content//etc/passwd")]
    [InlineData("/contentsecret.txt")]
    [InlineData("/content/../publishedsecret.txt")]
    public async Task NothingOutsideThePublishedFolderIsServed(string rawPath)
    {
        await using var server = await StudioFixture.StartAsync(contentDirectory: Published);
        var (status, body) = await server.GetRawAsync(rawPath);
        // Any status but 200 will do, since the paths may be turned away at different stages. The
        // body is checked too, because both decoys contain the word "secret".
        Assert.NotEqual(200, status);
        Assert.DoesNotContain("secret", Encoding.UTF8.GetString(body));
    }

    [Fact]
    public async Task ALinkOutOfThePublishedFolderIsNotFollowed()
    {
        if (OperatingSystem.IsWindows()) return; // links need rights there
        // The link's own path lies inside the folder and passes a check on its text; only
        // resolving its target shows that it leads out.
        File.CreateSymbolicLink(Path.Combine(Published, "files", "link.txt"), root.File("secret.txt"));
        await using var server = await StudioFixture.StartAsync(contentDirectory: Published);
        Assert.Equal(404, (await server.GetRawAsync("/content/files/link.txt")).Status);
    }

    /// <summary>
    /// Spaces, dashes, underscores and dots within a name are allowed. Empty, "." and ".." segments
    /// are refused even where the path would end up inside again, as in "a/../b", and backslashes,
    /// colons and null characters are refused on each platform.
    /// </summary>
    [Theory]
    [InlineData("files/a.json", true)]
    [InlineData("a b/c-d_e.f", true)]
    [InlineData("../a", false)]
    [InlineData("a/../b", false)]
    [InlineData("./a", false)]
    [InlineData("/a", false)]
    [InlineData("a//b", false)]
    [InlineData("a\\b", false)]
    [InlineData("c:a", false)]
    [InlineData("a\u0000b", false)]
    [InlineData("", false)]
    public void RelativePathsAreCheckedSegmentBySegment(string path, bool safe) =>
        Assert.Equal(safe, PublishedContent.IsSafeRelativePath(path));

    /// <summary>
    /// Writes the inputs Publish needs: a listing with one catalog of one asset, and a built-in
    /// folder with one JSON file. The leading comment line shows that a listing may carry comments.
    /// </summary>
    private void WriteListing(string flags = "automaticallyDownload")
    {
        File.WriteAllText(Path.Combine(Published, ContentPublisher.ListingName), $$"""
            // a listing
            { "catalogs": [ { "id": "extra", "file": "extra.xml", "assets": [
                { "id": "StaticData/Extra", "file": "files/deep/a b.json", "flags": "{{flags}}", "format": 3 } ] } ] }
            """);
        Directory.CreateDirectory(root.File("content/StaticData/Sub"));
        File.WriteAllText(root.File("content/StaticData/Sub/Built.json"), "[1,2]");
        // Not a JSON asset, so it must stay out of the built-in catalog; the single asset expected
        // there depends on that.
        File.WriteAllText(root.File("content/StaticData/README.md"), "notes");
    }

    [Fact]
    public void PublishedCatalogsCarryEachFilesHashSizeAndDigestAndReadBackInTheGame()
    {
        // Two flags in one string, to show that a comma-separated list is combined into one flag
        // value.
        WriteListing("required, automaticallyDownload");
        ContentPublisher.Publish(Published, root.File("content"), key);

        var primary = XmlCatalog.Parse(File.ReadAllText(Path.Combine(Published, ContentPublisher.PrimaryCatalogName)))!;
        // The primary catalog holds no path to the server, only a "{bucket}" placeholder in front
        // of the listed file name.
        Assert.Equal("{bucket}/extra.xml?r={random}", Assert.Single(primary.references!).url);
        var asset = Assert.Single(XmlCatalog.Parse(File.ReadAllText(Path.Combine(Published, "extra.xml")))!.assets.Values);
        var bytes = Encoding.UTF8.GetBytes("[1,2]");
        // Id, format and flags come from the listing, while the size of 5 is measured from the
        // file's bytes. The space in the address stays unescaped.
        Assert.Equal(("StaticData/Extra", 3UL, 5L, XmlAssetFlag.required | XmlAssetFlag.automaticallyDownload, "{bucket}/files/deep/a b.json"),
            (asset.id!.originalString, asset.format, asset.fileSize, asset.flags, asset.url));
        Assert.Equal((ContentPublisher.HashOf(bytes), SideloaderCache.ComputeSha256(bytes)), (asset.hash, asset.sha256));

        // The built-in copy with the same bytes carries the same identity, so it is never fetched again.
        var local = Vantor.JsonSerializer.DeserializeObject<SLCatalog<CachableAssetModel>>(File.ReadAllText(root.File("content/" + ContentPublisher.LocalCatalogName)))!;
        var built = Assert.Single(local.assets.Values);
        // The id is the path below the content folder without its extension.
        Assert.Equal(("StaticData/Sub/Built", asset.hash, asset.sha256), (built.id!.originalString, built.hash, built.sha256));
    }

    /// <summary>
    /// In order: a catalog file outside the folder, a catalog that would overwrite catalog.xml, an
    /// asset id with "..", an absolute asset file, and a flag in the wrong case. The third and
    /// fifth name a file that exists, so a missing file cannot be the reason for their refusal.
    /// </summary>
    [Theory]
    [InlineData("{ \"catalogs\": [ { \"id\": \"x\", \"file\": \"../x.xml\", \"assets\": [] } ] }")]
    [InlineData("{ \"catalogs\": [ { \"id\": \"x\", \"file\": \"catalog.xml\", \"assets\": [] } ] }")]
    [InlineData("{ \"catalogs\": [ { \"id\": \"x\", \"file\": \"x.xml\", \"assets\": [ { \"id\": \"../up\", \"file\": \"catalog.xml\" } ] } ] }")]
    [InlineData("{ \"catalogs\": [ { \"id\": \"x\", \"file\": \"x.xml\", \"assets\": [ { \"id\": \"A\", \"file\": \"/etc/passwd\" } ] } ] }")]
    [InlineData("{ \"catalogs\": [ { \"id\": \"x\", \"file\": \"x.xml\", \"assets\": [ { \"id\": \"A\", \"file\": \"catalog.xml\", \"flags\": \"Required\" } ] } ] }")]
    public void AnUnusableListingIsRefusedBeforeAnythingIsWritten(string listing)
    {
        WriteListing();
        File.WriteAllText(Path.Combine(Published, ContentPublisher.ListingName), listing);
        Assert.Throws<InvalidDataException>(() => ContentPublisher.Publish(Published, root.File("content"), key));
        // The built-in content is valid here, so its catalog would appear if Publish wrote
        // anything there before it had checked the whole listing.
        Assert.False(File.Exists(root.File("content/" + ContentPublisher.LocalCatalogName)));
    }

    [Fact]
    public void AChangedFileMakesItsCatalogStaleUntilPublishedAgain()
    {
        WriteListing();
        ContentPublisher.Publish(Published, root.File("content"), key);
        Assert.Empty(ContentPublisher.FindStale(Published, root.File("content"), key));

        // One change on each side: the first makes extra.xml stale, the second the built-in
        // catalog. The primary catalog only refers to extra.xml by address and stays current.
        File.WriteAllText(Path.Combine(Published, "files", "deep", "a b.json"), "[1,2,3]");
        File.WriteAllText(root.File("content/StaticData/Sub/Built.json"), "[9]");
        // Sorting makes the result independent of the order FindStale reports in; "content" sorts
        // before "published" under the same root.
        Assert.Equal([root.File("content/" + ContentPublisher.LocalCatalogName), Path.Combine(Published, "extra.xml")],
            ContentPublisher.FindStale(Published, root.File("content"), key).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TheRepositorysPublishedCatalogsAreUpToDate()
    {
        var repository = FindRepository();
        var stale = ContentPublisher.FindStale(Path.Combine(repository, "server", "Orvia.StudioServer", "Published"), Path.Combine(repository, "content"), key);
        Assert.True(stale.Count == 0,
            "Stale or not signed by the test key: " + string.Join(", ", stale)
            + ". Run from the repository root: dotnet run --project server/Orvia.StudioServer -- publish --signing-key tests/Shared/" + ContentSigningTestKey.FileName);
    }

    private static string FindRepository()
    {
        // Walks up from the test binaries, so the build output may lie at any depth below the
        // solution; Parent is null above the drive root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Orvia.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("No Orvia.sln above " + AppContext.BaseDirectory);
    }
}
