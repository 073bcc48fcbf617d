using Orvia.StudioServer.Content;
using Vantor.Sideloading;

namespace TestSupport;

/// <summary>
/// The studio server's published downloads (the event airport is one), put into a data folder's
/// download cache as finished downloads would leave them, for tests of what the downloaded content
/// does rather than how it arrives.
/// </summary>
public static class PublishedDownloads
{
    public static string Folder => PublishedContent.DefaultFolder;

    /// <summary>The published text of a file, by its asset id.</summary>
    public static string ReadText(string assetID) =>
        File.ReadAllText(Path.Combine(Folder, Listed().Single(a => a.id == assetID).file));

    /// <summary>Stores every published file in the folder's cache with its catalog entry.</summary>
    public static void InstallInto(string dataFolder)
    {
        var root = Path.Combine(dataFolder, SideloaderCache.FOLDER_NAME);
        var index = new SLCatalog<CachableAssetModel>();
        foreach (var asset in Listed())
        {
            var data = File.ReadAllBytes(Path.Combine(Folder, asset.file));
            var path = Path.Combine(root, asset.id + ".bin");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, data);
            index.assets[asset.id] = new CachableAssetModel { id = asset.id, hash = ContentPublisher.HashOf(data), format = asset.format, sha256 = SideloaderCache.ComputeSha256(data) };
        }
        File.WriteAllText(Path.Combine(root, "catalog.json"), Vantor.JsonSerializer.SerializeObject(index, indented: true));
    }

    private static IEnumerable<ContentPublisher.ListedAsset> Listed() => ContentPublisher.ReadListing(Folder).catalogs.SelectMany(c => c.assets);
}
