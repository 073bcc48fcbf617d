using Engine.Assets;
using Vantor.Storyboard;
using Vantor.Tests.Support;

namespace Vantor.Tests.Storyboard;

/// <summary>
/// The skit images of a sequence loaded ahead under the sequence's id, over a real bundle folder: held while
/// the sequence lives, let go together when its clips are disposed, and taken again when it plays again.
/// </summary>
public sealed class StoryboardPreloaderTests : StoryboardFixture
{
    private readonly ContentFolder content = new();
    private readonly AssetBundleSystem bundles;

    public StoryboardPreloaderTests()
    {
        ArtBundle.WriteTo(content);
        bundles = ArtBundle.Start(this);
    }

    public override void Dispose()
    {
        base.Dispose();
        content.Dispose();
    }

    private bool Held(string asset) => bundles.IsAssetLocked(ArtBundle.ID, asset);

    private static SkitClipModel Skit(string name, params string[] imageIDs) => new()
    {
        name = name,
        finishConditions = When(After(name + ".done")),
        characterReferences = [.. imageIDs.Select(id => new SkitCharacterReference { characterOverride = new SkitCharacterModel { imageID = id, assetBundle = ArtBundle.ID } })],
    };

    private StoryboardSequenceController Start(StoryboardSequenceModel sequence)
    {
        Use(sequence);
        storyboard.LoadData(new PersistentData());
        Host.RunFrame();
        return Controller(sequence.name);
    }

    [Fact]
    public void A_sequences_waiting_skits_are_held_under_its_id_until_it_ends_and_taken_again_when_it_restarts()
    {
        // The first clip runs; the skit behind it waits, so its sprite and its atlas (named "sprite@atlas") load ahead.
        var sequence = Start(Sequence("intro", Clip("a"), Skit("talk", "sun", "coin@icons")));
        StoryboardPreloader.PreloadImages(sequence);
        Host.RunFrames(10);
        Assert.True(sequence.hasPreloadedAssets);
        Assert.True(Held("sun"));
        Assert.True(Held("icons"));
        Assert.False(Held("moon"));

        Assert.True(storyboard.CancelSequence("intro", StoryboardSequenceController.REASON_SKIP_BUTTON));
        Assert.False(sequence.hasPreloadedAssets);
        Assert.False(Held("sun"));
        Assert.False(Held("icons"));

        storyboard.RestartSequence(sequence);
        Host.RunFrame();
        StoryboardPreloader.PreloadImages(sequence);
        Host.RunFrames(10);
        Assert.True(Held("sun"));
        Assert.True(Held("icons"));
    }

    [Fact]
    public void A_skit_already_playing_or_a_sequence_without_skits_loads_nothing()
    {
        var noSkits = Start(Sequence("plain", Clip("a"), Clip("b")));
        StoryboardPreloader.PreloadImages(noSkits);
        Host.RunFrames(10);
        Assert.False(noSkits.hasPreloadedAssets);

        // A skit that is the running clip has loaded its own images already: only waiting skits are preloaded.
        var playing = Start(Sequence("talking", Skit("now", "moon"), Skit("later", "star")));
        StoryboardPreloader.PreloadImages(playing);
        Host.RunFrames(10);
        Assert.False(Held("moon"));
        Assert.True(Held("star"));
    }
}
