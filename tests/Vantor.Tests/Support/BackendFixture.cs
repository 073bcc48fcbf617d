using Engine.Device;
using Platform.Services;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Cloud;

namespace Vantor.Tests.Support;

/// <summary>
/// A headless engine with the local backend in a folder of its own: its database, the device
/// settings and a pump that answers requests once per frame. <see cref="Restart"/> opens the same
/// folder again, as the next start of the app would.
/// </summary>
public class BackendFixture : EngineFixture
{
    public string Folder => Data.Path;

    public LocalPlayFabClient Client { get; private set; }

    public DeviceSettings Settings { get; private set; }

    private LocalBackendPump? pump;

    public BackendFixture()
    {
        Settings = DeviceSettings.Shared;
        Client = LocalPlayFabClient.OpenDefault(Folder);
        ServiceProvider.DefaultProvider.AddService<IPlayFabClient>(Client);
        pump = Add<LocalBackendPump>(configure: p => p.client = Client);
    }

    public DeviceIdAuthenticator Device(string name = "Device", DeviceSettings? settings = null) =>
        new(name) { settings = settings ?? Settings };

    /// <summary>Adds a login system with one group per entry and readies the loader.</summary>
    public CloudAuthenticationSystem AddLogin(params AuthenticationGroup[] groups)
    {
        AddLoader();
        return Add<CloudAuthenticationSystem>(configure: s => s.authenticationGroups = [.. groups]);
    }

    public static AuthenticationGroup Group(string name, bool create, params PlayFabAuthenticator[] authenticators) =>
        new() { name = name, allowAccountCreation = create, loginSilentlyOnStartup = true, authenticators = [.. authenticators] };

    /// <summary>A fresh client over the same files, as after the app restarted.</summary>
    public void Restart()
    {
        ServiceProvider.DefaultProvider.RemoveService<IPlayFabClient>();
        Client.Dispose();
        Settings = DeviceSettings.Shared = new DeviceSettings(Settings.FilePath);
        Client = LocalPlayFabClient.OpenDefault(Folder);
        ServiceProvider.DefaultProvider.AddService<IPlayFabClient>(Client);
        if (pump is not null) pump.client = Client;
    }

    /// <summary>Logs the client in as the account of a custom id, creating it, without a login system.</summary>
    public string LogInDirectly(string customId = "test-device")
    {
        string? id = null;
        Client.Login(new LoginRequest(PlayFabLinkKind.customId, customId, true), r => id = r.PlayFabId, e => throw new InvalidOperationException(e.ToString()));
        Client.DeliverAnswers();
        return id!;
    }

    /// <summary>A player id that logged in once with the given custom id, made outside the game.</summary>
    public string CreateAccountWithCustomId(string customId)
    {
        var id = Client.Database.CreateAccount(DateTime.UtcNow);
        Client.Database.SetLink(id, PlayFabLinkKind.customId, customId);
        return id;
    }

    public override void Dispose()
    {
        Client.Dispose();
        base.Dispose();
    }
}
