/*
 * Checks what an image shows, and which bundle assets it keeps held, when sprites arrive late, out
 * of order or not at all. The constructor writes the art bundle before starting the bundle system,
 * then puts both image components on one object and collects each sprite change in shown. The
 * tests request pictures, run ten frames and compare the visible sprite with the locks that Held
 * reads.
 */
using Engine.Assets;
using Engine.UI;
using Vantor.Tests.Support;

namespace Vantor.Tests.Assets;

/// <summary>An image fed from a real bundle folder holding sprites and an atlas.</summary>
public sealed class AssetBundledImageTests : EngineFixture
{
    private const string BundleID = ArtBundle.ID;
    private readonly ContentFolder content = new();
    private readonly AssetBundleSystem bundles;
    private readonly AssetBundledImage image;
    private readonly List<Sprite?> shown = [];

    public AssetBundledImageTests()
    {
        ArtBundle.WriteTo(content);
        AddLoader(l => l.startDelay = 0);
        bundles = ArtBundle.Start(this);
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

    private bool Held(string asset) => bundles.IsAssetLocked(BundleID, asset);

    [Fact]
    public void Of_two_loads_only_the_latest_is_shown_and_a_later_older_result_is_held_until_the_next_release()
    {
        image.LoadImage(BundleID, "sun", null, null);
        // Requested with no frame in between, so both loads are under way together and "moon" is
        // the latest.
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
        // The second request for "moon" raises the event again, which makes two. The late "star"
        // is kept but not shown, so it adds none.
        Assert.Equal(2, shown.Count);

        // Clearing the image lets go of everything it holds, the "star" that was never shown as
        // well as the visible "moon".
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
        // The atlas itself loads and only the name lookup fails, so the hold taken on "icons" has
        // to be given back.
        Assert.False(Held("icons"));
    }

    [Theory]
    // An optional picture the bundle lacks keeps the image as it is and warns of nothing; a required one warns.
    [InlineData("sun", true, true, false)]
    [InlineData("comet", true, false, false)]
    [InlineData("comet", false, false, true)]
    public void An_optional_sprite_the_bundle_lacks_is_skipped_quietly(string asset, bool optional, bool found, bool warned)
    {
        Sprite? answer = null;
        var answered = false;
        // The separate flag is needed because a null sprite is also an answer.
        image.LoadImage(BundleID, asset, null, sprite => (answer, answered) = (sprite, true), optional);
        Host.RunFrames(10);
        Assert.True(answered);
        Assert.Equal(found, answer is not null);
        Assert.Equal(found, image.image!.Sprite is not null);
        Assert.Equal(warned, Log.Contains("[AssetBundleSystem] Could not load the asset", Engine.Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void An_image_destroyed_before_its_sprite_arrives_releases_it_at_once()
    {
        image.LoadImage(BundleID, "sun", null, null);
        Engine.Scenes.EngineObject.Destroy(image.SceneObject);
        // The frames let the pending load finish after its image is gone. The late sprite must
        // then be neither shown nor kept.
        Host.RunFrames(10);

        Assert.False(Held("sun"));
        Assert.Empty(shown);
    }
}
