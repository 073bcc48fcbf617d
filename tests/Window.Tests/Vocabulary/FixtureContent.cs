using Newtonsoft.Json.Linq;

namespace Window.Tests.Vocabulary;

/// <summary>
/// A throwaway copy of the repository's content with the entries of this folder's data files added: the
/// achievements to the static achievements, the purchasables to the catalogue and the shop categories to the
/// home airport's shop. The shipped
/// content stays as it is; the copy is deleted with this object.
/// </summary>
internal sealed class FixtureContent : IDisposable
{
    private static readonly string fixtures = Path.Combine(RepositoryPaths.Root, "tests", "Window.Tests", "Vocabulary", "Data");

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "orvia-vocabulary-" + Guid.NewGuid().ToString("N"));

    public FixtureContent()
    {
        CopyFolder(Path.Combine(RepositoryPaths.Root, "content"), Root);
        Merge("StaticData/Achievements.json", "Achievements.json", (shipped, added) =>
        {
            foreach (var (id, achievement) in (JObject)added) ((JObject)shipped).Add(id, achievement!.DeepClone());
        });
        Merge("StaticData/Purchasables.json", "Purchasables.json", (shipped, added) =>
        {
            foreach (var purchasable in (JArray)added) ((JArray)shipped).Add(purchasable.DeepClone());
        });
        Merge("Bundles/airports/1_regional_shop/ShopSettings.json", "ShopSettings.json", (shipped, added) =>
        {
            foreach (var category in (JArray)added["categories"]!) ((JArray)shipped["categories"]!).Add(category.DeepClone());
        });
    }

    /// <summary>The fixture's own entries of one of its data files.</summary>
    public static JToken Read(string fixture) => JToken.Parse(File.ReadAllText(Path.Combine(fixtures, fixture)));

    private void Merge(string contentFile, string fixture, Action<JToken, JToken> add)
    {
        var path = Path.Combine(Root, contentFile);
        var shipped = JToken.Parse(File.ReadAllText(path));
        add(shipped, Read(fixture));
        File.WriteAllText(path, shipped.ToString());
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by a finished game's loader: the temp folder's cleanup takes it later.
        }
    }
}
