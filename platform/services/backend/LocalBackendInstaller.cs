using Engine.Diagnostics;
using Engine.Scenes;
using Vantor;
using Vantor.BackendSupport.PlayFabSupport;

namespace Platform.Services;

/// <summary>
/// Puts the local backend behind the game: opens its store in the folder, registers its client and
/// adds the pump that answers requests each frame to the given object; a fresh store gets its welcome news and A/B tests. A store that cannot be
/// opened (locked by another process, or not writable) is logged and left out; the login then fails
/// at once and the player may play offline. A damaged store is kept aside and replaced by a fresh
/// one (the client's <see cref="LocalPlayFabClient.replacedDamagedStore"/>), so later logins work.
/// </summary>
public static class LocalBackendInstaller
{
    public static LocalPlayFabClient? TryInstall(SceneObject host, string folder)
    {
        if (TryOpen(folder, out var damagedCopy) is not { } database) return null;
        var client = new LocalPlayFabClient(database, true) { replacedDamagedStore = damagedCopy };
        ServiceProvider.DefaultProvider.SetService<IPlayFabClient>(client);
        ServiceProvider.DefaultProvider.SetService<Vantor.DravikBackend.IHostedSessionTicket>(client);
        var pump = host.AddComponent<LocalBackendPump>();
        pump.client = client;
        pump.disposeClientOnDestroy = true;
        return client;
    }

    /// <summary>
    /// Opens the backend's store in the folder, seeded, for whoever serves it: null (logged) when it cannot be
    /// opened; <paramref name="damagedCopy"/> says where a damaged store was kept before a fresh one was made.
    /// </summary>
    public static LocalBackendDatabase? TryOpen(string folder, out string? damagedCopy)
    {
        LocalBackendDatabase database;
        try
        {
            database = LocalBackendDatabase.OpenOrReplaceDamaged(Path.Combine(folder, LocalBackendDatabase.DefaultFileName), out damagedCopy);
        }
        catch (Exception exception)
        {
            // A handled fallback (the game plays offline), so a log line rather than a crash report.
            Log.Error(LocalBackendDatabase.IsLocked(exception)
                ? $"[LocalBackendInstaller] The local backend in {folder} is locked by another process; playing offline"
                : $"[LocalBackendInstaller] The local backend could not be opened in {folder}; playing offline: {exception.GetType().Name}: {exception.Message}");
            damagedCopy = null;
            return null;
        }
        LocalTitleNews.SeedWelcome(database);
        LocalTitleData.SeedABTests(database);
        if (damagedCopy is { } aside)
            Log.Error($"[LocalBackendInstaller] The local backend's store was damaged; it was kept as {aside} and a fresh one was made");
        return database;
    }
}
