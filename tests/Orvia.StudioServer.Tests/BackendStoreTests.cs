using Platform.Services;
using Vantor.BackendSupport.PlayFabSupport;

namespace Orvia.StudioServer.Tests;

/// <summary>
/// The hosted backend's two stores under calls that race: at one instance, and for PostgreSQL at two
/// instances over one database, where no lock of the process keeps a read and its write together.
/// </summary>
public sealed class BackendStoreTests
{
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public void First_logins_racing_for_one_identity_make_one_account_and_claims_racing_for_one_letter_take_it_once(StoreKind kind)
    {
        using var place = TestStore.Create(kind);
        using var first = place.OpenBackend(() => Now);
        using var second = kind == StoreKind.Postgres ? place.OpenBackend(() => Now) : null;
        Backend.IBackendStore[] instances = [first, second ?? first];

        var accounts = new string[16];
        Parallel.For(0, accounts.Length, i => accounts[i] = instances[i % 2].CreateLinkedAccount(PlayFabLinkKind.customId, "device-race", Now));
        var player = Assert.Single(accounts.Distinct());
        Assert.Equal(player, instances[1].FindLinkedAccount(PlayFabLinkKind.customId, "device-race"));
        Assert.Equal("device-race", instances[1].GetAccountInfo(player)!.GetLinkedId(PlayFabLinkKind.customId));

        // The welcome letter is every player's to claim once.
        var claim = new ExecuteCloudScriptRequest(LocalCloudScripts.CLAIM_MAIL, $$"""{"guid":"{{LocalTitleNews.WELCOME_LETTER_GUID}}"}""");
        var claims = new ExecuteCloudScriptResult[12];
        Parallel.For(0, claims.Length, i => claims[i] = instances[i % 2].RunScript(player, claim));
        Assert.Single(claims, result => result.Error is null);
        Assert.All(claims.Where(result => result.Error is not null), result => Assert.Equal("LetterAlreadyClaimed", result.Error!.Error));
        Assert.Equal($"""["{LocalTitleNews.WELCOME_LETTER_GUID}"]""",
            instances[1].GetUserData(player, true, [LocalCloudScripts.CLAIMED_NEWS_MAIL_KEY])[LocalCloudScripts.CLAIMED_NEWS_MAIL_KEY].Value);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public void Links_racing_for_one_identity_or_one_accounts_kind_leave_exactly_one_link(StoreKind kind)
    {
        using var place = TestStore.Create(kind);
        using var first = place.OpenBackend(() => Now);
        using var second = kind == StoreKind.Postgres ? place.OpenBackend(() => Now) : null;
        Backend.IBackendStore[] instances = [first, second ?? first];
        var players = Enumerable.Range(0, 6).Select(i => first.CreateLinkedAccount(PlayFabLinkKind.customId, "device-" + i, Now)).ToArray();

        // Every player links the same identity while the first links six of another kind, all at once.
        Parallel.For(0, players.Length * 2, i =>
        {
            if (i % 2 == 0) instances[i / 2 % 2].SetLink(players[i / 2], PlayFabLinkKind.google, "google-shared");
            else instances[i / 2 % 2].SetLink(players[0], PlayFabLinkKind.facebook, "fb-" + i / 2);
        });

        var holder = instances[1].FindLinkedAccount(PlayFabLinkKind.google, "google-shared");
        Assert.Equal([holder], players.Where(p => first.GetLinkOfKind(p, PlayFabLinkKind.google) == "google-shared"));
        Assert.All(players.Where(p => p != holder), p => Assert.Null(instances[1].GetLinkOfKind(p, PlayFabLinkKind.google)));
        var facebook = first.GetLinkOfKind(players[0], PlayFabLinkKind.facebook);
        Assert.Equal([facebook], Enumerable.Range(0, players.Length).Select(j => "fb-" + j)
            .Where(link => instances[1].FindLinkedAccount(PlayFabLinkKind.facebook, link) == players[0]));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public void Saves_of_one_player_racing_with_their_keys_in_either_order_all_land_whole(StoreKind kind)
    {
        using var place = TestStore.Create(kind);
        using var first = place.OpenBackend(() => Now);
        using var second = kind == StoreKind.Postgres ? place.OpenBackend(() => Now) : null;
        Backend.IBackendStore[] instances = [first, second ?? first];
        var player = first.CreateLinkedAccount(PlayFabLinkKind.customId, "device-saves", Now);
        string[] keys = ["save_data", "settings", "mail_seen", "progress"];

        // Each save writes every key with its own round's value, half of them naming the keys the other way round.
        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 8 }, round =>
        {
            var order = round % 2 == 0 ? keys : keys.Reverse().ToArray();
            var save = new Dictionary<string, string?>();
            foreach (var key in order) save[key] = "round " + round;
            instances[round / 2 % 2].UpdateUserData(player, save, Now);
        });

        // Whichever save came last, it is there whole: every key holds one round's value.
        var stored = instances[1].GetUserData(player, false, null);
        Assert.Equal(keys.Order(StringComparer.Ordinal), stored.Keys);
        Assert.Single(stored.Values.Select(record => record.Value).Distinct());
    }
}
