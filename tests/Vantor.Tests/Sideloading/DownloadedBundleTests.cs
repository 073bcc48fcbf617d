/*
 * Checks that a bundle kept as one zip archive opens only while its bytes still match the hash
 * recorded with it, and that bad archives are refused without leaving files behind. The first test
 * goes through a running cache: Start brings it to ready, Archive builds the zip in memory, Model
 * describes it, AddAsset stores it and LoadAssetBundle opens it. The other tests call TryUnpack
 * directly on a temporary folder and need no cache.
 */
using System.IO.Compression;
using System.Text;
using Engine.Assets;
using TestSupport;
using Vantor.Sideloading;
using Vantor.Tests.Support;

namespace Vantor.Tests.Sideloading;

/// <summary>Downloaded bundles: one checked archive of the bundle folder, unpacked under the cache and nowhere else.</summary>
public class DownloadedBundleTests : EngineFixture
{
    private const string BundleID = "airports/probe_preview";
    private readonly ContentFolder content = new();

    public override void Dispose()
    {
        // The fixture is torn down first, so the content folder still exists while that happens.
        base.Dispose();
        content.Dispose();
    }

    private SideloaderCache Start()
    {
        AddLoader();
        var cache = Add<SideloaderCache>();
        Assert.True(Host.RunUntilInRealTime(() => cache.systemStatus == SystemStatus.ready));
        return cache;
    }

    /// <summary>
    /// Entry names go into the zip exactly as given, which lets the tests build archives whose
    /// names climb out of their folder.
    /// </summary>
    private static byte[] Archive(params (string Name, string Text)[] entries)
    {
        var stream = new MemoryStream();
        // The zip's directory is written when the archive is disposed, so the bytes may be taken
        // only after this block.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                // A zip being created allows one open entry at a time, so each must close before
                // the next is created.
                using var to = zip.CreateEntry(name).Open();
                to.Write(Encoding.UTF8.GetBytes(text));
            }
        return stream.ToArray();
    }

    private static readonly (string, string) Document = ("bundle.json", """{ "assets": [ { "name": "notes", "type": "text", "file": "notes.txt" } ] }""");

    private static CachableAssetModel Model(byte[] data) => new() { id = BundleID, hash = 1, format = 1, sha256 = SideloaderCache.ComputeSha256(data) };

    [Fact]
    public void ADownloadedBundleLoadsFromItsArchiveAndAnAlteredArchiveDoesNot()
    {
        var cache = Start();
        var archive = Archive(Document, ("notes.txt", "downloaded"));
        Assert.True(cache.AddAsset(Model(archive), archive));

        var bundle = cache.LoadAssetBundle(BundleID);
        Assert.NotNull(bundle);
        Assert.Equal(["notes"], bundle.GetAllAssetNames());

        // A change on disk after the download: the archive no longer matches, so no bundle comes from it.
        File.WriteAllBytes(SideloaderCache.GetPathToCachedAsset(BundleID)!, Archive(Document, ("notes.txt", "altered")));
        // The replacement is itself a well-formed bundle with the same entry names, so the null
        // comes from its changed bytes and not from a broken zip.
        Assert.Null(cache.LoadAssetBundle(BundleID));
        Assert.Null(cache.LoadAssetBundle("airports/never_downloaded"));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("/escape.txt")]
    [InlineData("sub/../../escape.txt")]
    [InlineData("..\\escape.txt")]
    [InlineData("c:escape.txt")]
    public void AnArchiveNamingAnEntryOutsideItsFolderIsRefusedWhole(string entry)
    {
        using var root = new TempFolder();
        // Unpacking starts one level below the temporary folder, so an entry that climbs a step or
        // two still lands where the recursive search below finds it.
        var unpackRoot = Path.Combine(root.Path, "unpacked");
        Assert.False(AssetBundleCacheExtensions.TryUnpack(Archive(Document, (entry, "x")), unpackRoot, BundleID));
        // The harmless bundle.json comes first in the archive, yet it must not be left behind
        // either.
        Assert.Empty(Directory.GetFiles(root.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void AnArchiveThatIsNotOneIsRefused()
    {
        using var root = new TempFolder();
        Assert.False(AssetBundleCacheExtensions.TryUnpack(Encoding.UTF8.GetBytes("not a zip"), root.Path, BundleID));
        Assert.False(Directory.Exists(Path.Combine(root.Path, BundleID)));
    }

    [Fact]
    public void TooManyEntriesAreRefused()
    {
        using var root = new TempFolder();
        // Range yields one name more than MaxEntries, from f0.txt up to f{MaxEntries}.txt.
        var entries = Enumerable.Range(0, AssetBundleCacheExtensions.MaxEntries + 1).Select(i => ($"f{i}.txt", "x")).ToArray();
        Assert.False(AssetBundleCacheExtensions.TryUnpack(Archive(entries), root.Path, BundleID));
        Assert.False(Directory.Exists(Path.Combine(root.Path, BundleID)));
    }
}
