/*
 * Drives the asset bundle system against bundle folders written to a content folder, checking load
 * order, who holds what and what unloading frees. The constructor writes the folders before a test
 * calls Start, which adds the loaders and the system, waits for it to settle and clears the
 * recorded reads. From then on BundleReads lists only what the test itself caused. Load turns the
 * callback interface into a plain return value by running frames. The nested loader puts in a
 * service that notes bundle ids on their way to the real one.
 */
using Engine.Assets;
using Engine.Assets.Png;
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Assets;

/// <summary>
/// The bundle system over real bundle folders: "airports/1" needs "shared", "broken" needs a bundle
/// that is not there, and the manifest bundle "Android" lists them.
/// </summary>
public class AssetBundleSystemTests : EngineFixture, IMessageObserver
{
    private readonly ContentFolder content = new();
    /// <summary>
    /// Null until Start assigns it, so BundleReads can be used only after Start has run.
    /// </summary>
    private RecordingLoader? loader;

    public AssetBundleSystemTests()
    {
        Bundle("Android", ("AssetBundleManifest", "manifest", "manifest.json", """
            { "bundles": [
              { "id": "shared", "dependencies": [] },
              { "id": "airports/1", "dependencies": ["shared"] },
              { "id": "broken", "dependencies": ["missing"] }
            ] }
            """));
        Bundle("shared", ("palette", "text", "palette.txt", "blue"));
        Bundle("airports/1", ("note", "text", "note.txt", "hello"), ("other", "text", "other.txt", "world"));
        Bundle("broken", ("note", "text", "note.txt", "never"));
    }

    public override void Dispose()
    {
        // The fixture goes first, so the engine objects are taken down before the folder they read
        // from.
        base.Dispose();
        content.Dispose();
    }

    private List<string> BundleReads => loader!.Service.BundleReads;

    /// <summary>
    /// Writes a bundle.json listing the entries and, beside it, one file per entry. Names are put
    /// into the JSON unescaped, so they must hold no quotes or backslashes. It may also be called
    /// in the middle of a test to make a bundle appear later.
    /// </summary>
    private void Bundle(string id, params (string Name, string Type, string File, string Text)[] entries)
    {
        var list = string.Join(",", entries.Select(e => $$"""{ "name": "{{e.Name}}", "type": "{{e.Type}}", "file": "{{e.File}}" }"""));
        content.With($"Bundles/{id}/bundle.json", $$"""{ "assets": [ {{list}} ] }""");
        foreach (var entry in entries) content.With($"Bundles/{id}/{entry.File}", entry.Text);
    }

    private AssetBundleSystem Start(SystemStatus expected = SystemStatus.ready)
    {
        AddLoader();
        loader = Add<RecordingLoader>();
        var system = Add<AssetBundleSystem>();
        // Waiting for either end state lets a failed start stop the wait at once, and the next
        // line then tells which of the two was reached.
        Assert.True(Host.RunUntil(() => system.systemStatus is SystemStatus.ready or SystemStatus.failed));
        Assert.Equal(expected, system.systemStatus);
        // Drops whatever start-up read, so that tests can compare the list with their own reads
        // alone.
        BundleReads.Clear();
        return system;
    }

    /// <summary>Loads and runs frames until answered; fails when the callback runs other than once.</summary>
    private T? Load<T>(AssetBundleSystem system, string bundle, string asset, string? referencer, string? subAsset = null) where T : class
    {
        // Answers are collected in a list because null is a valid answer: the count tells
        // "answered with nothing" from "not answered yet".
        var answers = new List<T?>();
        system.LoadAsset<T>(bundle, asset, subAsset, referencer, answers.Add);
        Host.RunUntil(() => answers.Count > 0, maxFrames: 30);
        // The extra frames give a wrongly repeated callback time to arrive before the single
        // answer is asserted.
        Host.RunFrames(3);
        return Assert.Single(answers);
    }

