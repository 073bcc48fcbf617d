/*
 * Runs one set of cases against each store kind that `TestStore.Both` supplies: `TestStore.Create`
 * makes a place for the data and `Open` gives a store over it. Three tests race calls through
 * `Parallel.For`, collect the answers by index and compare them with what the store holds once the
 * race is over. The other two run in sequence, covering session expiry and a maintenance flag seen
 * through several openings. Times are passed in as arguments built from `Now`, so the expected
 * values don't depend on the machine's clock.
 */
namespace Orvia.StudioServer.Tests;

/// <summary>
/// The two stores behind one interface, over the same cases: writes that many threads race on, and the
/// maintenance switch that every instance over a store shares.
/// </summary>
public sealed class StoreTests
{
    private static readonly DateTime Now = new(2026, 1, 12, 12, 0, 0, DateTimeKind.Utc);

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public void Uploads_racing_each_other_keep_every_players_best_and_never_overfill_a_board(StoreKind kind)
    {
        // The place is declared before the store, so `using` disposes them in reverse: the store
        // closes first, then the place it was opened from goes.
        using var place = TestStore.Create(kind);
        using var store = place.Open();
        // 45 players at 10 to a board need at least five boards, so the race also crosses the
        // moments when a board fills and another must be started.
        const int players = 45, perGroup = 10;
        // Each player's three uploads arrive at once, lowest last, all players side by side.
        var uploads = Enumerable.Range(0, players).SelectMany(p => new[] { (p, 300L + p), (p, 200L + p), (p, 100L + p) }).ToArray();

        // Each upload writes only the slot of its own index, so the threads share the array
        // without a lock.
        var answers = new (long Score, int Group)[uploads.Length];
        Parallel.For(0, uploads.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 },
            i => answers[i] = store.StoreScore("e1", Player(uploads[i].Item1), uploads[i].Item2, perGroup, Now));

