/*
 * Checks when SpawnUiEntity actions leave a support profile as the spawner opens their entities.
 * The scene has records and templates for two popups, the profile is assigned after start-up, and
 * the loader's finished message starts the spawning. What remains is read from the typed actions
 * and, for an action that cannot be built, from the written XML.
 */
using Vantor.PlayerSupport;
using Vantor.Tests.UI;
using Vantor.UI.PlayerSupport;

namespace Vantor.Tests.PlayerSupport;

public class SupportUiEntitySpawnerTests : UIScene
{
    [Fact]
    public void Each_spawn_is_consumed_at_the_moment_its_behaviour_names_and_a_refused_one_stays()
    {
        Start(Records(Record("popup_help"), Record("popup_note")));
        Template("T/popup_help");
        Template("T/popup_note");
        var support = Add<PlayerSupportSystem>();
        Add<SupportUiEntitySpawner>();
        Host.RunFrames(3);
        // popup_help waits for its despawn, popup_note gives its behaviour as a number, popup_gone
        // has no record to spawn from, and popup_odd names a behaviour that is not accepted.
        var profile = SupportProfile.DeserializeXml("<PlayerSupportProfile format=\"1.0.0\"><Actions>"
            + "<SpawnUiEntity id=\"popup_help\" consumeBehaviour=\"onDespawn\"><Arguments topic=\"refund\"/></SpawnUiEntity>"
            + "<SpawnUiEntity id=\"popup_note\" consumeBehaviour=\"1\"/>"
            + "<SpawnUiEntity id=\"popup_gone\"/>"
            + "<SpawnUiEntity id=\"popup_odd\" consumeBehaviour=\"OnSpawn\"/>"
            + "</Actions></PlayerSupportProfile>");
        support.supportProfile = profile;

        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);
        Host.RunFrames(3);

        var help = System.GetEntityByID("popup_help")!;
        Assert.Equal(UIEntityState.visible, help.state);
        Assert.Equal("refund", help.arguments.GetValue<string?>("topic", null));
        // popup_note is already consumed, popup_help is still open, and popup_gone was refused.
        // popup_odd is missing because no action could be built from it.
        Assert.Equal(["popup_help", "popup_gone"], Remaining(profile));
        Assert.True(profile.isDirty);

        System.DespawnID("popup_help");
        Assert.True(Host.RunUntil(() => help.state == UIEntityState.destroyed));
        Assert.Equal(["popup_gone"], Remaining(profile));
        // The unbuildable action still stands in the XML, although Remaining cannot list it.
        Assert.Contains("popup_odd", XmlSerializer.SerializeObject(profile, indented: false, includeDeclaration: false));
    }

    private static List<string?> Remaining(SupportProfile profile) =>
        [.. profile.GetActions<SpawnUiEntityAction>(SpawnUiEntityAction.TAG).Select(a => a.id)];
}