    [Fact]
    public void Start_up_holds_the_manifest_asset_but_not_its_bundle()
    {
        var system = Start();
        Assert.NotNull(system.manifest);
        Assert.True(system.IsAssetLocked("Android", "AssetBundleManifest"));
        // Locked means that a referencer holds it. The bundle has none, so the unload below may
        // take it while the manifest taken from it stays alive.
        Assert.False(system.IsBundleLocked("Android"));

        var told = 0;
        Messenger.RegisterObserver(AssetBundleSystem.MESSAGE_UNUSED_ASSET_UNLOADED, this, () => told++);
        system.UnloadUnusedResources();
        // No frame runs between the call and this check, so the message is sent from inside
        // UnloadUnusedResources.
        Assert.Equal(1, told);
        Assert.False(system.IsAssetBundleLoaded("Android"));
        Assert.True(system.IsAssetLocked("Android", "AssetBundleManifest"));
        Assert.True(AssetLifetime.IsLive(system.manifest));
    }

    [Fact]
    public void A_missing_manifest_fails_the_system()
    {
        // bundle.json still lists the manifest entry, so the bundle is found and only the file
        // behind its asset is gone.
        File.Delete(Path.Combine(content.Root, "Bundles/Android/manifest.json"));
        Start(SystemStatus.failed);
    }

    /// <summary>
    /// In the "broken" case the failed dependency ends the load, so only "missing" is read and
    /// "broken" itself is not. "nowhere" is absent from the manifest yet is still tried under its
    /// own id. For "absent" both bundles load and only the lookup inside the bundle fails.
    /// </summary>
    [Theory]
    // bundle, asset, bundle files read in order, answer
    [InlineData("airports/1", "note", new[] { "shared", "airports/1" }, "hello")]
    [InlineData("shared", "palette", new[] { "shared" }, "blue")]
    [InlineData("broken", "note", new[] { "missing" }, null)]
    [InlineData("airports/1", "absent", new[] { "shared", "airports/1" }, null)]
    [InlineData("nowhere", "note", new[] { "nowhere" }, null)]
    public void Bundles_load_with_their_dependencies_first(string bundle, string asset, string[] reads, string? expected)
    {
        var system = Start();
        var loaded = Load<DataAsset>(system, bundle, asset, "caller");
        Assert.Equal(expected, loaded?.Text);
        Assert.Equal(reads, BundleReads);
        // A null expected text stands for a failed load, so the warning must appear in exactly
        // those cases.
        Assert.Equal(expected is null, Log.Contains("[AssetBundleSystem] Could not load the", LogLevel.Warning));
        // Bundles loaded for assets are held by nobody, so they go at the next unload; the asset stays.
        foreach (var read in reads.Where(system.IsAssetBundleLoaded)) Assert.False(system.IsBundleLocked(read));
        system.UnloadUnusedResources();
        Assert.All(reads, read => Assert.False(system.IsAssetBundleLoaded(read)));
        // "caller" has not released the asset, so a successful load is still locked after the
        // unload, while a failed load must leave no lock behind.
        Assert.Equal(expected is not null, system.IsAssetLocked(bundle, asset));
    }

