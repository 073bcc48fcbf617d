/*
 * Checks when sessions stop being accepted and when their rows are removed. The first test goes
 * through the server with replaceable hosted sessions, the second asks StoreHostedSessions
 * directly over a temporary database. The last two move the fixture's clock past a lifetime and
 * then wait in real time for the purge timer, on either kind of store.
 */
using Orvia.StudioServer.Backend;
using Vantor.BackendSupport.PlayFabSupport;
using Platform.Services;
using TestSupport;

namespace Orvia.StudioServer.Tests;

/// <summary>How long a studio session lasts: while its hosted session does, and no longer than its own lifetime.</summary>
public sealed class SessionLifeTests
{
    private const string Player = "PLAYER01";

    [Theory]
    [InlineData("banned")]
    [InlineData("hosted session ended")]
    public async Task A_studio_ticket_stops_working_as_soon_as_its_hosted_session_does(string change)
    {
        await using var studio = await StudioFixture.StartAsync();
        var ticket = await studio.LoginAsync(Player);

        // Either change invalidates the hosted session while the studio ticket itself is untouched
        // and unexpired.
        if (change == "banned") studio.Sessions.banned[Player] = true;
        else studio.Sessions.tickets.Clear();
        var upload = await studio.PostAsync("game/orvia/addscore", new { EventID = studio.EventNow, UserID = Player, Score = 5 }, ticket);
        // The ban is lifted before the second call, which must still get 401: the first refusal
        // ended the studio ticket for good.
        studio.Sessions.banned.Clear();
        var later = await studio.PostAsync("game/orvia/getevents", new { }, ticket);

        Assert.Equal((401, 1003), (upload.Code, upload.ErrorCode));
        Assert.Null(studio.Host.Store.FindEntry(studio.EventNow, Player));
        Assert.Equal(401, later.Code);
    }

    /// <summary>
    /// An age of -0.01 hours is 36 seconds ahead, which passes as clock difference between
    /// machines; ten years ahead does not, or such a session would practically never run out.
    /// </summary>
    public static TheoryData<double, bool, bool> HostedSessions => new()
    {
        // hours since the hosted session was made (negative: dated ahead), banned, and whether it proves the player
        { 1, false, true },
        { 25, false, false },
        { 1, true, false },
        { -0.01, false, true },
        { -24 * 365 * 10, false, false },
    };

    [Theory]
    [MemberData(nameof(HostedSessions))]
    public void A_hosted_session_proves_its_player_only_within_its_lifetime_either_way_and_unbanned(double ageHours, bool banned, bool proves)
    {
        using var folder = new TempFolder();
        var now = StudioFixture.Start;
        using var store = new SqliteBackendStore(new LocalBackendDatabase(folder.File(LocalBackendDatabase.DefaultFileName)), () => now);
        var player = store.CreateLinkedAccount(PlayFabLinkKind.customId, "device", now);
        // The session is dated by subtracting the age, so a negative age puts its creation after
        // now.
        var ticket = store.CreateSession(player, now - TimeSpan.FromHours(ageHours));
        // Read wants a result from its callback; the 0 only satisfies that.
        store.Read(database => { database.SetBanned(player, banned); return 0; });
        var sessions = new StoreHostedSessions(store);

        // The lookup takes the ticket's hash, and null means that the ticket proves nobody.
        Assert.Equal(proves ? player : null, sessions.FindPlayerByHash(IHostedSessions.Hash(ticket), now));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public async Task Run_out_sessions_are_purged_on_a_timer_without_a_login(StoreKind storeKind)
    {
        await using var studio = await StudioFixture.StartAsync(purgeInterval: TimeSpan.FromMilliseconds(50), storeKind: storeKind);
        await studio.LoginAsync(Player);
        await studio.LoginAsync("PLAYER02");
        // No call follows that could trigger a cleanup, so only the timer, which runs on real time
        // every 50 ms, can remove the two sessions.
        studio.Clock.Advance(TimeSpan.FromHours(13));

        // Polls for up to about two seconds (200 waits of 10 ms) and leaves the verdict to the
        // assertion after it.
        for (var wait = 0; studio.Host.Store.CountSessions() > 0 && wait < 200; wait++) await Task.Delay(10);

        Assert.Equal(0, studio.Host.Store.CountSessions());
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public async Task Hosted_sessions_run_out_past_their_grace_are_purged_on_the_timer(StoreKind storeKind)
    {
        await using var studio = await StudioFixture.StartAsync(purgeInterval: TimeSpan.FromMilliseconds(50), storeKind: storeKind, ownBackend: true);
        var backend = studio.Host.BackendStore;
        var player = backend.CreateLinkedAccount(PlayFabLinkKind.customId, "device-timer", studio.Clock.Now());
        var hash = LocalBackendDatabase.HashTicket(backend.CreateSession(player, studio.Clock.Now()));
        // A session is kept for the renewal grace after its lifetime, so the clock has to pass the
        // sum of both; the extra minute avoids landing on the boundary.
        studio.Clock.Advance(StoreHostedSessions.SessionLifetime + HostedBackendApi.RenewalGrace + TimeSpan.FromMinutes(1));

        for (var wait = 0; backend.FindSessionByHash(hash) is not null && wait < 200; wait++) await Task.Delay(10);

        Assert.Null(backend.FindSessionByHash(hash));
    }
}
