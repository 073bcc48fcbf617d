/*
 * Checks which hosted sessions a purge removes, by creating sessions of known ages straight in a
 * store, purging once through HostedBackendApi and looking each ticket up again. No server runs;
 * the store and the API share one fixed time, so the ages are exact. A second connection then
 * reads the table's index definitions.
 */
using Orvia.StudioServer.Backend;
using Platform.Services;
using Vantor.BackendSupport.PlayFabSupport;

namespace Orvia.StudioServer.Tests;

/// <summary>The hosted backend's run-out sessions: purged by their starts' index once past the renewal grace, on both stores.</summary>
public sealed class HostedSessionPurgeTests
{
    /// <summary>
    /// Fixed, so a session of 47.9 hours cannot drift over the 48 hour edge while the test runs.
    /// </summary>
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    // Hours since each session began, and whether the purge keeps it (a day's lifetime, then a day's grace).
    private static readonly (double AgeHours, bool Kept)[] Sessions =
    [
        (-1, true),
        (0, true),
        (23.9, true),
        (25, true),
        (47.9, true),
        (48.1, false),
        (24 * 30, false),
    ];

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public void The_purge_removes_only_sessions_run_out_past_the_grace_and_finds_them_by_an_index(StoreKind kind)
    {
        using var place = TestStore.Create(kind);
        using var store = place.OpenBackend(() => Now);
        var player = store.CreateLinkedAccount(PlayFabLinkKind.customId, "device-purge", Now);
        // Tickets keep the order of Sessions, which the comparison below relies on. An age of -1
        // starts at 13:00, an hour ahead of Now.
        var tickets = Sessions.Select(session => store.CreateSession(player, Now - TimeSpan.FromHours(session.AgeHours))).ToArray();

        var purged = new HostedBackendApi(store, () => Now).PurgeRunOutSessions();

        // Two of the seven, those of 48.1 hours and 30 days.
        Assert.Equal(Sessions.Count(session => !session.Kept), purged);
        Assert.Equal(Sessions.Select(session => session.Kept), tickets.Select(ticket => store.FindSessionByHash(LocalBackendDatabase.HashTicket(ticket)) is not null));
        // Spaces are dropped because the databases may write the definition differently.
        Assert.Contains("(created)", SessionIndexes(place).Replace(" ", ""));
    }

    // The definitions of the indexes on the hosted sessions' table, read beside the store.
    private static string SessionIndexes(TestStore place)
    {
        using System.Data.Common.DbConnection connection = place.ConnectionString is { } postgres
            ? new Npgsql.NpgsqlConnection(postgres)
            : new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder
            {
                DataSource = place.Folder.File(LocalBackendDatabase.DefaultFileName), Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false,
            }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // SQLite lists its automatic indexes with no sql text, so those are left out.
        command.CommandText = place.ConnectionString is null
            ? "SELECT group_concat(sql, ';') FROM sqlite_master WHERE type = 'index' AND tbl_name = 'sessions' AND sql IS NOT NULL"
            : "SELECT string_agg(indexdef, ';') FROM pg_indexes WHERE schemaname = current_schema() AND tablename = 'backend_sessions'";
        // With no index the aggregate is a database null, which becomes an empty text.
        return command.ExecuteScalar() as string ?? "";
    }
}