    [Theory]
    // bundle, asset, answer, warned: an asset the bundle does not list is no fault; a bundle that does not load is
    [InlineData("airports/1", "note", "hello", false)]
    [InlineData("airports/1", "absent", null, false)]
    [InlineData("nowhere", "note", null, true)]
    [InlineData("broken", "note", null, true)]
    public void An_optional_asset_the_bundle_does_not_list_answers_nothing_quietly(string bundle, string asset, string? expected, bool warned)
    {
        var system = Start();
        // Does the same as Load, which cannot be used here because it calls LoadAsset and not the
        // optional variant.
        var answers = new List<DataAsset?>();
        system.LoadOptionalAsset<DataAsset>(bundle, asset, null, "caller", answers.Add);
        Host.RunUntil(() => answers.Count > 0, maxFrames: 30);
        Host.RunFrames(3);
        Assert.Equal(expected, Assert.Single(answers)?.Text);
        Assert.Equal(warned, Log.Contains("[AssetBundleSystem] Could not load the", LogLevel.Warning));
        Assert.Equal(expected is not null, system.IsAssetLocked(bundle, asset));

        // Once held, the asset is handed out again without its bundle being read.
        system.UnloadUnusedResources();
        BundleReads.Clear();
        answers.Clear();
        system.LoadOptionalAsset<DataAsset>(bundle, asset, null, "again", answers.Add);
        Host.RunUntil(() => answers.Count > 0, maxFrames: 30);
        Assert.Equal(expected, Assert.Single(answers)?.Text);
        // Reads are checked only when an asset was found, since with nothing held the request has
        // to go back to the bundle.
        if (expected is not null) Assert.Empty(BundleReads);
    }

    [Fact]
    public void A_bundle_whose_dependency_failed_is_tried_again_later()
    {
        var system = Start();
        Assert.Null(Load<DataAsset>(system, "broken", "note", "caller"));
        Assert.False(system.IsAssetBundleLoaded("broken"));

        Bundle("missing", ("x", "text", "x.txt", "x"));
        Assert.Equal("never", Load<DataAsset>(system, "broken", "note", "caller")?.Text);
        // The first load reads "missing", fails and stops. Once that bundle exists, the second
        // load reads "missing" again and then "broken", which makes three reads. The earlier
        // failure is therefore not remembered.
        Assert.Equal(["missing", "missing", "broken"], BundleReads);
    }

    /// <summary>
    /// A referencer counts once, so loading twice as "a" needs only one release. With "a" and "b"
    /// both must let go, either by ReleaseAsset or by ReleaseAll. Releasing for a name that holds
    /// nothing, such as "b" in the last row or the empty string, leaves the hold of "a" in place.
    /// </summary>
    public static TheoryData<string[], string[], string?, bool> ReferenceCases => new()
    {
        // loaded by, released by, then ReleaseAll of, unloaded by UnloadUnusedResources
        { ["a"], [], null, false },
        { ["a"], ["a"], null, true },
        { ["a", "a"], ["a"], null, true },
        { ["a", "b"], ["a"], null, false },
        { ["a", "b"], ["a", "b"], null, true },
        { ["a", "b"], ["b"], "a", true },
        { ["a"], [], "unknown", false },
        { ["a"], ["b", ""], null, false },
    };

    [Theory]
    [MemberData(nameof(ReferenceCases))]
    public void Assets_stay_while_a_referencer_holds_them(string[] loadedBy, string[] releasedBy, string? releaseAll, bool unloaded)
    {
        var system = Start();
        // Only the first load needs frames. It creates the holder from which the later referencers
        // are answered.
        var first = Load<DataAsset>(system, "airports/1", "note", loadedBy[0]);
        foreach (var referencer in loadedBy.Skip(1))
        {
            var answers = new List<DataAsset?>();
            system.LoadAsset<DataAsset>("airports/1", "note", referencer, answers.Add);
            // Answered at once from the holder, with the same object.
            Assert.Same(first, Assert.Single(answers));
        }
        foreach (var referencer in releasedBy) system.ReleaseAsset("airports/1", "note", referencer);
        if (releaseAll is not null) system.ReleaseAll(releaseAll);
        // Releasing never unloads by itself.
        Assert.True(AssetLifetime.IsLive(first));
        // The lock ends with the last referencer although the object is still alive. It is the
        // next UnloadUnusedResources that destroys it.
        Assert.Equal(!unloaded, system.IsAssetLocked("airports/1", "note"));

        system.UnloadUnusedResources();
        Assert.Equal(unloaded, !AssetLifetime.IsLive(first));
    }

