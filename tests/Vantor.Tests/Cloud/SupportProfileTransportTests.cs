/*
 * Follows a player's support profile from the backend into PlayerSupportSystem and back again.
 * Start logs in, optionally seeds the stored XML, and brings up the support system with
 * PlayerCloudDataSystem as its provider. Changes mark the profile dirty, and a game-saved message,
 * sent by Saved, triggers the upload. The tests then compare the stored XML, the dirty flag and
 * the number of write requests.
 */
using Platform.Services;
using Vantor.Cloud;
using Vantor.PlayerSupport;
using Vantor.Tests.Support;

namespace Vantor.Tests.Cloud;

public class SupportProfileTransportTests : BackendFixture
{
    private const string Profile = "<PlayerSupportProfile format=\"1.0.0\"><Properties saveBehaviour=\"clearSave\" note=\"hi\"/><Actions><Message>hello</Message></Actions></PlayerSupportProfile>";

    private string player = "";
    private PlayerCloudDataSystem cloud = null!;
    private PlayerSupportSystem support = null!;

    /// <summary>
    /// The order matters: seeding needs the player id from the login, and must be done before the
    /// support system loads. Null leaves the key absent.
    /// </summary>
    private void Start(string? storedProfile)
    {
        var login = AddLogin(Group("Fallback", true, Device()));
        Assert.True(Host.RunUntil(() => login.systemStatus == SystemStatus.ready));
        player = login.currentPlayFabID!;
        if (storedProfile is not null)
            Client.Database.UpdateUserData(player, true, new Dictionary<string, string?> { ["support_profile"] = storedProfile }, DateTime.UtcNow);
        // The support system is added before its provider, so the named dependency is what makes
        // it wait for the cloud data.
        support = Add<PlayerSupportSystem>(configure: s => s.namedDependencies = [typeof(PlayerCloudDataSystem).FullName]);
        cloud = Add<PlayerCloudDataSystem>(configure: c => { c.attachToSaveSystem = false; c.getMailOnLoad = false; });
        Assert.True(Host.RunUntil(() => support.systemStatus == SystemStatus.ready));
    }

    private string? StoredXml() => Client.Database.GetUserData(player, true, ["support_profile"]).GetValueOrDefault("support_profile")?.Value;

    /// <summary>
    /// Adds both ways of writing, direct and through a script, so an upload by either one changes
    /// the number.
    /// </summary>
    private int Writes() => Client.RequestCount("UpdateUserData") + Client.RequestCount("ExecuteCloudScript");

    /// <summary>
    /// Only the message is sent, with no real save behind it; the frames give a triggered upload
    /// time to be answered.
    /// </summary>
    private void Saved()
    {
        Messenger.Dispatch(SaveSystem.MESSAGE_GAME_SAVED);
        Host.RunFrames(3);
    }

    /// <summary>
    /// An absent text, a format of 2.0.0 and a text with a document type declaration must all end
    /// as no profile.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("<PlayerSupportProfile format=\"2.0.0\"/>")]
    [InlineData("<!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><PlayerSupportProfile format=\"1.0.0\"><Properties a=\"&e;\"/></PlayerSupportProfile>")]
    public void A_player_without_a_usable_profile_has_none_and_saves_send_nothing(string? stored)
    {
        Start(stored);
        Assert.Null(support.supportProfile);
        Assert.True(Log.Contains("The player does not have a support profile"));
        // Counted after start-up, so that requests made while loading do not blur the comparison.
        var writes = Writes();
        Saved();
        Assert.Equal(writes, Writes());
    }

    [Fact]
    public void A_consumed_property_is_uploaded_after_the_next_save_with_the_actions_kept()
    {
        Start(Profile);
        Assert.Equal(SaveBehaviour.clearSave, support.supportProfile!.GetProperty("saveBehaviour", SaveBehaviour.@default));

        // Reading the property above leaves it in place; consuming it removes it and marks the
        // profile for upload.
        Assert.True(support.supportProfile.ConsumeProperty("saveBehaviour"));
        Saved();

        var xml = StoredXml()!;
        Assert.DoesNotContain("saveBehaviour", xml);
        Assert.Contains("note=\"hi\"", xml);
        Assert.Contains("<Message>hello</Message>", xml);
        Assert.False(xml.StartsWith("<?xml", StringComparison.Ordinal));
        Assert.False(support.isSupportProfileDirty);
    }

