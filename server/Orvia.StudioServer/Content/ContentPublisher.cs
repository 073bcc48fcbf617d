using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Xml;
using Vantor;
using Vantor.Sideloading;

namespace Orvia.StudioServer.Content;

/// <summary>
/// Writes the catalogs of the published folder from its listing ("publish.json"): the primary catalog
/// "catalog.xml", which references every listed catalog, and each listed catalog with its files' hash,
/// format, size and SHA-256. It also writes the game's built-in asset catalog ("localResourceCatalog")
/// over the same values, so a built-in copy of a published file is never downloaded again. Every
/// catalog is signed with the studio's key (<see cref="CatalogSignature"/>); a catalog whose text is
/// unchanged keeps the signature it has when that is the key's, so writing the same inputs twice
/// gives the same bytes, which is what the staleness check compares.
/// </summary>
public static class ContentPublisher
{
    public const string ListingName = "publish.json";
    public const string PrimaryCatalogName = "catalog.xml";
    public const string LocalCatalogName = SideloaderCache.LOCAL_CATALOG_RESOURCE + ".json";

    /// <summary>Where the built-in catalog looks for the game's static data, inside the content folder.</summary>
    public const string BuiltInDataFolder = "StaticData";

    private static readonly JsonSerializerOptions listingOptions = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip };

    public sealed class Listing
    {
        public List<ListedCatalog> catalogs { get; set; } = [];
    }

    public sealed class ListedCatalog
    {
        public string id { get; set; } = "";
        public string file { get; set; } = "";
        public List<ListedAsset> assets { get; set; } = [];
    }

    public sealed class ListedAsset
    {
        public string id { get; set; } = "";
        public string file { get; set; } = "";

        /// <summary>A bundle's folder in the published folder, packed into <see cref="file"/> when publishing.</summary>
        public string? bundle { get; set; }

        public string flags { get; set; } = "none";
        public ulong format { get; set; } = 1;
    }

    /// <summary>The content identity of a file's bytes: the first eight bytes of its SHA-256.</summary>
    public static ulong HashOf(ReadOnlySpan<byte> data) => BinaryPrimitives.ReadUInt64LittleEndian(SHA256.HashData(data));

    /// <summary>The folder's listing of catalogs and files.</summary>
    public static Listing ReadListing(string publishedFolder) =>
        System.Text.Json.JsonSerializer.Deserialize<Listing>(File.ReadAllText(Path.Combine(publishedFolder, ListingName)), listingOptions)
        ?? throw new InvalidDataException("the listing is empty");

    /// <summary>Every file the publisher writes, by full path, with its bytes; nothing is written.</summary>
    public static SortedDictionary<string, byte[]> Render(string publishedFolder, string contentFolder, ECDsa signingKey)
    {
        var published = Path.GetFullPath(publishedFolder);
        var listing = ReadListing(published);
        var outputs = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var primary = new XmlCatalog { id = "primary", references = [] };
        foreach (var listed in listing.catalogs)
        {
            Require(PublishedContent.IsSafeRelativePath(listed.file) && listed.file != PrimaryCatalogName, $"catalog file \"{listed.file}\"");
            primary.references.Add(new XmlCatalogReference { id = listed.id, url = "{bucket}/" + listed.file + "?r={random}" });
            var catalog = new XmlCatalog { id = listed.id };
            foreach (var asset in listed.assets)
            {
                Require(SideloaderAssetID.TryNormalize(asset.id, out var normalized) && normalized == asset.id, $"asset id \"{asset.id}\"");
                Require(PublishedContent.IsSafeRelativePath(asset.file), $"file \"{asset.file}\" of \"{asset.id}\"");
                byte[] data;
                if (asset.bundle is { } bundle)
                {
                    Require(PublishedContent.IsSafeRelativePath(bundle) && Directory.Exists(Path.Combine(published, bundle)), $"bundle folder \"{bundle}\" of \"{asset.id}\"");
                    data = PackBundle(Path.Combine(published, bundle));
                    outputs[Path.Combine(published, asset.file)] = data;
                }
                else data = File.ReadAllBytes(Path.Combine(published, asset.file));
                catalog.assets[asset.id] = new XmlAssetModel
                {
                    id = asset.id,
                    hash = HashOf(data),
                    format = asset.format,
                    url = "{bucket}/" + asset.file,
                    flags = ParseFlags(asset.flags, asset.id),
                    fileSize = data.Length,
                    sha256 = SideloaderCache.ComputeSha256(data),
                };
            }
            outputs[Path.Combine(published, listed.file)] = Signed(Path.Combine(published, listed.file), Xml(catalog), signingKey);
        }
        outputs[Path.Combine(published, PrimaryCatalogName)] = Signed(Path.Combine(published, PrimaryCatalogName), Xml(primary), signingKey);
        outputs[Path.Combine(Path.GetFullPath(contentFolder), LocalCatalogName)] = Utf8(LocalCatalog(contentFolder));
        return outputs;
    }

    private static byte[] Utf8(string text) => new UTF8Encoding(false).GetBytes(text);

    // ECDSA signs with a fresh random number each time: the signature on disk is kept while it still signs the same text with this key.
    private static byte[] Signed(string path, string catalog, ECDsa key)
    {
        if (File.Exists(path))
        {
            var existing = File.ReadAllBytes(path);
            if (CatalogSignature.Verify(Encoding.UTF8.GetString(existing), key) == catalog) return existing;
        }
        return Utf8(CatalogSignature.Sign(catalog, key));
    }

    /// <summary>
    /// A bundle folder as one archive: entries in name order, stored (its PNGs are compressed already)
    /// and dated the same, so the same folder always packs to the same bytes.
    /// </summary>
    public static byte[] PackBundle(string folder)
    {
        var stream = new MemoryStream();
        using (var zip = new System.IO.Compression.ZipArchive(stream, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal))
            {
                var entry = zip.CreateEntry(file, System.IO.Compression.CompressionLevel.NoCompression);
                entry.LastWriteTime = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var to = entry.Open();
                to.Write(File.ReadAllBytes(Path.Combine(folder, file)));
            }
        }
        return stream.ToArray();
    }

    /// <summary>Renders and writes every output; the paths written.</summary>
    public static IReadOnlyList<string> Publish(string publishedFolder, string contentFolder, ECDsa signingKey)
    {
        var outputs = Render(publishedFolder, contentFolder, signingKey);
        foreach (var (path, bytes) in outputs)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Engine.Device.AtomicFile.WriteAllBytes(path, bytes);
        }
        return [.. outputs.Keys];
    }

    /// <summary>The outputs whose file on disk differs from what the publisher would write now.</summary>
    public static IReadOnlyList<string> FindStale(string publishedFolder, string contentFolder, ECDsa signingKey) =>
        [.. Render(publishedFolder, contentFolder, signingKey).Where(o => !File.Exists(o.Key) || !File.ReadAllBytes(o.Key).AsSpan().SequenceEqual(o.Value)).Select(o => o.Key)];

    /// <summary>Every built-in data file by its asset id (its path under the content folder without extension).</summary>
    private static string LocalCatalog(string contentFolder)
    {
        var root = Path.GetFullPath(contentFolder);
        var catalog = new SLCatalog<CachableAssetModel>();
        var files = Directory.GetFiles(Path.Combine(root, BuiltInDataFolder), "*", SearchOption.AllDirectories)
            .Where(f => !string.Equals(Path.GetExtension(f), ".md", StringComparison.OrdinalIgnoreCase))
            .Select(f => (File: f, Id: Path.ChangeExtension(Path.GetRelativePath(root, f), null).Replace('\\', '/')))
            .OrderBy(f => f.Id, StringComparer.Ordinal);
        foreach (var (file, id) in files)
        {
            if (!SideloaderAssetID.TryNormalize(id, out var normalized)) continue;
            var data = File.ReadAllBytes(file);
            catalog.assets[normalized] = new CachableAssetModel { id = normalized, hash = HashOf(data), format = 1, sha256 = SideloaderCache.ComputeSha256(data) };
        }
        return Vantor.JsonSerializer.SerializeObject(catalog, indented: true).ReplaceLineEndings("\n") + "\n";
    }

    private static XmlAssetFlag ParseFlags(string text, string id)
    {
        var flags = XmlAssetFlag.none;
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            Require(Enum.TryParse<XmlAssetFlag>(part, ignoreCase: false, out var one), $"flags \"{text}\" of \"{id}\"");
            flags |= one;
        }
        return flags;
    }

    private static string Xml(ISerializableToXML item)
    {
        var document = new XmlDocument();
        document.AppendChild(item.ToXml(document));
        var text = new StringBuilder();
        using (var writer = XmlWriter.Create(text, new XmlWriterSettings { Indent = true, OmitXmlDeclaration = true, NewLineChars = "\n" }))
            document.Save(writer);
        return text.Append('\n').ToString();
    }

    private static void Require(bool condition, string what)
    {
        if (!condition) throw new InvalidDataException($"the listing has an unusable {what}");
    }
}
