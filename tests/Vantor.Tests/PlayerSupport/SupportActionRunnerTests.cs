/*
 * Checks that support actions stored in a player's profile on the backend are carried out once and
 * then removed from it. Start logs in, stores the profile for that player and brings up the
 * support system with its three runners for gifts, letters and messages. LoadingFinishedThenSaved
 * sends the two messages that take the game through loading and its first save, after which the
 * tests read the stored XML straight from the client's database. A further test calls the
 * UpdateSupportProfile script directly, to pin down which removals the backend accepts.
 */
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Cloud;
using Vantor.PlayerSupport;
using Vantor.PlayerSupport.Components;
using Vantor.Tests.Economy;
using Vantor.Tests.Support;

namespace Vantor.Tests.PlayerSupport;

public class SupportActionRunnerTests : BackendFixture
{
    private const string LetterGuid = "0b8f5e0e-5c1e-4d7e-9a59-0c1c4d0f1a11";

    /// <summary>
    /// Holds work for each runner: two gifts, one with a reason, a letter with its own gift, a
    /// message that may come from outside and one that may not. The XML comment is nobody's action
    /// and has to outlive them all.
    /// </summary>
    private const string Profile = "<PlayerSupportProfile format=\"1.0.0\"><Actions>"
        + "<GiveAwardables reason=\"refund\"><Awardable kind=\"testGift\" quantity=\"2\"/></GiveAwardables>"
        + "<GiveAwardables><Awardable kind=\"testGift\" quantity=\"3\"/></GiveAwardables>"
        + "<MailLetter guid=\"" + LetterGuid + "\"><Awardable kind=\"testGift\" quantity=\"7\"/><Title><LocalizedString>Sorry</LocalizedString></Title></MailLetter>"
        + "<Message>giveReward?kind=testGift&amp;quantity=5&amp;components=cash</Message>"
        + "<Message>resetEverything</Message>"
        + "<!--for the next release--></Actions></PlayerSupportProfile>";

    private string player = "";
    private PlayerSupportSystem support = null!;

    /// <summary>
    /// Both are static and outlive a test, so leftovers from an earlier one would spoil the counts.
    /// </summary>
    public SupportActionRunnerTests()
    {
        TestGiftHandler.Awarded.Clear();
        RemoteMessages.Reset();
    }

    /// <summary>
    /// The order matters: the login provides the player id, the profile is stored under that id,
    /// and only then are the systems added that load it.
    /// </summary>
    private void Start(string storedProfile)
    {
        var login = AddLogin(Group("Fallback", true, Device()));
        Assert.True(Host.RunUntil(() => login.systemStatus == SystemStatus.ready));
        player = login.currentPlayFabID!;
        Client.Database.UpdateUserData(player, true, new Dictionary<string, string?> { ["support_profile"] = storedProfile }, DateTime.UtcNow);
        Add<RewardSystem>().InitializeSystem();
        Add<MailSystem>();
        // The support system is added before the cloud data system it needs, so the dependency is
        // given by type name to make it wait for the download.
        support = Add<PlayerSupportSystem>(configure: s => s.namedDependencies = [typeof(PlayerCloudDataSystem).FullName]);
        Add<PlayerCloudDataSystem>(configure: c => { c.attachToSaveSystem = false; c.getMailOnLoad = false; });
        Add<SupportAwardablesGiver>();
        Add<SupportMailGiver>();
        Add<SupportMessageDispatcher>();
        Assert.True(Host.RunUntil(() => support.systemStatus == SystemStatus.ready));
        Host.RunFrames(1);
    }

    private string? StoredXml() => Client.Database.GetUserData(player, true, ["support_profile"]).GetValueOrDefault("support_profile")?.Value;

    private void LoadingFinishedThenSaved()
    {
        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);
        Messenger.Dispatch(SaveSystem.MESSAGE_GAME_SAVED);
        // The backend answers over the following frames, so the stored profile can be inspected
        // only after the host has run a few.
        Host.RunFrames(3);
    }

    [Fact]
    public void Each_action_runs_once_and_leaves_the_stored_profile_with_only_what_no_runner_took()
    {
        Start(Profile);
        LoadingFinishedThenSaved();

        // The gifts of 2 and 3 come from the GiveAwardables actions and the 5 from the giveReward
        // message. The 7 is missing because it stays attached to the letter.
        Assert.Equal([2.0, 3.0, 5.0], TestGiftHandler.Awarded.Select(a => a.Item.quantity));
        Assert.Equal("cash", TestGiftHandler.Awarded[2].Item.components!.Single());
        Assert.Equal("refund", TestGiftHandler.Awarded[0].Context.reason);
        var letter = Assert.IsType<MultiLingualMailLetter>(Assert.Single(MailSystem.instance!.allLetters));
        Assert.Equal((Guid.Parse(LetterGuid), "Sorry", 7.0, true), (letter.guid, letter.titleText, letter.awardables!.Single().quantity, letter.isUserDeletable));
        Assert.True(Log.Contains("[SupportMessageDispatcher] The message \"resetEverything\" may not be sent from outside the game; it was dropped", LogLevel.Warning));

        var stored = StoredXml()!;
        Assert.DoesNotContain("GiveAwardables", stored);
        Assert.DoesNotContain("MailLetter", stored);
        // The refused message is gone as well: it was dropped with a warning, and leaving it
        // stored would repeat that at every start.
        Assert.DoesNotContain("Message", stored);
        Assert.Contains("<!--for the next release-->", stored);
        Assert.False(support.isSupportProfileDirty);

        // A second round finds nothing left to do, so the gift count stays at 3 and there is still
        // one letter.
        LoadingFinishedThenSaved();
        Assert.Equal(3, TestGiftHandler.Awarded.Count);
        Assert.Single(MailSystem.instance!.allLetters);
    }

    /// <summary>
    /// The profile holds the action once. Naming it twice is refused as a whole and removes
    /// nothing, and so is a version with quantity 2000 that the profile does not contain. The exact
    /// action is accepted the first time and refused the second, since it is gone by then.
    /// </summary>
    [Fact]
    public void The_backend_takes_out_only_actions_it_holds_and_each_once()
    {
        const string action = "<GiveAwardables><Awardable kind=\"testGift\" quantity=\"2\" /></GiveAwardables>";
        Start("<PlayerSupportProfile format=\"1.0.0\"><Actions>" + action + "</Actions></PlayerSupportProfile>");

        Assert.Null(Update(action, action));
        Assert.Contains("GiveAwardables", StoredXml());
        Assert.Null(Update("<GiveAwardables><Awardable kind=\"testGift\" quantity=\"2000\" /></GiveAwardables>"));
        Assert.NotNull(Update(action));
        Assert.DoesNotContain("GiveAwardables", StoredXml());
        Assert.Null(Update(action));
    }

    /// <summary>The script's answer, or null when it refused the request.</summary>
    private ExecuteCloudScriptResult? Update(params string[] consumed)
    {
        ExecuteCloudScriptResult? answer = null;
        var argument = new JObject { ["consumedActions"] = new JArray(consumed), ["properties"] = new JObject() }.ToString();
        // The error callback does nothing, so a failed call leaves the answer null, just like a
        // script that reports an error.
        Client.ExecuteCloudScript(new ExecuteCloudScriptRequest("UpdateSupportProfile", argument), result => answer = result, _ => { });
        Host.RunFrames(2);
        return answer is { Error: null } ? answer : null;
    }
}
