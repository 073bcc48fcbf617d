using Engine.Diagnostics;
using Orvia.StudioServer.Backend;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;

namespace Orvia.Tests.Backend;

/// <summary>
/// A data folder written by the game before its hosted backend moved into its studio server (the
/// fixture beside this file: an install that played, saved to the cloud and logged events): at the
/// first start its account, cloud save and events are the embedded server's, nothing lost.
/// </summary>
public sealed class EarlierDataFolderTests
{
    private const string FixturePlayer = "0E1881D12D1B5856";

    [Fact]
    public void An_earlier_data_folder_keeps_its_account_cloud_save_and_events_at_the_first_start()
    {
        using var folder = new TestSupport.TempFolder();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Backend", "EarlierDataFolder")))
            File.Copy(file, Path.Combine(folder.Path, Path.GetFileName(file)));
        using var log = new LogCapture();

        using var game = new GameStart(dataFolder: folder.Path, hostedOverHttp: true);
        Assert.True(game.RunUntilLoaded());
        Assert.True(game.RunUntil(() => log.Contains("[DefaultDataResolver] Using")));

        // The same account, its save found in the cloud beside the device's, and the events it had logged still kept.
        Assert.Equal(FixturePlayer, Identity.cloudUserID);
        Assert.True(log.Contains("[DefaultDataResolver] Both local and cloud saves available"));
        var store = (SqliteBackendStore)game.StudioServer!.host!.BackendStore;
        Assert.Equal(FixturePlayer, store.FindLinkedAccount(Vantor.BackendSupport.PlayFabSupport.PlayFabLinkKind.customId,
            Engine.Device.DeviceSettings.Shared.GetString(Vantor.Cloud.DeviceIdAuthenticator.FALLBACK_DEVICE_ID_PLAYERPREF_KEY)!));
        Assert.Contains(LocalCloudScripts.SAVE_DATA_KEY, store.GetUserData(FixturePlayer, false, null).Keys);
        var events = store.Read(database => database.GetPlayerEvents(FixturePlayer)).Select(e => e.Name).ToList();
        Assert.Contains("cloudSaveConnectAction", events);
        Assert.Contains("loadComplete", events);
    }
}
