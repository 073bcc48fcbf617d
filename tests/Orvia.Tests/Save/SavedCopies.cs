using System.IO.Compression;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Orvia.Tests.Support;
using Platform.Services;
using TestSupport;
using Vantor;
using Vantor.Cloud;

namespace Orvia.Tests.Save;

/// <summary>
/// A played game whose save sits whole on the device and in the backend, each copy with its own
/// count of premium purchases so a test can tell which one a later start loaded. The copies are read and
/// damaged in their stored form: one Base64 line of a gzip stream of the JSON document.
/// </summary>
internal sealed class SavedCopies : IDisposable
{
    public const int LocalMark = 41;
    public const int CloudMark = 17;
    public const string MarkMember = "timesBoughtPremiumContent";
    public const string HomeAirport = "1_regional";

    private readonly TempFolder folder;

    public string Account { get; }
    public string Folder => folder.Path;
    public string LocalFile => Path.Combine(Folder, SaveSystem.DEVICE_LOCAL_SAVE_FILENAME);

    public SavedCopies()
    {
        string path;
        using (var first = new GameStart())
        {
            Assert.True(first.RunUntilLoaded());
            Account = CloudAuthenticationSystem.instance!.currentPlayFabID!;
            GameState.current.timesBoughtPremiumContent = LocalMark;
            Assert.True(SaveSystem.instance!.Save(CloudAuthenticationSystem.SAVE_REASON_CLOUD_CONFLICT_RESOLVED));
            first.Host.RunFrames(5);
            first.Data.keep = true;
            path = first.Data.Path;
        }
        folder = new TempFolder(path);
        // The cloud copy is an older save of the same history.
        EditCloud(document =>
        {
            document["saveNumber"] = (int)document["saveNumber"]! - 1;
            document["gameState"]![MarkMember] = CloudMark;
        });
    }

    /// <summary>The mark of a stored copy, or none when it has no readable game state.</summary>
    public static int? Mark(JObject document) => (int?)(document["gameState"] as JObject)?[MarkMember];

    public JObject ReadLocal() => Decode(File.ReadAllText(LocalFile));

    public void EditLocal(Action<JObject> edit)
    {
        var document = ReadLocal();
        edit(document);
        File.WriteAllText(LocalFile, Encode(document));
    }

    public void WriteLocalText(string text) => File.WriteAllText(LocalFile, text);

    public string[] KeptAside(string tag) => Directory.GetFiles(Folder, $"saveData.{tag}-*.dat");

    public string[] AllKeptAside() => Directory.GetFiles(Folder, "saveData.*-*.dat");

    /// <summary>The cloud copy's stored texts by key, as the backend holds them.</summary>
    public IReadOnlyDictionary<string, string?> CloudTexts()
    {
        using var database = new LocalBackendDatabase(Path.Combine(Folder, LocalBackendDatabase.DefaultFileName));
        return database.GetUserData(Account, false, null).ToDictionary(p => p.Key, p => p.Value.Value);
    }

    /// <summary>The cloud copy recombined from its parts (every part must decode).</summary>
    public JObject ReadCloud()
    {
        var document = new JObject();
        foreach (var text in CloudTexts().Values) document.Merge(Decode(text!));
        return document;
    }

    /// <summary>Edits the cloud copy as one document and stores its entries back under the keys that held them.</summary>
    public void EditCloud(Action<JObject> edit)
    {
        var texts = CloudTexts();
        var parts = texts.ToDictionary(p => p.Key, p => Decode(p.Value!));
        var whole = new JObject();
        foreach (var part in parts.Values) whole.Merge(part);
        edit(whole);
        var updated = new Dictionary<string, string?>();
        foreach (var (key, part) in parts)
        {
            var rebuilt = new JObject();
            foreach (var property in part.Properties())
                if (whole.Property(property.Name) is { } edited) rebuilt[property.Name] = edited.Value.DeepClone();
            updated[key] = Encode(rebuilt);
        }
        WriteCloudTexts(updated);
    }

    public void WriteCloudTexts(IReadOnlyDictionary<string, string?> texts)
    {
        using var database = new LocalBackendDatabase(Path.Combine(Folder, LocalBackendDatabase.DefaultFileName));
        database.UpdateUserData(Account, false, texts, DateTime.UtcNow);
    }

    public static JObject Decode(string text)
    {
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(text)), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return JObject.Parse(reader.ReadToEnd(), new JsonLoadSettings());
    }

    public static string Encode(JObject document)
    {
        var bytes = new MemoryStream();
        using (var gzip = new GZipStream(bytes, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(document.ToString(Formatting.Indented)));
        return Convert.ToBase64String(bytes.ToArray());
    }

    public void Dispose() => folder.Dispose();
}
