/*
 * Covers what the cloud systems read and write apart from saves: title news and title data,
 * personal mail, player data, the connection check and analytics events. The constructor adds the
 * mailbox and a recording awarder, and Started then logs in and waits until the system under test
 * is ready. Title news has to be seeded before Started, because it is fetched during loading;
 * player data is seeded after it, once the player id is known. Frames are run after each request
 * so that its answer arrives.
 */
using Engine.Scenes;
using Platform.Services;
using Vantor.Analytics;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Cloud;
using Vantor.Tests.Support;

namespace Vantor.Tests.Cloud;

public class TitleAndPlayerDataTests : BackendFixture, IMessageObserver
{
    private readonly AwardableService awarder = new();
    /// <summary>
    /// Holds the transaction of each award, which lets a test see both that a grant happened and
    /// which letter caused it.
    /// </summary>
    private readonly List<string?> grants = [];
    private readonly MailSystem mail;
    private string player = "";

    /// <summary>
    /// The mailbox must exist before a cloud system loads, since letters from title news are added
    /// to it during loading.
    /// </summary>
    public TitleAndPlayerDataTests()
    {
        mail = Add<MailSystem>();
        ServiceProvider.DefaultProvider.AddService<IAwarder>(awarder);
        awarder.OnAwarded += (_, _, _, transaction) => grants.Add(transaction);
    }

    /// <summary>
    /// Builds a minimal letter worth 5 coins. With two dollar signs, only doubled braces insert a
    /// value and single ones stay as JSON.
    /// </summary>
    private static string Letter(Guid guid) =>
        $$"""{"guid":"{{guid}}","localizedTitleStrings":[{"language":"","value":"Hi"}],"awardables":[{"kind":"coins","quantity":5}]}""";

    /// <summary>
    /// The component must also be an ILoadableSystem, or the cast below throws. The player field is
    /// filled only on return, so anything stored for the player has to follow this call.
    /// </summary>
    private T Started<T>(Action<T>? configure = null) where T : Component
    {
        var login = AddLogin(Group("Fallback", true, Device()));
        var system = Add(configure: configure);
        Assert.True(Host.RunUntil(() => ((ILoadableSystem)system).systemStatus == SystemStatus.ready));
        player = login.currentPlayFabID!;
        return system;
    }

    [Fact]
    public void Title_news_becomes_persistent_mail_skipping_a_body_that_is_not_a_letter()
    {
        Client.Database.AddTitleNews(new TitleNewsItem("1", "a", Letter(Guid.NewGuid()), DateTime.UtcNow.AddMinutes(-3)));
        Client.Database.AddTitleNews(new TitleNewsItem("2", "b", "not json", DateTime.UtcNow.AddMinutes(-2)));
        Client.Database.AddTitleNews(new TitleNewsItem("3", "c", Letter(Guid.NewGuid()), DateTime.UtcNow.AddMinutes(-1)));

        Started<TitleCloudDataSystem>();

        Assert.Equal(2, mail.allLetters.Count());
        // Saving the mailbox shows that both letters are on the persistent list and not only held
        // in memory.
        var saved = new PersistentData();
        mail.SaveData(saved);
        Assert.Equal(2, saved.LoadObject<List<BasicMailLetter>?>(MailSystem.SAVE_KEY_PERSISTENT_LETTERS, null)!.Count);
        // The single exception belongs to the "not json" body, which sits between two good letters
        // and must not stop the later one.
        Assert.Single(Log.Messages(LogLevel.Exception));
    }