        for (var p = 0; p < players; p++)
        {
            var entry = store.FindEntry("e1", Player(p));
            // The best of player p is 300 + p, different for each player, so a score stored under
            // the wrong player would show up too.
            Assert.Equal(300 + p, entry?.Score);
            // Every answer to a player names the board it is on.
            Assert.All(Enumerable.Range(0, uploads.Length).Where(i => uploads[i].Item1 == p), i => Assert.Equal(entry!.Value.Group, answers[i].Group));
        }
        Assert.Equal(players, store.CountEntries("e1"));
        // Only group numbers 0 to 9 are read. The sum below must reach 45, so a player placed in a
        // group outside that range would fail the test as well.
        var boards = Enumerable.Range(0, 10).Select(group => store.GroupEntries("e1", group).Count).ToArray();
        Assert.All(boards, size => Assert.InRange(size, 0, perGroup));
        Assert.Equal(players, boards.Sum());
        Assert.Equal(0, store.CountEntries("e2"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public void Uploads_racing_each_other_answer_the_board_they_stored_to_with_their_own_kept_score(StoreKind kind)
    {
        using var place = TestStore.Create(kind);
        using var store = place.Open();
        const int players = 24, perGroup = 8;
        // Each player's uploads arrive at once in no order, all players side by side; a repeat of a score raises nothing.
        long[] scores = [100, 300, 200, 300, 150, 250];
        // Adding p keeps the players' scores apart: player 3 sends 103, 303, 203, 303, 153 and
        // 253, and must end with 303.
        var uploads = Enumerable.Range(0, players).SelectMany(p => scores.Select(score => (p, score + p))).ToArray();

        var answers = new (long Score, int Group, List<(string PlayerId, long Score)> Board)[uploads.Length];
        Parallel.For(0, uploads.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 },
            i => answers[i] = store.StoreScoreAndReadBoard("e1", Player(uploads[i].Item1), uploads[i].Item2, perGroup, Now));

        var stored = Enumerable.Range(0, players).ToDictionary(Player, p => store.FindEntry("e1", Player(p))!.Value);
        // `Key[6..]` cuts off the six letters of "PLAYER": "PLAYER07" gives 7, so 307 is expected.
        Assert.All(stored, entry => Assert.Equal(300 + int.Parse(entry.Key[6..]), entry.Value.Score));
        for (var i = 0; i < uploads.Length; i++)
        {
            var (player, score) = (Player(uploads[i].Item1), uploads[i].Item2);
            var answer = answers[i];
            // An answer given in mid-race may show any best reached so far: at least the score
            // just sent, at most the final one. For player 3, the upload of 203 may answer 203,
            // 253 or 303.
            Assert.InRange(answer.Score, score, stored[player].Score);
            Assert.Equal(stored[player].Group, answer.Group);
            // The player's own row shows what this upload kept; the others are members of that board, never above their best.
            Assert.Equal(answer.Score, Assert.Single(answer.Board, member => member.PlayerId == player).Score);
            Assert.InRange(answer.Board.Count, 1, perGroup);
            Assert.All(answer.Board, member => Assert.Equal(answer.Group, stored[member.PlayerId].Group));
            Assert.All(answer.Board, member => Assert.InRange(member.Score, 0, stored[member.PlayerId].Score));
        }
        // Answered after the race, a board is every member's best.
        var last = store.StoreScoreAndReadBoard("e1", Player(0), 1, perGroup, Now);
        // The upload of 1 lies below the best, so it changes nothing and only reads the board.
        // Both lists are sorted because the order of members isn't compared here.
        Assert.Equal(store.GroupEntries("e1", last.Group).Order(), last.Board.Order());
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public void Logins_racing_each_other_count_a_new_player_once_and_answer_the_login_before(StoreKind kind)
    {
        using var place = TestStore.Create(kind);
        using var store = place.Open();

        var racing = new (bool NewUser, DateTime? LastLogin)[12];
        // All twelve logins carry the same time, so whichever comes first, the others must answer
        // `Now` as the login before.
        Parallel.For(0, racing.Length, i => racing[i] = store.RecordLogin("NEW00001", Now));
        var later = store.RecordLogin("NEW00001", Now.AddHours(2));
        var next = store.RecordLogin("NEW00001", Now.AddHours(5));

        Assert.Single(racing, login => login.NewUser);
        Assert.All(racing.Where(login => !login.NewUser), login => Assert.Equal(Now, login.LastLogin));
        // Each answer gives the time of the login before it, not its own: the one at two hours
        // answers `Now`, the one at five hours answers two hours.
        Assert.Equal((false, Now), later);
        Assert.Equal((false, Now.AddHours(2)), next);
        Assert.Equal((true, (DateTime?)null), store.RecordLogin("NEW00002", Now));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public void Sessions_last_until_they_run_out_or_end_and_the_purge_takes_only_run_out_ones(StoreKind kind)
    {
        using var place = TestStore.Create(kind);
        using var store = place.Open();
        var shortOne = store.CreateSession("P1", "orvia", "H1", Now, Now.AddHours(1));
        var longOne = store.CreateSession("P2", "orvia-dev", "H2", Now, Now.AddHours(12));
        var ended = store.CreateSession("P3", "orvia", "H3", Now, Now.AddHours(12));

        store.EndSession(ended);
        // Two hours on, only the one-hour session has run out. The ended one must not be counted,
        // though it was ended before the purge.
        var purged = store.PurgeExpiredSessions(Now.AddHours(2));

        Assert.Equal(1, purged);
        // Asked at `Now`, when this session would still be valid, so null shows that the purge
        // removed it rather than that its time had passed.
        Assert.Null(store.FindSession(shortOne, Now));
        Assert.Null(store.FindSession(ended, Now));
        Assert.Equal(("P2", "orvia-dev", "H2"), store.FindSession(longOne, Now.AddHours(2)));
        // The end time itself is already too late: a session until twelve hours is gone at exactly
        // twelve hours.
        Assert.Null(store.FindSession(longOne, Now.AddHours(12)));
        Assert.Equal(1, store.CountSessions());
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public void The_maintenance_switch_is_shared_by_every_opening_of_the_store_and_outlasts_them(StoreKind kind)
    {
        using var place = TestStore.Create(kind);
        // Both openings are live together, so the second must see the first one's write without
        // being reopened.
        using (var first = place.Open())
        using (var second = place.Open())
        {
            Assert.False(second.ReadMaintenance());
            first.WriteMaintenance(true);
            Assert.True(second.ReadMaintenance());
        }
        // Both earlier openings are disposed by now, so the value read here comes from the store
        // and not from an instance's memory.
        using (var again = place.Open())
        {
            Assert.True(again.ReadMaintenance());
            again.WriteMaintenance(false);
            Assert.False(again.ReadMaintenance());
        }
    }

    /// <summary>
    /// Two digits keep the names at one length up to 99; the parsing of `Key[6..]` above relies on
    /// the six-letter prefix.
    /// </summary>
    private static string Player(int i) => $"PLAYER{i:D2}";
}
