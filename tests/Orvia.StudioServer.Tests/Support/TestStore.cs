using Npgsql;
using TestSupport;

namespace Orvia.StudioServer.Tests;

/// <summary>The server's two stores, which the store tests run over alike.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}

/// <summary>
/// A place for one test's store: a fresh folder, and for PostgreSQL a fresh schema in the database that
/// ORVIA_TEST_POSTGRES names (.ci/postgres starts one). Without that variable a PostgreSQL case is skipped
/// with a message, never passed.
/// </summary>
public sealed class TestStore : IDisposable
{
    public const string PostgresVariable = "ORVIA_TEST_POSTGRES";

    /// <summary>Both stores, for a theory over them.</summary>
    public static TheoryData<StoreKind> Both => new() { StoreKind.Sqlite, StoreKind.Postgres };

    private readonly string? schema;
    private readonly string? admin;

    private TestStore(StoreKind kind, TempFolder folder, string? connectionString, string? schema, string? admin)
    {
        Kind = kind;
        Folder = folder;
        ConnectionString = connectionString;
        this.schema = schema;
        this.admin = admin;
    }

    public StoreKind Kind { get; }

    public TempFolder Folder { get; }

    /// <summary>The server's "--store" value: null for SQLite (the file in <see cref="Folder"/>), a connection string for PostgreSQL.</summary>
    public string? ConnectionString { get; }

    public static TestStore Create(StoreKind kind)
    {
        if (kind == StoreKind.Sqlite) return new TestStore(kind, new TempFolder(), null, null, null);
        var admin = Environment.GetEnvironmentVariable(PostgresVariable);
        Skip.If(string.IsNullOrWhiteSpace(admin), $"no PostgreSQL to test against: {PostgresVariable} is not set (source .ci/postgres to start one)");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(admin))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            command.ExecuteNonQuery();
        }
        // Test classes run side by side, in several processes in CI: a small pool each keeps them within the cluster's connections.
        var connectionString = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema, MaxPoolSize = 20 }.ConnectionString;
        return new TestStore(kind, new TempFolder(), connectionString, schema, admin);
    }

    /// <summary>Opens the store as a server does.</summary>
    public IStudioStore Open() => ConnectionString is { } connection ? new PostgresStudioStore(connection) : new StudioStore(Folder.Path);

    /// <summary>Opens the hosted backend's store as a server does.</summary>
    public Backend.IBackendStore OpenBackend(Func<DateTime> clock) =>
        ConnectionString is { } connection ? new Backend.PostgresBackendStore(connection, clock) : Backend.SqliteBackendStore.Open(Folder.Path, clock, out _);

    public void Dispose()
    {
        Folder.Dispose();
        if (schema is null) return;
        using var connection = new NpgsqlConnection(admin);
        connection.Open();
        using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
        command.ExecuteNonQuery();
    }
}