    /// <summary>
    /// The cases are a missing guid, a guid that does not parse, format 1.1.0 with a good guid, and
    /// awardables given as text instead of a list. Each is dropped with a warning.
    /// </summary>
    [Theory]
    [InlineData("""{"localizedTitleStrings":[{"language":"","value":"Hi"}],"awardables":[{"kind":"coins","quantity":5}]}""", "Refusing a letter without a \"guid\"")]
    [InlineData("""{"guid":"not a guid","awardables":[{"kind":"coins","quantity":5}]}""", "Refusing a letter without a \"guid\"")]
    [InlineData("""{"guid":"6b0e8f7e-61c1-4a57-9c55-2f1d2a1a0b11","mailFormat":"1.1.0"}""", "[MailSystem] Could not add letter")]
    [InlineData("""{"guid":"6b0e8f7e-61c1-4a57-9c55-2f1d2a1a0b11","awardables":"many"}""", "Refusing a letter that cannot be read")]
    public void A_news_letter_without_its_guid_or_of_a_newer_format_never_reaches_the_mailbox(string body, string warning)
    {
        Client.Database.AddTitleNews(new TitleNewsItem("1", "a", body, DateTime.UtcNow.AddMinutes(-1)));

        Started<TitleCloudDataSystem>();

        Assert.Empty(mail.allLetters);
        Assert.True(Log.Contains(warning, LogLevel.Warning));
    }

    /// <summary>
    /// With mail unwanted the injected fault is never reached: no request, no error. With mail
    /// wanted the request fails once, and the system still becomes ready.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_news_request_or_no_news_wanted_still_readies_the_title_data(bool wanted)
    {
        Client.InjectFault("GetTitleNews", LocalBackendFault.Unreachable());
        Started<TitleCloudDataSystem>(s => s.getTitleMailOnLoad = wanted);
        Assert.Empty(mail.allLetters);
        Assert.Equal(wanted ? 1 : 0, Client.RequestCount("GetTitleNews"));
        Assert.Equal(wanted, Log.Contains("[TitleCloudDataSystem] Encountered PlayFab error.", LogLevel.Error));
    }

    [Fact]
    public void Title_data_answers_the_keys_asked()
    {
        Client.Database.SetTitleData("ab_tests", "[]");
        var system = Started<TitleCloudDataSystem>(s => s.getTitleMailOnLoad = false);
        IReadOnlyDictionary<string, string>? answer = null;
        system.GetTitleData(["ab_tests"], (ok, data) => answer = ok ? data : null);
        Host.RunFrames(2);
        Assert.Equal("[]", answer!["ab_tests"]);
    }

    /// <summary>
    /// No stored mail counts as a failure without a list, while broken JSON counts as success with
    /// an empty list and a logged exception.
    /// </summary>
    [Theory]
    [InlineData("[]", true, 0)]
    [InlineData("{broken", true, 0)]
    [InlineData(null, false, 0)]
    [InlineData("two", true, 2)]
    public void Personal_mail_is_read_from_read_only_data(string? stored, bool success, int letters)
    {
        var system = Started<PlayerCloudDataSystem>(s => s.getMailOnLoad = false);
        // Attribute arguments must be constants, so "two" stands for a pair of letters whose guids
        // are made here.
        if (stored == "two") stored = "[" + Letter(Guid.NewGuid()) + "," + Letter(Guid.NewGuid()) + "]";
        if (stored is not null) Client.Database.UpdateUserData(player, true, new Dictionary<string, string?> { ["mail"] = stored }, DateTime.UtcNow);
        (bool Ok, int Count)? answer = null;

        // A null list is recorded as -1, which keeps it apart from an empty one: absent mail gives
        // (false, -1) and "[]" gives (true, 0).
        system.GetMail((ok, list) => answer = (ok, list?.Count ?? -1));
        Host.RunFrames(2);

        Assert.Equal((success, success ? letters : -1), answer);
        Assert.Equal(stored == "{broken", Log.Contains("Unable to deserialize player mail", LogLevel.Exception));
    }

    [Fact]
    public void A_claimed_letter_is_granted_once_and_a_refused_claim_keeps_it()
    {
        var guid = Guid.NewGuid();
        var system = Started<PlayerCloudDataSystem>(s => s.getMailOnLoad = false);
        Client.Database.UpdateUserData(player, true, new Dictionary<string, string?> { ["mail"] = "[" + Letter(guid) + "]" }, DateTime.UtcNow);
        system.GetMail((_, list) => system.AddMailToMailSystem(true, list));
        Host.RunFrames(2);
        var letter = Assert.Single(mail.allLetters);
        var answers = new List<bool>();

        letter.Claim(answers.Add);
        Host.RunFrames(2);
        // The same letter object is claimed again after the backend has dropped the letter. The
        // answer is LetterNotFound, so the claim is false and nothing more is granted.
        letter.Claim(answers.Add);
        Host.RunFrames(2);

        Assert.Equal([true, false], answers);
        // The letter's guid serves as the award's transaction, which ties the single grant to this
        // letter.
        Assert.Equal([guid.ToString("D")], grants);
        Assert.Empty(mail.allLetters);
        Assert.True(Log.Contains("[PlayerCloudDataSystem] Encountered PlayFab error.\n(LetterNotFound", LogLevel.Error));
    }

