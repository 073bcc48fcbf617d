using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Platform.Services;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Cloud;

namespace Vantor.Tests.Backend;

/// <summary>The local backend's store when another process holds its lock, when its file is damaged, and when there is none.</summary>
public sealed class LocalBackendStoreFaultTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orvia-backend-faults-").FullName;
    private readonly LogCapture log = new();
    private LocalPlayFabClient? client;

    private string StorePath => Path.Combine(folder, LocalBackendDatabase.DefaultFileName);

    public void Dispose()
    {
        client?.Dispose();
        log.Dispose();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    private (LoginResult? Result, BackendError? Error) LogIn(string customId, bool create = true)
    {
        LoginResult? result = null;
        BackendError? error = null;
        client!.Login(new LoginRequest(PlayFabLinkKind.customId, customId, create), r => result = r, e => error = e);
        client.DeliverAnswers();
        Assert.True(result is not null || error is not null, "the request was not answered");
        return (result, error);
    }

    [Fact]
    public async Task The_warm_up_leaves_no_file_behind_and_the_store_opens_after_it()
    {
        var workingFolder = Environment.CurrentDirectory;
        var before = Directory.GetFiles(workingFolder).ToHashSet();

        await LocalBackendDatabase.WarmUp().WaitAsync(TimeSpan.FromSeconds(30));

        // Held in memory only: no ":memory:" file, nothing beside the working folder's files.
        Assert.DoesNotContain(Directory.GetFiles(workingFolder), f => !before.Contains(f));
        Assert.Same(LocalBackendDatabase.WarmUp(), LocalBackendDatabase.WarmUp());
        client = LocalPlayFabClient.OpenDefault(folder);
        Assert.NotNull(LogIn("after-warm-up").Result);
        Assert.True(File.Exists(StorePath));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_store_locked_by_another_process_answers_unreachable_within_a_second_and_then_at_once_until_the_back_off_ends()
    {
        client = LocalPlayFabClient.OpenDefault(folder);
        client.lockedStoreBackOff = TimeSpan.FromSeconds(1);
        var now = 0L;
        client.realTimeMilliseconds = () => now;
        var account = LogIn("device-1").Result!.PlayFabId;
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        other.Open();
        var hold = other.BeginTransaction();
        using (var write = other.CreateCommand())
        {
            write.Transaction = hold;
            write.CommandText = "INSERT INTO title_data (key, value) VALUES ('held', 'x')";
            write.ExecuteNonQuery();
        }

        var clock = Stopwatch.StartNew();
        var first = LogIn("device-1");
        // Well before SQLite's own 30-second wait: the frame that asked is not held.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"the locked store held the request for {clock.Elapsed}");
        Assert.Equal(BackendError.SERVICE_UNAVAILABLE, first.Error!.code);
        Assert.Equal(BackendError.SERVICE_UNAVAILABLE, LogIn("device-1").Error!.code);
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("[LocalPlayFabClient] Login: the local store is locked by another process", StringComparison.Ordinal));
        Assert.Empty(log.Messages(LogLevel.Exception));

        hold.Rollback();
        // The back-off still holds just before it ends, though the lock is gone; after it the store answers.
        now += 999;
        Assert.Equal(BackendError.SERVICE_UNAVAILABLE, LogIn("device-1").Error!.code);
        now += 2;
        Assert.Equal(account, LogIn("device-1").Result!.PlayFabId);
    }

    public static TheoryData<string, Func<string, byte[]>> DamagedStores => new()
    {
        { "random bytes", _ => RandomBytes(8192) },
        { "a text file", _ => "not a database at all\n"u8.ToArray() },
        { "a header and nothing else", _ => [.. "SQLite format 3\0"u8, .. new byte[84]] },
        { "a page of the tables overwritten", path => OverwritePages(path) },
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_store_is_kept_aside_and_replaced_by_a_fresh_one_that_later_starts_log_in_to(string label, Func<string, byte[]> damage)
    {
        var bytes = damage(StorePath);
        File.WriteAllBytes(StorePath, bytes);

        client = LocalPlayFabClient.OpenDefault(folder);

        var aside = client.replacedDamagedStore;
        Assert.True(aside is not null, label);
        Assert.Matches(@"localBackend\.damaged-\d{8}T\d{6}Z\.sqlite$", aside);
        Assert.Equal(bytes, File.ReadAllBytes(aside!));
        var account = LogIn("device-1").Result!;
        Assert.True(account.NewlyCreated);

        client.Dispose();
        client = LocalPlayFabClient.OpenDefault(folder);
        Assert.Null(client.replacedDamagedStore);
        Assert.Equal(account.PlayFabId, LogIn("device-1", create: false).Result!.PlayFabId);
        Assert.Single(Directory.GetFiles(folder, "localBackend.damaged-*.sqlite"));
    }

    [Fact]
    public void Without_a_backend_client_a_login_is_answered_as_unreachable_not_raised()
    {
        var previous = ServiceProvider.DefaultProvider;
        ServiceProvider.DefaultProvider = new ServiceProvider();
        try
        {
            BackendError? answer = null;
            new DeviceIdAuthenticator { settings = new Engine.Device.DeviceSettings(Path.Combine(folder, "settings.json")) }
                .Login(true, (_, error) => answer = error);

            Assert.Equal(BackendError.SERVICE_UNAVAILABLE, answer!.code);
            Assert.Empty(log.Messages(LogLevel.Exception));
        }
        finally
        {
            ServiceProvider.DefaultProvider = previous;
        }
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(29).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A real store with an account, its table pages then overwritten: the header still reads.</summary>
    private static byte[] OverwritePages(string path)
    {
        using (var store = new LocalPlayFabClient(new LocalBackendDatabase(path), ownsDatabase: true))
        {
            store.Login(new LoginRequest(PlayFabLinkKind.customId, "device-0", true), _ => { }, _ => { });
            store.DeliverAnswers();
        }
        SqliteConnection.ClearAllPools();
        // Fold the journal in, so the file alone holds every page.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var checkpoint = connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode = DELETE;";
            checkpoint.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(path);
        var noise = RandomBytes(bytes.Length - 4096);
        noise.CopyTo(bytes, 4096);
        foreach (var suffix in new[] { "-wal", "-shm" }) File.Delete(path + suffix);
        return bytes;
    }
}
