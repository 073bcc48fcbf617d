/*
 * Exercises the local PlayFab client against a store in a temporary folder: logins, sessions,
 * links, player and title data, cloud scripts, mail and injected faults. Requests mostly go
 * through the two Call helpers, which issue one request, prove that nothing is answered before
 * DeliverAnswers runs, and hand back the result or the error. The client keeps the session of the
 * latest login, so LogIn decides which account the requests after it act for. Tests also reach
 * into client.Database to prepare state, such as bans or news, and to read back what was stored.
 */
using Platform.Services;
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Tests.Backend;

/// <summary>The local backend through its client interface, answers delivered by hand as the pump would each frame.</summary>
public sealed class LocalBackendTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own store, since xUnit builds a new instance of the class for
    /// each test case; accounts made by one test are not visible to another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "orvia-localbackend-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because two tests close the client and open another on the same folder.
    /// Dispose closes whichever client was assigned last.
    /// </summary>
    private LocalPlayFabClient client;

    public LocalBackendTests()
    {
        client = LocalPlayFabClient.OpenDefault(folder);
    }

    /// <summary>
    /// Runs one request to its single answer. The count must still be 0 when the request returns
    /// and exactly 1 after one DeliverAnswers, so an answer that comes at once, twice or not at all
    /// fails here. As only one callback has run, the other half of the tuple stays null.
    /// </summary>
    private (T? Result, BackendError? Error) Call<T>(Action<Action<T>, Action<BackendError>> request) where T : class
    {
        T? result = null;
        BackendError? error = null;
        var answers = 0;
        request(r => { result = r; answers++; }, e => { error = e; answers++; });
        Assert.Equal(0, answers);
        client.DeliverAnswers();
        Assert.Equal(1, answers);
        return (result, error);
    }

    /// <summary>
    /// Adapts requests whose success callback carries no value: it passes a dummy object so that
    /// the counting above still applies, then drops it. A null return therefore means success.
    /// </summary>
    private BackendError? Call(Action<Action, Action<BackendError>> request) =>
        Call<object>((ok, fail) => request(() => ok(new object()), fail)).Error;

    /// <summary>
    /// For logins that must succeed: the error is dropped, and a failed login comes back as null in
    /// spite of the return type.
    /// </summary>
    private LoginResult LogIn(string customId, bool create = true) =>
        Call<LoginResult>((ok, fail) => client.Login(new LoginRequest(PlayFabLinkKind.customId, customId, create), ok, fail)).Result!;

    [Fact]
    public void A_login_creates_an_account_once_and_a_reopened_store_still_knows_it()
    {
        var first = LogIn("device-1");
        Assert.True(first.NewlyCreated);
        var again = LogIn("device-1");
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.PlayFabId, again.PlayFabId);

        // The first client is closed before the folder is opened again, so the second can know
        // device-1 only from disk. With create off, a lost account would be an error instead of
        // being quietly made anew.
        client.Dispose();
        client = LocalPlayFabClient.OpenDefault(folder);
        Assert.Equal(first.PlayFabId, LogIn("device-1", create: false).PlayFabId);
    }

    [Theory]
    [InlineData(false, BackendError.ACCOUNT_NOT_FOUND)]
    [InlineData(true, BackendError.INVALID_PARAMS)]
    public void A_login_without_an_account_or_identity_fails(bool emptyIdentity, int code)
    {
        // emptyIdentity also serves as the create flag. "nobody" with creation off finds no
        // account, while the empty id is refused even with creation on, so that refusal cannot be
        // put down to a missing account.
        var (_, error) = Call<LoginResult>((ok, fail) => client.Login(new LoginRequest(PlayFabLinkKind.customId, emptyIdentity ? "" : "nobody", emptyIdentity), ok, fail));
        Assert.Equal(code, error!.code);
        Assert.Null(client.currentPlayFabID);
    }

    [Fact]
    public void Requests_need_a_live_session()
    {
        Assert.Equal(BackendError.NOT_AUTHENTICATED, Call<UserAccountInfo>(client.GetAccountInfo).Error!.code);
        LogIn("device-1");
        Assert.NotNull(Call<UserAccountInfo>(client.GetAccountInfo).Result);
        // From here the request ends in AUTH_TOKEN_EXPIRED, whereas a session that merely ages, as
        // in the three-day test below, is renewed behind the scenes.
        client.ExpireSessions();
        Assert.Equal(BackendError.AUTH_TOKEN_EXPIRED, Call<UserAccountInfo>(client.GetAccountInfo).Error!.code);
        client.ForgetAllCredentials();
        Assert.False(client.isLoggedIn);
    }

    /// <summary>What happened to the account while the game slept three days, and what the next request answers (0: it goes through).</summary>
    public static TheoryData<string, int> AfterThreeDays => new()
    {
        { "nothing", 0 },
        { "banned", BackendError.ACCOUNT_BANNED },
        { "identity unlinked", BackendError.AUTH_TOKEN_EXPIRED },
    };

    [Theory]
    [MemberData(nameof(AfterThreeDays))]
    public void A_request_on_an_expired_session_logs_in_again_with_the_same_identity_and_goes_through(string meanwhile, int expectedCode)
    {
        var player = LogIn("device-1").PlayFabId;
        Assert.Null(Call((ok, fail) => client.UpdateUserData(new Dictionary<string, string?> { ["save"] = "1" }, ok, fail)));
        if (meanwhile == "banned") client.Database.SetBanned(player, true);
        if (meanwhile == "identity unlinked") client.Database.RemoveLink(player, PlayFabLinkKind.customId);
        // Moving the server clock ages the session without any waiting. The client still holds the
        // login it used, which is what lets it log in again.
        client.serverClockOffset = TimeSpan.FromDays(3);

        // Call delivers only once, so the renewed login and the repeated update must both be
        // answered within that one delivery. A ban is reported as such, but an unlinked identity
        // is reported as the expired session.
        var error = Call((ok, fail) => client.UpdateUserData(new Dictionary<string, string?> { ["save"] = "2" }, ok, fail));

        Assert.Equal(expectedCode, error?.code ?? 0);
        // Only the "nothing" row goes on. Reading "2" and not "1" shows that the second update
        // itself was carried out, on the same account.
        if (expectedCode != 0) return;
        Assert.Equal(player, client.currentPlayFabID);
        var (records, _) = Call<IReadOnlyDictionary<string, UserDataRecord>>((ok, fail) => client.GetUserData(null, false, ok, fail));
        Assert.Equal("2", records!["save"].Value);
    }

    [Fact]
    public void Sessions_that_end_at_once_stay_expired_and_forgotten_credentials_are_not_used_again()
    {
        LogIn("device-1");
        client.ExpireSessions();
        Assert.Equal(BackendError.AUTH_TOKEN_EXPIRED, Call<UserAccountInfo>(client.GetAccountInfo).Error!.code);
        // A long lifetime rules out expiry as the cause of the next refusal: what is missing now
        // is the login data, hence NOT_AUTHENTICATED.
        client.sessionLifetime = TimeSpan.FromDays(1);
        client.ForgetAllCredentials();
        Assert.Equal(BackendError.NOT_AUTHENTICATED, Call<UserAccountInfo>(client.GetAccountInfo).Error!.code);
    }

    [Fact]
    public void A_claimed_identity_links_only_with_force_which_moves_it()
    {
        var holder = LogIn("device-2");
        Assert.Null(Call((ok, fail) => client.Link(new LinkRequest(PlayFabLinkKind.google, "g-1", false), ok, fail)));
        // This login switches the session, so g-1 was linked as device-2 and both attempts below
        // run as device-1.
        var me = LogIn("device-1");

        Assert.Equal(BackendError.LINKED_ACCOUNT_ALREADY_CLAIMED, Call((ok, fail) => client.Link(new LinkRequest(PlayFabLinkKind.google, "g-1", false), ok, fail))!.code);
        Assert.Null(Call((ok, fail) => client.Link(new LinkRequest(PlayFabLinkKind.google, "g-1", true), ok, fail)));

        // An identity has one owner at a time: the forced link gives g-1 to device-1 and leaves
        // device-2 without a google link.
        Assert.Equal(me.PlayFabId, client.Database.FindLinkedAccount(PlayFabLinkKind.google, "g-1"));
        Assert.Null(client.Database.GetLinkOfKind(holder.PlayFabId, PlayFabLinkKind.google));
        Assert.Equal("g-1", Call<UserAccountInfo>(client.GetAccountInfo).Result!.GoogleInfo!.GoogleId);
    }

    [Fact]
    public void A_banned_account_cannot_log_in()
    {
        var account = LogIn("device-1");
        client.Database.SetBanned(account.PlayFabId, true);
        Assert.Equal(BackendError.ACCOUNT_BANNED, Call<LoginResult>((ok, fail) => client.Login(new LoginRequest(PlayFabLinkKind.customId, "device-1", true), ok, fail)).Error!.code);
    }

    [Fact]
    public void Player_data_keeps_keys_and_values_literally_removes_null_values_and_refuses_oversized_ones()
    {
        LogIn("device-1");
        // The quote and the SQL text must come back as an ordinary key. The comparison of
        // data.Keys fails if the key is changed or lost on the way to the store.
        const string hostileKey = "x'); DROP TABLE user_data; --";
        Assert.Null(Call((ok, fail) => client.UpdateUserData(new Dictionary<string, string?> { [hostileKey] = "a", ["b"] = "2" }, ok, fail)));
        // A null value deletes the key, so b must be missing from the list read below.
        Assert.Null(Call((ok, fail) => client.UpdateUserData(new Dictionary<string, string?> { ["b"] = null }, ok, fail)));
        // One character over the limit. The key list below also shows that c was not stored.
        var tooLarge = Call((ok, fail) => client.UpdateUserData(new Dictionary<string, string?> { ["c"] = new string('x', client.maxValueLength + 1) }, ok, fail));

        var data = Call<IReadOnlyDictionary<string, UserDataRecord>>((ok, fail) => client.GetUserData(null, false, ok, fail)).Result!;
        Assert.Equal([hostileKey], data.Keys);
        Assert.Equal("a", data[hostileKey].Value);
        Assert.Equal(BackendError.VALUE_TOO_LARGE, tooLarge!.code);
        // The flag true reads the read-only records, a separate set that the updates above do not
        // touch.
        Assert.Empty(Call<IReadOnlyDictionary<string, UserDataRecord>>((ok, fail) => client.GetUserData(null, true, ok, fail)).Result!);
    }

    [Fact]
    public void The_save_scripts_guard_and_store_the_cloud_copy_in_read_only_data()
    {
        var account = LogIn("device-1");
        // Returns the script's own error code if it ran and refused, otherwise its JSON result. If
        // the request itself fails, Result is null and this throws, which is why the unknown
        // script at the end is called directly.
        string? Script(string name, string? argument = null)
        {
            var result = Call<ExecuteCloudScriptResult>((ok, fail) => client.ExecuteCloudScript(new ExecuteCloudScriptRequest(name, argument), ok, fail)).Result!;
            return result.Error?.Error ?? result.FunctionResultJson;
        }

        Assert.Equal("{\"result\":true,\"reason\":\"\"}", Script(LocalCloudScripts.CAN_SAVE_CLOUD_DATA));
        Assert.Equal("{\"saved\":true}", Script(LocalCloudScripts.SAVE_CLOUD_DATA, "{\"Data\":\"packed\"}"));
        Assert.Equal("InvalidArgument", Script(LocalCloudScripts.SAVE_CLOUD_DATA, "{}"));
        Assert.Equal("{\"ok\":true}", Script(LocalCloudScripts.TEST_FUNCTION));
        // The guard reads this key from the account's read-only data, and "true" turns its answer
        // to false. The save was made earlier, so its copy can still be read below.
        client.Database.UpdateUserData(account.PlayFabId, true, new Dictionary<string, string?> { [LocalCloudScripts.CLOUD_SAVE_DISABLED_KEY] = "true" }, DateTime.UtcNow);
        Assert.Contains("\"result\":false", Script(LocalCloudScripts.CAN_SAVE_CLOUD_DATA));

        // The script stores the Data field taken out of its JSON argument: the record holds
        // packed, not {"Data":"packed"}.
        var stored = Call<IReadOnlyDictionary<string, UserDataRecord>>((ok, fail) => client.GetUserData(["save_data"], true, ok, fail)).Result!;
        Assert.Equal("packed", stored["save_data"].Value);
        Assert.Equal(BackendError.CLOUD_SCRIPT_NOT_FOUND, Call<ExecuteCloudScriptResult>((ok, fail) => client.ExecuteCloudScript(new ExecuteCloudScriptRequest("Nope"), ok, fail)).Error!.code);
    }

    [Fact]
    public void Claiming_mail_removes_the_letter_once()
    {
        var account = LogIn("device-1");
        var guid = Guid.NewGuid();
        // The mail record is a JSON array in the read-only data. With a second letter in it, the
        // repeated claim has to look for this very guid and answer LetterNotFound, not just take
        // whatever is there.
        client.Database.UpdateUserData(account.PlayFabId, true, new Dictionary<string, string?> { ["mail"] = $"[{{\"guid\":\"{guid}\"}},{{\"guid\":\"{Guid.NewGuid()}\"}}]" }, DateTime.UtcNow);
        ExecuteCloudScriptResult Claim() =>
            Call<ExecuteCloudScriptResult>((ok, fail) => client.ExecuteCloudScript(new ExecuteCloudScriptRequest("ClaimMail", $"{{\"guid\":\"{guid}\"}}"), ok, fail)).Result!;

        Assert.Null(Claim().Error);
        Assert.Equal("LetterNotFound", Claim().Error!.Error);
        var mail = client.Database.GetUserData(account.PlayFabId, true, ["mail"])["mail"].Value!;
        Assert.DoesNotContain(guid.ToString(), mail);
    }

    [Fact]
    public void A_title_news_letter_is_claimed_once_by_each_player_and_the_welcome_news_is_seeded_once()
    {
        LocalTitleNews.SeedWelcome(client.Database);
        // The second call must add nothing; Assert.Single below counts one item.
        LocalTitleNews.SeedWelcome(client.Database);
        var guid = LocalTitleNews.WELCOME_LETTER_GUID;
        string? Claim(string letter) =>
            Call<ExecuteCloudScriptResult>((ok, fail) => client.ExecuteCloudScript(new ExecuteCloudScriptRequest("ClaimMail", $"{{\"guid\":\"{letter}\"}}"), ok, fail)).Result!.Error?.Error;

        LogIn("device-1");
        // Tuple elements are evaluated from left to right: first claim, repeated claim, unknown
        // guid. A repeated news claim answers LetterAlreadyClaimed, unlike a letter from the
        // player's own mail, which answers LetterNotFound once it is removed.
        var first = (Claim(guid), Claim(guid), Claim(Guid.NewGuid().ToString()));
        LogIn("device-2");
        var second = Claim(guid);

        Assert.Single(client.Database.GetTitleNews(10));
        Assert.Equal((null, "LetterAlreadyClaimed", "LetterNotFound"), first);
        Assert.Null(second);
    }

    [Fact]
    public void Title_data_and_news_answer_for_the_keys_asked_and_newest_first()
    {
        LogIn("device-1");
        client.Database.SetTitleData("ab_tests", "[]");
        client.Database.SetTitleData("other", "1");
        // The older item goes in first, so plain insertion order would give 1, 2. The expected 2,
        // 1 follows the dates.
        client.Database.AddTitleNews(new TitleNewsItem("1", "old", "{}", DateTime.UtcNow.AddDays(-1)));
        client.Database.AddTitleNews(new TitleNewsItem("2", "new", "{}", DateTime.UtcNow));

        // A key without a value is left out of the answer. A null key list, as in the next
        // request, asks for all of them, here the two set above.
        Assert.Equal(["ab_tests"], Call<IReadOnlyDictionary<string, string>>((ok, fail) => client.GetTitleData(["ab_tests", "missing"], ok, fail)).Result!.Keys);
        Assert.Equal(2, Call<IReadOnlyDictionary<string, string>>((ok, fail) => client.GetTitleData(null, ok, fail)).Result!.Count);
        Assert.Equal(["2", "1"], Call<IReadOnlyList<TitleNewsItem>>((ok, fail) => client.GetTitleNews(null, ok, fail)).Result!.Select(n => n.NewsId));
    }

    [Fact]
    public void Injected_faults_answer_with_an_error_after_a_time_out_or_not_at_all()
    {
        LogIn("device-1");
        var answers = new List<string>();
        // Goes round Call, because a request that times out or stays silent breaks its rule of one
        // answer per delivery.
        void Ask() => client.GetAccountInfo(_ => answers.Add("ok"), e => answers.Add(e.codeName));

        client.InjectFault("GetAccountInfo", LocalBackendFault.Error(BackendError.SERVICE_UNAVAILABLE, "ServiceUnavailable"));
        Ask();
        client.DeliverAnswers();
        Assert.Equal(["ServiceUnavailable"], answers);

        client.InjectFault("*", LocalBackendFault.TimeOut());
        Ask();
        // Silence must last for timeOutFrames deliveries, and the error comes with the next one.
        // If the value were 3, deliveries 1 to 3 would add nothing and the fourth would bring
        // RequestTimedOut.
        for (var frame = 0; frame < client.timeOutFrames; frame++) client.DeliverAnswers();
        Assert.Single(answers);
        client.DeliverAnswers();
        Assert.Equal("RequestTimedOut", answers[^1]);

        client.InjectFault("GetAccountInfo", LocalBackendFault.NoAnswer());
        Ask();
        client.DeliverAnswers();
        Assert.Equal(2, answers.Count);
        // Nothing is left waiting, so the request is dropped and not merely late.
        Assert.Equal(0, client.pendingAnswerCount);

        // Succeeds because each fault injected above was used up by the one request that followed
        // it.
        Ask();
        client.DeliverAnswers();
        Assert.Equal("ok", answers[^1]);
    }

    [Fact]
    public void The_store_keeps_no_session_ticket_in_the_clear()
    {
        LogIn("device-1");
        client.Dispose();
        var bytes = File.ReadAllBytes(Path.Combine(folder, LocalBackendDatabase.DefaultFileName));
        // Latin-1 turns each byte into one character, so the regex can search a binary file. The
        // pattern is 43 Base64 characters and one "=", the length that 32 encoded bytes give.
        var text = System.Text.Encoding.Latin1.GetString(bytes);
        Assert.DoesNotMatch("[A-Za-z0-9+/]{43}=", text);
        // Puts an open client back in the field for Dispose to close.
        client = LocalPlayFabClient.OpenDefault(folder);
    }

    public void Dispose()
    {
        // The client is closed first, as open store files can block the delete. A folder that
        // still cannot be removed is left behind without failing the test.
        client.Dispose();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