    [Fact]
    public void A_bundle_and_its_dependencies_are_held_for_the_referencer_and_unload_without_destroying_taken_assets()
    {
        var system = Start();
        // Loading the asset also loads "airports/1" and "shared", but its referencer holds only
        // the asset and neither of the bundles.
        var note = Load<DataAsset>(system, "airports/1", "note", "asset user");
        IAssetBundle? bundle = null;
        system.LoadAssetBundle("airports/1", "x", b => bundle = b);
        // Already loaded for the asset: handed out at once, and only the bundle itself gains the referencer.
        Assert.NotNull(bundle);
        Assert.True(system.IsBundleLocked("airports/1"));
        Assert.False(system.IsBundleLocked("shared"));

        system.UnloadUnusedResources();
        // "shared" goes although the bundle depending on it stays loaded: being a dependency is no
        // hold in itself.
        Assert.False(system.IsAssetBundleLoaded("shared"));
        Assert.True(system.IsAssetBundleLoaded("airports/1"));

        IAssetBundle? shared = null;
        // "shared" was just unloaded, so this request has to read it again and needs frames,
        // unlike the one for "airports/1" above.
        system.LoadAssetBundle("shared", "y", b => shared = b);
        Host.RunUntil(() => shared is not null);
        system.ReleaseAssetBundle("airports/1", "x");
        Assert.False(system.IsBundleLocked("airports/1"));
        // Releasing "airports/1" for "x" must not touch the hold that "y" has on its dependency.
        Assert.True(system.IsBundleLocked("shared"));
        system.ReleaseAll("y");
        system.UnloadUnusedResources();
        Assert.False(system.IsAssetBundleLoaded("airports/1"));
        Assert.False(system.IsAssetBundleLoaded("shared"));
        Assert.False(bundle!.isLoaded);
        // The note outlives both of its bundles because "asset user" still holds it.
        Assert.True(AssetLifetime.IsLive(note));
        Assert.Equal("hello", note?.Text);
    }

    [Fact]
    public void Release_and_try_to_unload_frees_only_the_last_holder()
    {
        var system = Start();
        var note = Load<DataAsset>(system, "airports/1", "note", "a");
        Load<DataAsset>(system, "airports/1", "note", "b");
        // "b" still holds the note, so this call only drops "a". The second call removes the last
        // holder and destroys the note at once, without a separate UnloadUnusedResources.
        system.ReleaseAssetAndTryToUnload("airports/1", "note", "a");
        Assert.True(AssetLifetime.IsLive(note));
        system.ReleaseAssetAndTryToUnload("airports/1", "note", "b");
        Assert.False(AssetLifetime.IsLive(note));
        Assert.False(system.IsAssetLocked("airports/1", "note"));
    }

    /// <summary>
    /// With true the bundle is unloaded together with everything loaded from it, the note included.
    /// With false only the note is destroyed and its bundle stays usable.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Objects_destroyed_outside_the_system_are_noticed_and_loaded_again(bool destroyBundle)
    {
        var system = Start();
        IAssetBundle? bundle = null;
        system.LoadAssetBundle("airports/1", "holder", b => bundle = b);
        Host.RunUntil(() => bundle is not null);
        var note = Load<DataAsset>(system, "airports/1", "note", "a");
        // Clears the reads of the set-up, so the last assertion sees only what the second load
        // needed.
        BundleReads.Clear();

        if (destroyBundle) bundle!.Unload(true);
        else AssetLifetime.Release(note);
        var again = Load<DataAsset>(system, "airports/1", "note", "a");

        Assert.NotSame(note, again);
        Assert.Equal("hello", again?.Text);
        Assert.True(AssetLifetime.IsLive(again));
        Assert.True(Log.Contains(destroyBundle
            ? "[AssetBundleSystem] The asset bundle \"airports/1\" has been unloaded outside of this system"
            : "[AssetBundleSystem] The asset \"note@airports/1\" has been unloaded outside of this system", LogLevel.Warning));
        // A destroyed bundle is read again, but "shared" is not, as it is still loaded. When only
        // the note was destroyed, the bundle kept by "holder" supplies a new one without any read.
        Assert.Equal(destroyBundle ? ["airports/1"] : [], BundleReads);
    }

