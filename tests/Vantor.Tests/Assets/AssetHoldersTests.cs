/*
 * Tests the small parts beneath asset loading one at a time: the reference-counting holders, file
 * saving, the value box and sprite lookup by id. The private fakes stand at the edges and either
 * note what was done to them, as Disposable and FakeBundle do, or serve prepared values, as
 * FakeLoader and Atlas do. The tests share no state, and the one that creates a scene object
 * starts its own engine fixture.
 */
using System.Text;
using Engine.Assets;
using Engine.Scenes;
using Vantor.Tests.Support;

namespace Vantor.Tests.Assets;

public class AssetHoldersTests
{
    private sealed class Disposable : IDisposable
    {
        public bool disposed;
        public void Dispose() => disposed = true;
    }

    [Fact]
    public void A_referencer_counts_once_and_unloading_waits_unless_forced()
    {
        var asset = new Disposable();
        var holder = new RefCountedAsset(asset);
        holder.AddReference("a");
        holder.AddReference("a");
        holder.AddReference("");
        holder.AddReference(null!);
        // Four calls leave a count of one: the repeated "a", the empty string and null add
        // nothing.
        Assert.Equal(1, holder.referenceCount);

        Assert.False(holder.Unload(false));
        Assert.Same(asset, holder.value);
        // Forcing ignores the remaining reference, disposes the value and clears both the value
        // and the references.
        Assert.True(holder.Unload(true));
        Assert.Null(holder.value);
        Assert.True(asset.disposed);
        Assert.Equal(0, holder.referenceCount);
    }

    [Fact]
    public void RemoveReference_tells_whether_it_was_there()
    {
        var holder = new RefCountedAsset(new object());
        holder.AddReference("a");
        Assert.False(holder.RemoveReference(""));
        Assert.False(holder.RemoveReference("b"));
        Assert.True(holder.RemoveReference("a"));
        Assert.True(holder.Unload(false));
    }

    [Fact]
    public void An_asset_array_drops_scene_objects_and_finds_by_exact_name()
    {
        using var engine = new EngineFixture();
        var sceneObject = new SceneObject("icon");
        var icon = new Texture(1, 1, new byte[4], "icon");
        var text = new TextAsset("Icon", "x");
        var array = new RefCountedAssetArray([sceneObject, null, icon, text]);

        // Four entries go in and three remain, so the scene object and the null are not both
        // dropped.
        Assert.Equal(3, array.value!.Length);
        Assert.Same(icon, array.GetAsset<Texture>("icon"));
        // Both name and type must match: "icon" finds only the texture and "Icon" only the text.
        Assert.Null(array.GetAsset<Texture>("Icon"));
        Assert.Same(text, array.GetAsset<TextAsset>("Icon"));
        Assert.Null(array.GetAsset<TextAsset>("icon"));
    }

    [Fact]
    public void A_bundle_holder_unloads_without_destroying_taken_objects()
    {
        var bundle = new FakeBundle();
        Assert.True(new RefCountedAssetBundle(bundle).Unload(false));
        // The holder passes false on to the bundle, which leaves objects already taken from it
        // alive.
        Assert.Equal([false], bundle.unloads);
        // With no bundle inside there is nothing to call, and unloading still reports success.
        Assert.True(new RefCountedAssetBundle(null).Unload(true));
    }

    private sealed class FakeBundle : IAssetBundle
    {
        public readonly List<bool> unloads = [];
        public bool isLoaded => unloads.Count == 0;
        public bool Contains(string name) => false;
        public AssetRequest LoadAssetWithSubAssetsAsync(string name) => AssetRequest.Completed(Array.Empty<object>());
        public void Unload(bool unloadAllLoadedObjects) => unloads.Add(unloadAllLoadedObjects);
    }

    [Fact]
    public void SaveFile_creates_folders_truncates_and_writes_no_byte_order_mark()
    {
        var root = Directory.CreateTempSubdirectory("vantor-files-").FullName;
        try
        {
            var path = Path.Combine(root, "cache", "deep", "file.txt");
            FileTools.SaveFile(path, "a much longer first text");
            // The second text is shorter, so leftovers of the first would show if the file were
            // not cut. In UTF-8 "é" takes two bytes, and a byte order mark would add three more.
            FileTools.SaveFile(path, "é");
            Assert.Equal(Encoding.UTF8.GetBytes("é"), File.ReadAllBytes(path));
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder stays behind.
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Ref_converts_to_its_value()
    {
        var box = new Ref<int>(3) { value = 4 };
        // The implicit conversion yields the current 4, not the 3 given to the constructor.
        int read = box;
        Assert.Equal(4, read);
    }

    private sealed class FakeLoader : IAssetLoader
    {
        public readonly Dictionary<string, object> assets = [];
        /// <summary>
        /// An unknown id and a value of another type both give null.
        /// </summary>
        public T? LoadAsset<T>(string id) where T : class => assets.GetValueOrDefault(id) as T;
        public void LoadAssetAsync<T>(string id, Action<T?>? callback) where T : class => callback?.Invoke(LoadAsset<T>(id));
        public T? LoadJson<T>(string id) => default;
    }

    private sealed class Atlas(Dictionary<string, string> sprites) : ISpriteAtlas<string>
    {
        public string? GetSprite(string name) => sprites.GetValueOrDefault(name);
    }

    /// <summary>
    /// One "@" splits the id: "cards@Atlases/Main" loads the atlas "Atlases/Main" and asks it for
    /// "cards". A missing atlas gives null. With two marks, as in "a@b@c", the id is not split but
    /// loaded whole, like one with no mark.
    /// </summary>
    [Theory]
    [InlineData("cards@Atlases/Main", "card sprite")]
    [InlineData("cards@Atlases/Missing", null)]
    [InlineData("Sprites/plane", "plane sprite")]
    [InlineData("a@b@c", "whole id sprite")]
    public void LoadSprite_reads_name_at_atlas(string id, string? expected)
    {
        var loader = new FakeLoader();
        loader.assets["Atlases/Main"] = new Atlas(new() { ["cards"] = "card sprite" });
        loader.assets["Sprites/plane"] = "plane sprite";
        loader.assets["a@b@c"] = "whole id sprite";
        Assert.Equal(expected, loader.LoadSprite<string>(id));
    }
}