    [Fact]
    public void A_failed_upload_stays_dirty_and_the_next_save_sends_it_again()
    {
        Start(Profile);
        support.supportProfile!.SetProperty("note", "changed");
        // The fault covers one request: the first save runs into it, and the second gets through
        // without the property being set again.
        Client.InjectFault("ExecuteCloudScript", LocalBackendFault.Unreachable(1));

        Saved();
        Assert.True(support.isSupportProfileDirty);
        Assert.True(Log.Contains("[PlayerSupportSystem] Failed to upload the player's support profile", LogLevel.Error));
        Saved();

        Assert.False(support.isSupportProfileDirty);
        Assert.Contains("note=\"changed\"", StoredXml());
    }

    [Fact]
    public void A_change_made_while_an_upload_is_in_flight_keeps_the_profile_dirty()
    {
        Start(Profile);
        var profile = support.supportProfile!;
        profile.SetProperty("note", "first");
        support.UploadSupportProfileIfDirty(null);
        // Changed before any frame runs, while the upload holding "first" is still unanswered. Its
        // success must not clear the dirty flag, or "second" would never be sent.
        profile.SetProperty("note", "second");
        Host.RunFrames(3);

        Assert.True(support.isSupportProfileDirty);
        Saved();
        Assert.False(support.isSupportProfileDirty);
        Assert.Contains("note=\"second\"", StoredXml());
    }

    [Fact]
    public void A_clean_profile_answers_at_once_without_a_request()
    {
        Start(Profile);
        var writes = Writes();
        bool? answer = null;
        support.UploadSupportProfileIfDirty(ok => answer = ok);
        // No frame has run yet, so the answer must have come from inside the call itself.
        Assert.True(answer);
        Assert.Equal(writes, Writes());
    }

    [Fact]
    public void The_game_cannot_store_no_profile_or_write_the_profile_itself()
    {
        Start(Profile);
        var answers = new List<bool>();
        ((IPlayerSupportProfileProvider)cloud).SetSupportProfile(null, answers.Add);
        Host.RunFrames(3);
        // Null is refused and the stored profile survives, so a missing profile cannot erase the
        // one in the backend.
        Assert.Equal([false], answers);
        Assert.Contains("<Message>hello</Message>", StoredXml());

        // The direct-write count must stay level while the stored XML changes, which shows that
        // the upload goes through the script. The profile must not appear in the player's writable
        // data either.
        var writes = Client.RequestCount("UpdateUserData");
        support.supportProfile!.SetProperty("note", "changed");
        Saved();
        Assert.Equal(writes, Client.RequestCount("UpdateUserData"));
        Assert.Null(Client.Database.GetUserData(player, false, ["support_profile"]).GetValueOrDefault("support_profile"));
        Assert.Contains("note=\"changed\"", StoredXml());
    }

    [Fact]
    public void A_failed_property_upload_takes_the_property_back_out()
    {
        Start(null);
        Client.InjectFault("ExecuteCloudScript", LocalBackendFault.Unreachable(1));
        bool? answer = null;

        // The property is set before the upload is answered, so a failure has to undo it;
        // otherwise the game would act on a value the backend never received.
        support.SetPropertyAndUpload("saveBehaviour", SaveBehaviour.clearSave, ok => answer = ok);
        Host.RunFrames(3);

        Assert.False(answer);
        // Accepts either no profile or a profile without the property, as both read back as the
        // default.
        Assert.Equal(SaveBehaviour.@default, support.supportProfile?.GetProperty("saveBehaviour", SaveBehaviour.@default) ?? SaveBehaviour.@default);
    }

    [Fact]
    public void Without_a_provider_the_support_system_fails()
    {
        // Only the loader is added, with no cloud data system to act as provider, so the system
        // must fail instead of waiting for ever.
        AddLoader();
        var lonely = Add<PlayerSupportSystem>();
        Assert.True(Host.RunUntil(() => lonely.systemStatus == SystemStatus.failed));
        Assert.True(Log.Contains("[PlayerSupportSystem] The profile provider is null", LogLevel.Error));
    }
}
