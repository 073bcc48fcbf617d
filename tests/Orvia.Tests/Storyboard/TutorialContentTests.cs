/*
 * Checks the tutorial from two sides: the shipped settings are compared with the content files
 * they refer to, and started games show when the sequences run, are cancelled or are completed.
 * The content check needs no running game. The others wait until loading succeeds, because they
 * read the static storyboard, save and locked-content systems.
 */
using Newtonsoft.Json.Linq;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Paperdoll;
using Vantor.PlayerSupport;
using Vantor.Storyboard;

namespace Orvia.Tests.Storyboard;

/// <summary>
/// The home airport's tutorial as shipped and as the game starts it: its settings name only what exists (entities,
/// texts, loadouts and their sprites); a new player meets it, a save past the start and the support override skip it.
/// </summary>
public class TutorialContentTests
{
    private static StoryboardSettings Shipped() => StoryboardSettingsReader.Read(RepositoryContent.ReadText("Storyboard Settings.json"))!;

    [Fact]
    public void The_shipped_tutorial_names_only_entities_texts_loadouts_and_sprites_that_exist()
    {
        var settings = Shipped();
        var sequences = settings.GetSequenceModels().ToList();
        // The comparison covers order as well as names, so the welcome has to come before the
        // first steps.
        Assert.Equal(["tutorial_welcome", "tutorial_first_steps"], sequences.Select(s => s?.name));
        Assert.All(sequences, s => Assert.DoesNotContain(null, s!.clips));

        var entities = JArray.Parse(RepositoryContent.ReadText("StaticData/UI Entities.json")).Select(e => (string)e["id"]!).ToHashSet();
        // A text key is what stands before the first equals sign, so "a=b=c" yields "a"; lines
        // starting with # are skipped.
        var texts = RepositoryContent.ReadText("StaticData/Languages/en-US.txt").Split('\n')
            .Where(l => l.Contains('=') && !l.StartsWith('#')).Select(l => l[..l.IndexOf('=')]).ToHashSet();
        var loadouts = JArray.Parse(RepositoryContent.ReadText("StaticData/PaperdollLoadouts.json")).ToObject<List<PaperdollLoadout>>(JsonSerializer.serializer)!;
        // Gaps are collected instead of failing at the first one, so a single run lists them all.
        var missing = new List<string>();
        foreach (var clip in sequences.SelectMany(s => s!.clips).OfType<UIClipModel>())
        {
            if (!entities.Contains(clip.entityID)) missing.Add($"entity {clip.entityID}");
            // Only skit clips have speech boxes and characters; for other UI clips the entity
            // check is enough.
            if (clip is not SkitClipModel skit) continue;
            foreach (var box in skit.textboxReferences)
            {
                if (!texts.Contains(box.textboxOverride.localizationKey ?? "")) missing.Add($"text {box.textboxOverride.localizationKey}");
                if (settings.FindTextBox(box.textboxID) is null) missing.Add($"speech box {box.textboxID}");
            }
            foreach (var character in skit.characterReferences)
            {
                if (!texts.Contains(OrviaSkitStage.SPEAKER_KEY_PREFIX + character.appearanceID)) missing.Add($"speaker {character.appearanceID}");
                var model = SkitCharacterModel.FromReference(character, settings);
                // The part of the image id before the first slash is the loadout id, so
                // "pilot/happy" leads to "pilot". A null id becomes an empty string and is
                // reported below if no loadout has that id.
                var root = (model.imageID ?? "").Split('/')[0];
                var loadout = loadouts.FirstOrDefault(l => l.id == root);
                // Without a loadout there is no bundle to open, so the sprite check is skipped for
                // this character.
                if (loadout is null) { missing.Add($"loadout {model.imageID}"); continue; }
                var bundle = JObject.Parse(RepositoryContent.ReadText($"Bundles/{loadout.assetBundleID}/bundle.json"));
                var assets = bundle["assets"]!.Select(a => (string)a["name"]!).ToHashSet();
                // Each layer value must be the name of an asset in the loadout's own bundle.
                foreach (var value in loadout.layers!.Values.Where(v => !assets.Contains(v))) missing.Add($"sprite {value} of {root}");
            }
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Single throws when the id is missing or occurs twice, so a lookup also proves that the
    /// sequence is present exactly once.
    /// </summary>
    private static StoryboardSequenceController Sequence(string id) => StoryboardSystem.instance!.Sequences.Single(s => s.id == id);

    [Fact]
    public void A_new_player_starts_with_the_welcome_ready_to_open_on_the_main_screen_and_its_content_still_locked()
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        Assert.IsType<StoryboardLockedContentSystem>(LockedContentSystem.instance);
        var welcome = Sequence("tutorial_welcome");
        Assert.Equal(StoryboardSequenceState.incomplete, welcome.state);
        // The first clip is already selected but has not begun, which is how "ready" differs from
        // "running".
        Assert.Equal(("welcome_hello", StoryboardClipState.waitingToStart), (welcome.primaryClip!.id!.originalString, welcome.primaryClip.state));
        Assert.False(LockedContentSystem.instance!.IsContentUnlocked("tutorial/core"));
    }

    [Fact]
    public void A_save_already_past_the_start_is_not_sent_through_the_tutorial()
    {
        string folder;
        // The first game must be disposed before the second starts, as both use the same static
        // systems and the same data folder.
        using (var first = new GameStart())
        {
            Assert.True(first.RunUntilLoaded());
            // No save is requested here, so the new rank has to be on disk by the time this block
            // ends for the second game to read 2.
            GameState.current.currentAirport!.rank = 2;
            // Keeps the data folder after this game is disposed; the second game is started on it.
            first.Data.keep = true;
            folder = first.Data.Path;
        }
        using var second = new GameStart(dataFolder: folder);
        Assert.True(second.RunUntilLoaded());
        Assert.Equal(2, GameState.current.currentAirport!.rank);
        Assert.Equal(StoryboardSequenceState.cancelled, Sequence("tutorial_welcome").state);
        Assert.Equal(StoryboardSequenceState.cancelled, Sequence("tutorial_first_steps").state);
    }

    [Fact]
    public void The_support_profiles_override_marks_the_tutorial_completed_once_and_is_consumed()
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        var profile = new SupportProfile();
        profile.SetProperty("storyboardBehaviour", (int)StoryboardBehaviour.completeEverythingOnce);
        // The profile has to be in place before LoadData runs, because that call is what applies
        // the override.
        PlayerSupportSystem.instance!.supportProfile = profile;
        // Loads again by hand, since the first load happened before the profile was set; an empty
        // document stands in when nothing was loaded.
        StoryboardSystem.instance!.LoadData(SaveSystem.instance!.lastLoadedData ?? new PersistentData());
        Assert.All(StoryboardSystem.instance.Sequences, s => Assert.Equal(StoryboardSequenceState.completed, s.state));
        // Back at the default, so another load would not complete the tutorial again; the dirty
        // flag below shows that this was written to the profile.
        Assert.Equal(StoryboardBehaviour.@default, StoryboardSystem.instance.GetStoryboardBehaviour());
        Assert.True(profile.isDirty);
    }
}