    [Fact]
    public void A_missing_sub_asset_leaves_an_intact_holder_to_its_referencers()
    {
        var system = Start();
        var note = Load<DataAsset>(system, "airports/1", "note", "a");
        // The request by "b" finds the asset but not the sub-asset and is answered with null. That
        // failure must not discard the holder, so "c" still gets the same object as "a".
        Assert.Null(Load<DataAsset>(system, "airports/1", "note", "b", subAsset: "nothing"));
        Assert.Same(note, Load<DataAsset>(system, "airports/1", "note", "c"));
        system.ReleaseAsset("airports/1", "note", "c");
        system.UnloadUnusedResources();
        // "c" has released and "b" got nothing, so it is the hold of "a" that keeps the note alive
        // through the unload.
        Assert.True(AssetLifetime.IsLive(note));
    }

    [Fact]
    public void Overlapping_requests_share_one_load_and_each_get_one_answer()
    {
        var system = Start();
        var answers = new List<string>();
        system.LoadAsset<DataAsset>("airports/1", "note", "a", n => answers.Add("a:" + n?.Text));
        system.LoadAsset<DataAsset>("airports/1", "other", "b", n => answers.Add("b:" + n?.Text));
        system.LoadAssetBundle("airports/1", "c", b => answers.Add("c:" + (b is null ? "none" : "bundle")));
        system.LoadAsset<DataAsset>("airports/1", "note", "d", n => answers.Add("d:" + n?.Text));
        // None of the requests is answered inside its own call, since no bundle is loaded yet.
        Assert.Empty(answers);
        // Referencers are registered when the request is made and not when it completes, so the
        // locks are already visible while the load is under way.
        Assert.True(system.IsBundleLocked("airports/1"));
        Assert.True(system.IsAssetLocked("airports/1", "note"));

        Host.RunFrames(20);
        // Waiting bundle callbacks run in the order they were added; the assets follow a frame later.
        Assert.Equal(["c:bundle", "a:hello", "b:world", "d:hello"], answers);
        // Four requests cause one read of each bundle, because later ones join the load already
        // running.
        Assert.Equal(["shared", "airports/1"], BundleReads);
        // The overlapping loads of "note" both keep their referencer.
        system.ReleaseAsset("airports/1", "note", "a");
        Assert.True(system.IsAssetLocked("airports/1", "note"));
        system.ReleaseAsset("airports/1", "note", "d");
        Assert.False(system.IsAssetLocked("airports/1", "note"));
    }

    [Fact]
    public void Requests_under_way_are_answered_with_nothing_when_the_system_goes()
    {
        var system = Start();
        var answers = new List<object?>();
        system.LoadAsset<DataAsset>("airports/1", "note", "a", answers.Add);
        system.LoadAssetBundle("airports/1", "b", answers.Add);
        // One frame is enough to get the loads going but not to finish them, which the empty list
        // confirms.
        Host.RunFrame();
        Assert.Empty(answers);
        Engine.Scenes.EngineObject.Destroy(system.SceneObject);
        Host.RunFrames(5);
        // Destroying the system must still answer each waiting callback once, with null, so that
        // no caller is left waiting.
        Assert.Equal([null, null], answers);
    }