    [Fact]
    public void Player_data_reads_all_keys_for_an_empty_list_and_writes_display_names()
    {
        var system = Started<PlayerCloudDataSystem>(s => s.getMailOnLoad = false);
        Dictionary<string, string?>? read = null;
        var wrote = new List<bool>();
        system.UpdatePlayerData(new Dictionary<string, string?> { ["a"] = "1", ["b"] = "2" }, wrote.Add);
        system.UpdateDisplayName("Captain", wrote.Add);
        // The backend refuses this name, so the third answer is false and "Captain" remains.
        system.UpdateDisplayName("x", wrote.Add);
        Host.RunFrames(2);
        // An empty key list asks for everything, not for nothing.
        system.GetPlayerData([], (_, data) => read = data);
        Host.RunFrames(2);

        Assert.Equal([true, true, false], wrote);
        Assert.Equal(["a", "b"], read!.Keys.Order());
        Assert.Equal("Captain", Client.Database.GetAccountInfo(player)!.TitleDisplayName);
    }

    /// <summary>
    /// An authentication error drops the login even at 0 seconds, and a ban at 600 seconds keeps
    /// it. An unavailable service would keep it too, but 86,400 seconds is a full day (24 × 3,600),
    /// and that age alone drops it.
    /// </summary>
    [Theory]
    [InlineData(BackendError.NOT_AUTHENTICATED, 0d, true)]
    [InlineData(BackendError.AUTH_TOKEN_EXPIRED, 0d, true)]
    [InlineData(BackendError.ACCOUNT_BANNED, 600d, false)]
    [InlineData(BackendError.SERVICE_UNAVAILABLE, 86_400d, true)]
    public void A_failed_connection_check_drops_the_login_only_when_it_expired_or_the_session_is_a_day_old(int code, double runningSeconds, bool expired)
    {
        LogInDirectly();
        var expiredMessages = 0;
        Messenger.RegisterObserver(PlayFabConnectionValidator.MESSAGE_PLAYFAB_TOKEN_EXPIRED, this, () => expiredMessages++);
        // The clock is replaced so that a day-old session can be tested without waiting.
        var validator = Add<PlayFabConnectionValidator>(configure: v => v.runningTime = () => runningSeconds);
        // Aimed at the one script the check calls, so other script requests would be unaffected.
        Client.InjectFault("ExecuteCloudScript:TestFunction", LocalBackendFault.Error(code, "Code" + code));

        validator.ValidateToken();
        Host.RunFrames(2);

        Assert.Equal(expired ? 1 : 0, expiredMessages);
        Assert.Equal(!expired, Client.isLoggedIn);
    }

    [Fact]
    public void A_connection_check_that_answers_is_a_pass()
    {
        LogInDirectly();
        var validator = Add<PlayFabConnectionValidator>();
        validator.ValidateToken();
        Host.RunFrames(2);
        Assert.True(Log.Contains("[PlayFabConnectionValidator] The token is still valid"));
        Assert.True(Client.isLoggedIn);
    }

    /// <summary>
    /// When switched off, the event must not even cause a request, so both the stored events and
    /// the request count are compared.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Backend_analytics_writes_player_events_only_when_switched_on(bool consume, int events)
    {
        var id = LogInDirectly();
        var consumer = Add<PlayFabAnalyticsConsumer>(configure: c => c.shouldConsumeCustomEvents = consume);
        Host.RunFrame();

        consumer.LogCustomEvent("level_up", new Dictionary<string, object?> { ["level"] = 3 });
        Host.RunFrames(2);

        Assert.Equal(events, Client.Database.GetPlayerEvents(id).Count);
        Assert.Equal(events, Client.RequestCount("WritePlayerEvent"));
    }
}
