/*
 * Reads and writes player data, title data and news as rows, each call building its command on the
 * one connection it was given. The readers load rows into memory and close before returning; the
 * writers go through Execute. A transaction given at construction is used by each command and is
 * left for its owner to commit. Without one, UpdateUserData opens its own, as it may run several
 * statements, and the other writers rely on their single statement being atomic.
 */
using Npgsql;
using Platform.Services;
using Vantor.BackendSupport.PlayFabSupport;

namespace Orvia.StudioServer.Backend;

/// <summary>
/// The hosted backend's player and title records in PostgreSQL, read and written over one connection:
/// inside the caller's transaction when it has one (a cloud script's reads and writes, the seeds at
/// the start), else each write in its own. Times are kept as UTC ticks, so they read back exactly.
/// </summary>
internal sealed class PostgresBackendRecords(NpgsqlConnection connection, NpgsqlTransaction? transaction) : IBackendData
{
    public IReadOnlyDictionary<string, UserDataRecord> GetUserData(string playerId, bool readOnly, IReadOnlyList<string>? keys)
    {
        var all = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
        using (var command = Command("SELECT key, value, updated FROM backend_user_data WHERE player_id = @id AND read_only = @ro ORDER BY key",
                   ("id", playerId), ("ro", readOnly)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                all[reader.GetString(0)] = new UserDataRecord(reader.IsDBNull(1) ? null : reader.GetString(1), FromTicks(reader.GetInt64(2)));
        }
        // A null or empty list asks for everything. Otherwise the answer keeps the requested keys
        // that exist and leaves out the rest without an error.
        if (keys is null || keys.Count == 0) return all;
        var answer = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
        foreach (var key in keys)
            if (all.TryGetValue(key, out var record)) answer[key] = record;
        return answer;
    }

    public void UpdateUserData(string playerId, bool readOnly, IReadOnlyDictionary<string, string?> data, DateTime now)
    {
        // Several keys must be saved together or not at all. When the caller has a transaction
        // this stays null, and the commit and rollback are the caller's; otherwise an exception
        // skips the Commit below, and Dispose rolls the statements back.
        var own = transaction is null ? connection.BeginTransaction() : null;
        try
        {
            // In one order of keys: two saves of one player naming them in other orders would each hold a row
            // the other waits for, and the database would fail one of them as a deadlock.
            foreach (var (key, value) in data.OrderBy(entry => entry.Key, StringComparer.Ordinal))
            {
                // Null means delete, and deleting a key that is not there does nothing. Given
                // {"a": null, "b": "1"}, "a" goes first and "b" is then inserted or overwritten
                // with the new time.
                if (value is null)
                    Execute("DELETE FROM backend_user_data WHERE player_id = @id AND read_only = @ro AND key = @key", own,
                        ("id", playerId), ("ro", readOnly), ("key", key));
                else
                    Execute("""
                        INSERT INTO backend_user_data (player_id, read_only, key, value, updated) VALUES (@id, @ro, @key, @value, @updated)
                        ON CONFLICT (player_id, read_only, key) DO UPDATE SET value = excluded.value, updated = excluded.updated
                        """, own, ("id", playerId), ("ro", readOnly), ("key", key), ("value", value), ("updated", Ticks(now)));
            }
            own?.Commit();
        }
        finally
        {
            own?.Dispose();
        }
    }

    public IReadOnlyDictionary<string, string> GetTitleData(IReadOnlyList<string>? keys)
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var command = Command("SELECT key, value FROM backend_title_data ORDER BY key"))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read()) all[reader.GetString(0)] = reader.GetString(1);
        }
        // A null list asks for everything, an empty one gets an empty answer.
        if (keys is null) return all;
        // Distinct is needed because ToDictionary throws on a repeated key: asking for "a" twice
        // gives one entry.
        return keys.Where(all.ContainsKey).Distinct().ToDictionary(k => k, k => all[k], StringComparer.Ordinal);
    }

    public void SetTitleData(string key, string? value)
    {
        if (value is null) Execute("DELETE FROM backend_title_data WHERE key = @key", null, ("key", key));
        else Execute("INSERT INTO backend_title_data (key, value) VALUES (@key, @value) ON CONFLICT (key) DO UPDATE SET value = excluded.value", null,
            ("key", key), ("value", value));
    }

    /// <summary>
    /// Adding an item whose NewsId is already stored replaces its title, body and time, so
    /// repeating a call leaves one row.
    /// </summary>
    public void AddTitleNews(TitleNewsItem item) => Execute("""
        INSERT INTO backend_title_news (news_id, title, body, timestamp) VALUES (@id, @title, @body, @ts)
        ON CONFLICT (news_id) DO UPDATE SET title = excluded.title, body = excluded.body, timestamp = excluded.timestamp
        """, null, ("id", item.NewsId), ("title", item.Title), ("body", item.Body), ("ts", Ticks(item.Timestamp)));

    public IReadOnlyList<TitleNewsItem> GetTitleNews(int count)
    {
        var items = new List<TitleNewsItem>();
        // Newest first; the id settles the order of items with equal times, so the limit cuts the
        // same ones off on each call.
        using var command = Command("SELECT news_id, title, body, timestamp FROM backend_title_news ORDER BY timestamp DESC, news_id LIMIT @count", ("count", count));
        using var reader = command.ExecuteReader();
        while (reader.Read())
            items.Add(new TitleNewsItem(reader.GetString(0), reader.GetString(1), reader.GetString(2), FromTicks(reader.GetInt64(3))));
        return items;
    }

    /// <summary>
    /// A tick is 100 nanoseconds, finer than the microseconds of PostgreSQL's own timestamps, so a
    /// BIGINT loses nothing.
    /// </summary>
    public static long Ticks(DateTime time) => time.ToUniversalTime().Ticks;

    /// <summary>
    /// Marked as UTC so that a later ToUniversalTime leaves the value as it is instead of shifting
    /// it by the local offset.
    /// </summary>
    public static DateTime FromTicks(long ticks) => new(ticks, DateTimeKind.Utc);

    private NpgsqlCommand Command(string sql, params (string Name, object Value)[] parameters) => Command(sql, transaction, parameters);

    private NpgsqlCommand Command(string sql, NpgsqlTransaction? within, params (string Name, object Value)[] parameters)
    {
        // The transaction passed in comes first, then the one from construction. With neither, the
        // statement commits by itself.
        var command = new NpgsqlCommand(sql, connection, within ?? transaction);
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private void Execute(string sql, NpgsqlTransaction? within, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, within, parameters);
        command.ExecuteNonQuery();
    }
}