    [Fact]
    public void Sprites_of_one_atlas_share_its_holder_and_callers_of_plain_images_get_each_sprites_own_pixels()
    {
        // Written before Start, but not added to the manifest: a bundle without an entry there
        // loads as one without dependencies.
        content.With("Bundles/shop/bundle.json", """{ "assets": [ { "name": "shop_images", "type": "atlas", "file": "shop_images.png" } ] }""");
        content.With("Bundles/shop/shop_images.json", """{ "sprites": [ { "name": "left", "rect": [0, 0, 1, 1] }, { "name": "right", "rect": [1, 0, 1, 1] } ] }""");
        // The image is one row of two pixels with four bytes each. The rect of "left" covers the
        // first pixel and that of "right", at x = 1, covers the second, 9, 8, 7, 255.
        File.WriteAllBytes(Path.Combine(content.Root, "Bundles/shop/shop_images.png"), PngEncoder.Encode(new Texture(2, 1, [1, 2, 3, 255, 9, 8, 7, 255])));
        var system = Start();

        var left = Load<Sprite>(system, "shop", "shop_images", "a", subAsset: "left");
        var answers = new List<Sprite?>();
        // Answered within the call, because loading "left" already created the holder of the whole
        // atlas.
        system.LoadAsset<Sprite>("shop", "shop_images", "right", "b", answers.Add);
        Assert.Equal("right", Assert.Single(answers)?.Name);
        Assert.Equal("left", left?.Name);

        // Asking for the atlas as ISpriteAtlas<Texture> gives textures cut to each sprite's rect,
        // so "right" is 1 by 1 and not the 2 by 1 sheet.
        var atlas = Load<ISpriteAtlas<Texture>>(system, "shop", "shop_images", "c");
        var right = atlas?.GetSprite("right");
        Assert.Equal((1, 1), (right?.Width, right?.Height));
        Assert.Equal([9, 8, 7, 255], right?.Pixels);
        Assert.Null(atlas?.GetSprite("missing"));
        Assert.Equal(["shop"], BundleReads);

        // Nobody holds it any more: the atlas, its sprites and the cut texture go together.
        system.ReleaseAll("a");
        system.ReleaseAll("b");
        system.ReleaseAll("c");
        system.UnloadUnusedResources();
        Assert.False(AssetLifetime.IsLive(left));
        Assert.False(AssetLifetime.IsLive(right));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("airports/../../outside")]
    [InlineData("/etc")]
    [InlineData("C:\\Bundles")]
    [InlineData("..\\outside")]
    [InlineData("")]
    public void Bundle_ids_that_leave_the_bundle_folder_are_refused(string bundleID)
    {
        var system = Start();
        var answers = new List<object?>();
        system.LoadAsset<DataAsset>(bundleID, "note", "a", answers.Add);
        system.LoadAssetBundle(bundleID, "a", answers.Add);
        Host.RunFrames(5);
        Assert.Equal([null, null], answers);
        // The refusal comes before the loader is asked, so no read is recorded. Both requests
        // still get their null answer.
        Assert.Empty(BundleReads);
        Assert.True(Log.Contains("[AssetBundleSystem] Refusing bundle id", LogLevel.Error));
    }

    /// <summary>The local loader, noting each bundle it is asked to read.</summary>
    public sealed class RecordingLoader : LocalAssetLoader
    {
        /// <summary>
        /// Stays null until the base loader calls CreateService, so it may be read only once the
        /// loader has been set up.
        /// </summary>
        public RecordingService Service { get; private set; } = null!;

        protected override IAssetLoaderWithOverlays CreateService(LocalAssetLoaderConfiguration configuration) =>
            Service = new RecordingService(configuration);
    }

    public sealed class RecordingService(LocalAssetLoaderConfiguration configuration) : LocalAssetLoaderService(configuration)
    {
        public List<string> BundleReads { get; } = [];

        public override void LoadAssetAsync<T>(string id, Action<T?>? callback) where T : class
        {
            // Noted before the base call, so bundles that then fail to load, such as "missing",
            // are listed too. Requests for other asset types pass through unrecorded.
            if (IsBundleType<T>()) BundleReads.Add(id);
            base.LoadAssetAsync(id, callback);
        }
    }
}
