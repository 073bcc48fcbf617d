/*
 * Checks which sprites a PaperdollView shows and which bundle assets it keeps locked when its
 * loadout changes. The constructor writes a bundle and two loadouts to a content folder, starts
 * the systems and builds a view with a face and a hat layer. Loading takes several frames, so the
 * tests request loadouts, run the host and then compare the shown sprites with the locks in the
 * bundle system.
 */
using Engine.Assets;
using Engine.Scenes;
using Engine.UI;
using Vantor.Paperdoll;
using Vantor.Tests.Support;

namespace Vantor.Tests.Paperdoll;

/// <summary>A paperdoll view asked for a second loadout while the first one's layers are still loading, over a real bundle folder.</summary>
public sealed class PaperdollLoadTests : EngineFixture
{
    private readonly ContentFolder content = new();
    private readonly AssetBundleSystem bundles;
    private readonly PaperdollView view;

    public PaperdollLoadTests()
    {
        ArtBundle.WriteTo(content);
        content.With("StaticData/PaperdollLoadouts.json", $$"""
            [ { "id": "day", "assetBundleID": "{{ArtBundle.ID}}", "layers": { "face": "sun", "hat": "moon" } },
              { "id": "night", "assetBundleID": "{{ArtBundle.ID}}", "layers": { "face": "star", "hat": "cloud" } } ]
            """);
        // The content is written before the loader and systems are added, since they read it while
        // starting.
        AddLoader(l => l.startDelay = 0);
        bundles = ArtBundle.Start(this);
        var system = Add<PaperdollSystem>();
        Assert.True(Host.RunUntil(() => system.systemStatus == SystemStatus.ready));
        Assert.Equal(2, system.defaultLoadouts.Count);
        var holder = new SceneObject("Doll");
        view = holder.AddComponent<PaperdollView>();
        // The view must lock what it loads; otherwise the checks on held assets would have nothing
        // to observe.
        view.lockAssets = true;
        view.layers = [new("face", new SceneObject("Face", holder).AddComponent<Image>()), new("hat", new SceneObject("Hat", holder).AddComponent<Image>())];
    }

    /// <summary>
    /// The engine is taken down first, while the folder its bundles come from still exists.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        content.Dispose();
    }

    private bool Held(string asset) => bundles.IsAssetLocked(ArtBundle.ID, asset);

    /// <summary>
    /// Identifies a sprite by the width of its texture, to be compared with ArtBundle.SpriteSides;
    /// 0 means that the layer shows no sprite.
    /// </summary>
    private int[] ShownSides() => [.. view.layers.Select(l => l.image!.Sprite?.Texture.Width ?? 0)];

    [Fact]
    public void Of_two_overlapping_loads_only_the_newest_shows_and_calls_back_and_the_older_ones_late_sprites_are_let_go()
    {
        var calls = new List<string>();
        view.InitializeWithLoadout("day", () => calls.Add("day"));
        // No frame runs between the two calls, so the layers of "day" are still loading when
        // "night" replaces them.
        view.InitializeWithLoadout("night", () => calls.Add("night"));
        Host.RunFrames(15);

        Assert.Equal(["night"], calls);
        Assert.Equal([ArtBundle.SpriteSides["star"], ArtBundle.SpriteSides["cloud"]], ShownSides());
        Assert.True(Held("star"));
        Assert.True(Held("cloud"));
        // The late "day" sprites must be unlocked as well as not shown, or each overtaken load
        // would keep assets in memory.
        Assert.False(Held("sun"));
        Assert.False(Held("moon"));
    }

    [Fact]
    public void A_new_loadout_after_one_has_shown_releases_the_old_layers_and_destroying_the_view_releases_the_rest()
    {
        view.InitializeWithLoadout("day", null);
        Host.RunFrames(15);
        Assert.Equal([ArtBundle.SpriteSides["sun"], ArtBundle.SpriteSides["moon"]], ShownSides());
        Assert.True(Held("sun"));

        view.InitializeWithLoadout("night", null);
        Host.RunFrames(15);
        Assert.Equal([ArtBundle.SpriteSides["star"], ArtBundle.SpriteSides["cloud"]], ShownSides());
        // One held sprite for each of the two layers: the old pair is released on the change and
        // does not pile up.
        Assert.Equal(2, view.heldSprites.Count);
        Assert.False(Held("sun"));
        Assert.False(Held("moon"));
        Assert.True(Held("star"));

        EngineObject.Destroy(view.SceneObject);
        Host.RunFrames(3);
        Assert.False(Held("star"));
        Assert.False(Held("cloud"));
    }
}
