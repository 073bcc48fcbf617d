using Engine.Assets;
using Engine.Assets.Png;
using Engine.UI;
using Vantor.Tests.Support;

namespace Vantor.Tests.Assets;

/// <summary>An image fed from a real bundle folder holding two sprites and an atlas.</summary>
public sealed class AssetBundledImageTests : EngineFixture
{
    private const string BundleID = "art";
    private readonly ContentFolder content = new();
    private readonly AssetBundleSystem bundles;
    private readonly AssetBundledImage image;
    private readonly List<Sprite?> shown = [];

    public AssetBundledImageTests()
    {
        content.With("Bundles/Android/bundle.json", """{ "assets": [ { "name": "AssetBundleManifest", "type": "manifest", "file": "manifest.json" } ] }""");
        content.With("Bundles/Android/manifest.json", """{ "bundles": [ { "id": "art", "dependencies": [] } ] }""");
        content.With($"Bundles/{BundleID}/bundle.json", """
            { "assets": [
              { "name": "sun", "type": "sprite", "file": "sun.png" },
              { "name": "moon", "type": "sprite", "file": "moon.png" },
              { "name": "star", "type": "sprite", "file": "star.png" },
              { "name": "icons", "type": "atlas", "file": "icons" }
            ] }
            """);
        var folder = Path.Combine(content.Root, "Bundles", BundleID);
        File.WriteAllBytes(Path.Combine(folder, "sun.png"), Png(2));
        File.WriteAllBytes(Path.Combine(folder, "moon.png"), Png(3));
        File.WriteAllBytes(Path.Combine(folder, "star.png"), Png(5));
        Directory.CreateDirectory(Path.Combine(folder, "icons"));
        File.WriteAllBytes(Path.Combine(folder, "icons", "coin.png"), Png(4));

        AddLoader(l => l.startDelay = 0);
        Add<LocalAssetLoader>();
        bundles = Add<AssetBundleSystem>();
        Assert.True(Host.RunUntil(() => bundles.systemStatus == SystemStatus.ready));
        var holder = new Engine.Scenes.SceneObject("Image", null, RectTransform.Create);
        holder.AddComponent<Image>();
        image = holder.AddComponent<AssetBundledImage>();
        image.onSpriteChanged += (_, sprite) => shown.Add(sprite);
    }

    public override void Dispose()
    {
        base.Dispose();
        content.Dispose();
    }

    private static byte[] Png(int side) => PngEncoder.Encode(new Texture(side, side, new byte[side * side * 4]));

    private bool Held(string asset) => bundles.IsAssetLocked(BundleID, asset);

    [Fact]
    public void Of_two_loads_only_the_latest_is_shown_and_a_later_older_result_is_held_until_the_next_release()
    {
        image.LoadImage(BundleID, "sun", null, null);
        image.LoadImage(BundleID, "moon", null, null);
        Host.RunFrames(10);

        // The first answer arrived first: showing the second released it.
        Assert.Equal(3, image.image!.Sprite!.Texture.Width);
        Assert.Single(shown);
        Assert.False(Held("sun"));
        Assert.True(Held("moon"));

        // The older request answers last: "moon" is loaded and answers at once, "star" needs frames.
        image.LoadImage(BundleID, "star", null, null);
        image.LoadImage(BundleID, "moon", null, null);
        Host.RunFrames(10);
        Assert.Equal(3, image.image.Sprite!.Texture.Width);
        Assert.True(Held("star"));
        Assert.Equal(2, shown.Count);

        image.ReplaceImage(null);
        Assert.False(Held("star"));
        Assert.False(Held("moon"));
        Assert.Null(image.image.Sprite);
    }

    [Fact]
    public void An_atlas_sprite_is_shown_by_name_and_a_missing_name_shows_nothing_and_holds_nothing()
    {
        Sprite? answered = null;
        image.LoadImageFromAtlas(BundleID, "icons", "coin", s => answered = s);
        Host.RunFrames(10);
        Assert.Same(answered, image.image!.Sprite);
        Assert.True(Held("icons"));

        image.ReplaceImage(null);
        image.LoadImageFromAtlas(BundleID, "icons", "nothing", null);
        Host.RunFrames(10);
        Assert.Null(image.image.Sprite);
        Assert.False(Held("icons"));
    }

    [Fact]
    public void An_image_destroyed_before_its_sprite_arrives_releases_it_at_once()
    {
        image.LoadImage(BundleID, "sun", null, null);
        Engine.Scenes.EngineObject.Destroy(image.SceneObject);
        Host.RunFrames(10);

        Assert.False(Held("sun"));
        Assert.Empty(shown);
    }
}
