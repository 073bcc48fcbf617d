/*
 * Builds a small set of bundles on disk and loads them through AssetBundle, covering manifests,
 * atlases, sprites, caching, unloading and async requests. A bundle is a folder whose bundle.json
 * lists assets by name, type and file; the bundle named Android holds the manifest that gives the
 * dependencies of the others. Several tests add links or broken files to the folder before loading
 * and check both the result and the log. The async tests need Host to run frames, since a request
 * is not done when the call returns.
 */
using TestSupport;
using System.Numerics;
using Engine.Assets;
using Engine.Scenes;
using Engine.Tests.Device;
using Engine.Tests.Scenes;

namespace Engine.Tests.Assets;

public class AssetBundleTests : EngineFixture
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own folder and
    /// may change it freely.
    /// </summary>
    private readonly BundleFolder bundles = new();

    public AssetBundleTests()
    {
        bundles.Write("Android/bundle.json", """{ "assets": [ { "name": "AssetBundleManifest", "type": "manifest", "file": "manifest.json" } ] }""");
        // The chain is airports/1_regional to common to shop assets, so the regional bundle has
        // one direct dependency and two in all.
        bundles.Write("Android/manifest.json", """
            { "bundles": [
                { "id": "shop assets" },
                { "id": "common", "dependencies": ["shop assets"] },
                { "id": "airports/1_regional", "dependencies": ["common"] }
            ] }
            """);
        bundles.Write("shop assets/bundle.json", """
            { "assets": [
                { "name": "shop_images", "type": "atlas", "file": "shop_images.png" },
                { "name": "ShopSettings", "type": "text", "file": "ShopSettings.json" }
            ] }
            """);
        // The image is two 16 pixel squares side by side. Red equals the column number, so the gem
        // sprite must start with red 16.
        bundles.Image("shop assets/shop_images.png", 32, 16);
        bundles.Write("shop assets/shop_images.json", """
            { "pixelsPerUnit": 50, "sprites": [
                { "name": "coin", "rect": [0, 0, 16, 16], "pivot": [0.5, 0] },
                { "name": "gem", "rect": [16, 0, 16, 16], "border": [4, 4, 4, 4] }
            ] }
            """);
        bundles.Write("shop assets/ShopSettings.json", "{\"categories\":[]}");
        // It has no assets, but the file must exist for the bundle to load as part of the chain.
        bundles.Write("common/bundle.json", """{ "assets": [] }""");
        // Three kinds of entry: a sprite with settings in a JSON file of the same name, an atlas
        // made from a folder of images, and a path that climbs into another bundle.
        bundles.Write("airports/1_regional/bundle.json", """
            { "assets": [
                { "name": "rankUpLuggage", "type": "sprite", "file": "rankUpLuggage.png" },
                { "name": "staff", "type": "atlas", "file": "staff" },
                { "name": "escape", "type": "texture", "file": "../../shop assets/shop_images.png" }
            ] }
            """);
        bundles.Image("airports/1_regional/rankUpLuggage.png", 8, 4);
        // No pixelsPerUnit is given here, so the sprite gets the value 100 that the tests expect.
        bundles.Write("airports/1_regional/rankUpLuggage.json", """{ "pivot": [0, 1], "border": [1, 2, 3, 0] }""");
        bundles.Image("airports/1_regional/staff/pilot.png", 4, 4);
        bundles.Image("airports/1_regional/staff/chef.png", 2, 2);
    }

    public override void Dispose()
    {
        bundles.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Fails with the bundle's id instead of passing null on. Tests that expect null call
    /// LoadFromFolder directly.
    /// </summary>
    private AssetBundle Load(string id) => AssetBundle.LoadFromFolder(bundles.Root, id) ?? throw new Xunit.Sdk.XunitException($"no bundle {id}");

    [Fact]
    public void The_manifest_lists_the_whole_dependency_chain_in_manifest_order()
    {
        var manifest = Load("Android").LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        Assert.NotNull(manifest);
        // The manifest lists dependencies before their dependents here, so loading in this order
        // meets shop assets before common, which needs it.
        Assert.Equal(["shop assets", "common"], manifest.GetAllDependencies("airports/1_regional"));
        Assert.Equal(["common"], manifest.GetDirectDependencies("airports/1_regional"));
        // An unknown id gives an empty list, not null.
        Assert.Empty(manifest.GetAllDependencies("unknown"));
    }

    [Fact]
    public void A_bundle_with_a_dependency_loads_through_the_manifest_and_its_sprites_come_from_the_atlas()
    {
        var manifest = Load("Android").LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        // ToList makes the lazy query load the bundles now and once each, dependencies first. The
        // requested bundle is therefore last, at loaded[^1].
        var loaded = manifest.GetAllDependencies("airports/1_regional").Select(Load).Append(Load("airports/1_regional")).ToList();

        // The atlas itself comes first, followed by its sprites in the order of the JSON.
        var contents = loaded[0].LoadAssetWithSubAssets("shop_images");
        var atlas = Assert.IsType<SpriteAtlas>(contents[0]);
        Assert.Equal(["shop_images", "coin", "gem"], contents.Select(o => o is SpriteAtlas a ? a.Name : ((Sprite)o).Name));
        var gem = atlas.GetSprite("gem")!;
        Assert.Equal((16f, 16f, 16f), (gem.Rect.X, gem.Rect.Width, gem.Rect.Height));
        // Pixels hold four bytes each, so index 16 × 4 = 64 is the red byte of column 16 in the
        // first stored row. All rows are alike, so row order does not matter.
        Assert.Equal(16, gem.Texture.Pixels[(int)gem.Rect.X * 4]); // the pixel column the rectangle starts at
        Assert.Equal(new SpriteBorder(4, 4, 4, 4), gem.Border);
        // The 50 is set once for the atlas and reaches each sprite checked; the pivot is the
        // coin's own.
        Assert.Equal((new Vector2(0.5f, 0f), 50f), (atlas.GetSprite("coin")!.Pivot, atlas.GetSprite("coin")!.PixelsPerUnit));
        // Sprite names are case-sensitive.
        Assert.Null(atlas.GetSprite("Coin"));

        var luggage = loaded[^1].LoadAsset<Sprite>("rankUpLuggage")!;
        Assert.Equal((new Vector2(0f, 1f), new SpriteBorder(1, 2, 3, 0), 100f), (luggage.Pivot, luggage.Border, luggage.PixelsPerUnit));
        // A folder atlas names its sprites after the files and orders them by name: pilot.png was
        // written first, yet chef leads.
        Assert.Equal(["chef", "pilot"], loaded[^1].LoadAsset<SpriteAtlas>("staff")!.Sprites.Select(s => s.Name));
    }

    [Fact]
    public void Assets_are_matched_by_exact_name_and_type()
    {
        var shop = Load("shop assets");
        // The name exists but belongs to an atlas, so asking for a Sprite gives null.
        Assert.Null(shop.LoadAsset<Sprite>("shop_images"));
        Assert.Null(shop.LoadAsset<SpriteAtlas>("Shop_images"));
        Assert.Equal("{\"categories\":[]}", shop.LoadAsset<DataAsset>("ShopSettings")!.Text);
        // Repeated loads return the same instance.
        Assert.Same(shop.LoadAsset<SpriteAtlas>("shop_images"), shop.LoadAsset<SpriteAtlas>("shop_images"));
    }

    /// <summary>
    /// Covers a climb at the start, a climb after a valid first part, a rooted path and a drive
    /// path.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("airports/../../outside")]
    [InlineData("/etc")]
    [InlineData("C:\\bundles")]
    [InlineData("")]
    public void A_bundle_id_that_leaves_the_folder_is_refused_and_logged(string id)
    {
        using var log = new LogCapture();
        Assert.Null(AssetBundle.LoadFromFolder(bundles.Root, id));
        Assert.True(log.Contains($"[AssetBundle] Refusing bundle id \"{id}\""));
    }

    [Fact]
    public void Links_that_lead_out_of_the_bundle_folder_are_refused_and_links_inside_it_are_followed()
    {
        // A second temp folder stands outside the bundle root and holds the targets that must not
        // be reached.
        using var outside = new TempFolder();
        File.WriteAllText(outside.File("secret.txt"), "not for bundles");
        Directory.CreateDirectory(outside.File("elsewhere"));
        File.WriteAllText(outside.File("elsewhere/bundle.json"), """{ "assets": [] }""");
        // None of these paths climbs when read as text. The first entry is itself a link, the
        // second passes through a linked folder, and the third links to a file in another bundle
        // under the same root.
        bundles.Write("linked/bundle.json", """
            { "assets": [
                { "name": "secret", "type": "text", "file": "secret.txt" },
                { "name": "folderSecret", "type": "text", "file": "out/secret.txt" },
                { "name": "settings", "type": "text", "file": "settings.json" }
            ] }
            """);
        File.CreateSymbolicLink(Path.Combine(bundles.Root, "linked", "secret.txt"), outside.File("secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(bundles.Root, "linked", "out"), outside.Path);
        File.CreateSymbolicLink(Path.Combine(bundles.Root, "linked", "settings.json"), Path.Combine(bundles.Root, "shop assets", "ShopSettings.json"));
        // Here the bundle's own folder is the link, and its target has a valid bundle.json, so
        // only the link can be the reason for refusal.
        Directory.CreateSymbolicLink(Path.Combine(bundles.Root, "escaped"), outside.File("elsewhere"));
        using var log = new LogCapture();

        // The bundle itself still loads because its bundle.json is a real file; only the linked
        // entries come back empty.
        var bundle = Load("linked");

        Assert.Empty(bundle.LoadAssetWithSubAssets("secret"));
        Assert.Empty(bundle.LoadAssetWithSubAssets("folderSecret"));
        Assert.True(log.Contains("refusing \"secret\": its file links out of the bundle folder"));
        Assert.Empty(bundle.LoadAssetWithSubAssets("settings")); // inside the root, but another bundle's file
        // The link must be in place before the regional bundle is loaded. In a folder atlas a
        // refused image is left out and the others remain.
        File.CreateSymbolicLink(Path.Combine(bundles.Root, "airports", "1_regional", "staff", "stolen.png"), Path.Combine(bundles.Root, "shop assets", "shop_images.png"));
        var staff = Load("airports/1_regional").LoadAsset<SpriteAtlas>("staff")!;
        Assert.Equal(["chef", "pilot"], staff.Sprites.Select(sprite => sprite.Name).Order(StringComparer.Ordinal));
        Assert.True(log.Contains("stolen.png: it links out of its folder"));
        Assert.Null(AssetBundle.LoadFromFolder(bundles.Root, "escaped"));
        Assert.True(log.Contains("[AssetBundle] Refusing bundle id \"escaped\": it leaves the bundle folder"));
    }

    [Fact]
    public void A_link_within_the_bundle_folder_is_followed()
    {
        bundles.Write("inner/bundle.json", """{ "assets": [ { "name": "alias", "type": "text", "file": "alias.json" } ] }""");
        bundles.Write("inner/data/real.json", "{\"a\":1}");
        // The link and its target lie in the same bundle folder, which is the boundary that
        // counts, so it is followed.
        File.CreateSymbolicLink(Path.Combine(bundles.Root, "inner", "alias.json"), Path.Combine(bundles.Root, "inner", "data", "real.json"));

        // A text asset has no sub-assets, so the result holds just the asset itself.
        var asset = Assert.IsType<DataAsset>(Assert.Single(Load("inner").LoadAssetWithSubAssets("alias")));
        Assert.Equal("{\"a\":1}", asset.Text);
    }

    [Fact]
    public void A_listed_file_that_leaves_the_bundle_folder_is_refused()
    {
        using var log = new LogCapture();
        var bundle = Load("airports/1_regional");
        // The climbing path alone is enough for refusal, without any link: the bundle loads, but
        // does not count the entry among its assets.
        Assert.False(bundle.Contains("escape"));
        Assert.Empty(bundle.LoadAssetWithSubAssets("escape"));
        Assert.True(log.Contains("refusing the file \"../../shop assets/shop_images.png\""));
    }

    [Fact]
    public void A_missing_bundle_gives_null_quietly_and_a_broken_one_is_logged()
    {
        using var log = new LogCapture();
        Assert.Null(AssetBundle.LoadFromFolder(bundles.Root, "absent"));
        // Checked before the broken bundle is written, so that its error cannot be mistaken for
        // one about the absent bundle.
        Assert.Empty(log.Sink.Lines);
        bundles.Write("broken/bundle.json", "{ not json");
        Assert.Null(AssetBundle.LoadFromFolder(bundles.Root, "broken"));
        Assert.True(log.Contains("[AssetBundle] Could not read bundle \"broken\""));
    }

    [Fact]
    public void Unloading_a_bundle_keeps_the_objects_taken_from_it()
    {
        var bundle = Load("shop assets");
        var atlas = bundle.LoadAsset<SpriteAtlas>("shop_images");
        // The bundle stops serving loads, but the atlas already taken stays live and usable.
        bundle.Unload(unloadAllLoadedObjects: false);
        Assert.False(bundle.IsLoaded);
        Assert.True(AssetLifetime.IsLive(atlas));
        Assert.NotNull(atlas!.GetSprite("coin"));
        using var log = new LogCapture();
        Assert.Null(bundle.LoadAsset<SpriteAtlas>("shop_images"));
        Assert.True(log.Contains("Bundle \"shop assets\" is unloaded"));
    }

    [Fact]
    public void Unloading_with_its_objects_destroys_them()
    {
        var bundle = Load("shop assets");
        var contents = bundle.LoadAssetWithSubAssets("shop_images");
        bundle.Unload(unloadAllLoadedObjects: true);
        // Covers the atlas and both of its sprites, since the array holds all three.
        Assert.All(contents, o => Assert.False(AssetLifetime.IsLive(o)));
    }

    [Fact]
    public void A_released_asset_reads_as_destroyed_and_the_bundle_makes_it_afresh()
    {
        var bundle = Load("airports/1_regional");
        var first = bundle.LoadAsset<Sprite>("rankUpLuggage");
        AssetLifetime.Release(first);
        Assert.False(AssetLifetime.IsLive(first));
        // The bundle must notice that its cached sprite was released and build a new one instead
        // of returning the dead object.
        var second = bundle.LoadAsset<Sprite>("rankUpLuggage");
        Assert.NotSame(first, second);
        Assert.True(AssetLifetime.IsLive(second));
    }

    [Fact]
    public void An_async_load_completes_in_the_next_frame()
    {
        // The result is withheld until a frame has run, so callers can rely on it never being
        // ready at once.
        var request = AssetBundle.LoadFromFolderAsync(bundles.Root, "common");
        Assert.False(request.IsDone);
        Assert.Null(request.Asset);
        Host.RunFrame();
        Assert.True(request.IsDone);
        Assert.Equal("common", request.Asset!.Id);
    }

    [Fact]
    public void A_load_with_a_callback_answers_exactly_once_in_a_later_frame()
    {
        var host = new SceneObject("Loader").AddComponent<RoutineHost>();
        var answers = new List<string?>();
        AssetBundle.LoadFromFolderAsync(bundles.Root, "common", host, b => answers.Add(b?.Id));
        // The missing bundle answers with null, recorded as text so that it shows in the list
        // beside the loaded id.
        AssetBundle.LoadFromFolderAsync(bundles.Root, "absent", host, b => answers.Add(b?.Id ?? "null"));
        Assert.Empty(answers);
        // More frames than the loads need, so a second answer would also be caught.
        Host.RunFrames(3);
        Assert.Equal(["common", "null"], answers);
    }

    [Fact]
    public void A_host_that_goes_away_while_waiting_still_answers_once_with_null()
    {
        var host = new SceneObject("Loader").AddComponent<RoutineHost>();
        var answers = new List<AssetBundle?>();
        AssetBundle.LoadFromFolderAsync(bundles.Root, "common", host, answers.Add);
        // Deactivated before any frame has run, so the load is still waiting. The callback must
        // come all the same, with null although the bundle exists.
        host.SceneObject.SetActive(false); // its routines end with it
        Host.RunFrames(3);
        Assert.Equal([null], answers);
    }

    [Fact]
    public void An_async_asset_load_hands_over_the_asset_and_its_sub_assets_next_frame()
    {
        var request = Load("shop assets").LoadAssetWithSubAssetsAsync("shop_images");
        Assert.Null(request.Asset);
        Host.RunFrame();
        // Three objects: the atlas and its two sprites.
        Assert.Equal(3, request.Asset!.Length);
    }
}
