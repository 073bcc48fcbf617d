using System.Numerics;
using Engine.Device;
using Engine.Scenes;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Startup;
using Platform.Services;
using Vantor;

namespace Window.Tests.Engagement;

/// <summary>
/// The engagement prompts through the real input path: the data folder's campaign script asks, at start-up, for
/// the rate-us prompt and the notification prompt on an Android 13 device without the permission. Each shows once
/// (the reminder, asked for second, over the rating), its buttons are tapped (the store link reaches the opener, the reminder asks for the permission), and the next
/// launch of the same install shows neither again.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class EngagementPromptWindowTests
{
    private const string Script = """
        {"events": {
            "gameStarted": {"limit": 1, "parameters": {"requiresUserAttention": false, "trigger_client_action": "rateus"}},
            "clientDevice": {"limit": 1, "parameters": {"requiresUserAttention": false, "trigger_client_action": "notification_prompt_trigger_ad_boost"}}
        }}
        """;

    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<Uri> opened = [];

        public bool Open(Uri url)
        {
            opened.Add(url);
            return true;
        }
    }

    private sealed class PermissionRequests : IMessageObserver
    {
        public int count;

        public PermissionRequests() => Messenger.RegisterObserver(NotificationPromptPopup.MESSAGE_REQUEST_NOTIFICATIONS_PERMISSION, this, () => count++);
    }

    private static T? Visible<T>() where T : UIEntityView =>
        EngineObject.FindFirstObjectOfType<T>() is { state: UIEntityState.visible, SceneObject.ActiveInHierarchy: true } view ? view : null;

    private static SceneObject? Button<T>(string path) where T : UIEntityView => Visible<T>()?.SceneObject.FindChild(path);

    private static bool MainScreenLoaded() => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true } && DeltaDnaApi.exists;

    [SkippableFact]
    public void A_campaign_asks_for_each_prompt_once_and_their_buttons_act()
    {
        using var window = WindowSession.Open("engagement-prompts");
        var script = DeltaDnaCampaignScript.DataFilePath(ApplicationInfo.PersistentDataPath);
        Directory.CreateDirectory(Path.GetDirectoryName(script)!);
        File.WriteAllText(script, Script);
        // An Android 13 device that has not been asked for the notification permission yet.
        DeviceSettings.Shared.SetInt(DesktopNotificationCenter.AndroidLevelKey, DesktopNotificationCenter.PermissionLevel);
        DeviceSettings.Shared.SetString(DesktopNotificationCenter.PermissionKey, "notRequested");
        var runtime = window.StartGame();
        var tap = new TapScript(runtime, new Vector2(270, 20));
        var opener = new RecordingOpener();
        PermissionRequests? requests = null;

        tap.Until("the main screen", MainScreenLoaded, 900);
        tap.At(() =>
        {
            ServiceProvider.DefaultProvider.SetService<IUrlOpener>(opener);
            requests = new PermissionRequests();
        });
        tap.Until("the notification prompt", () => Visible<NotificationPromptPopup>() is not null, 240);
        tap.Step(30);
        tap.At(() => Assert.Equal("notification_prompt_trigger_ad_boost", Visible<NotificationPromptPopup>()!.notificationPromptTriggerLocKey));
        tap.Shot("prompt-notification.png");
        tap.Tap("the notification prompt's Remind me button", () => Button<NotificationPromptPopup>("Card/YesHolder/Yes"));
        tap.Until("the notification prompt closed", () => EngineObject.FindFirstObjectOfType<NotificationPromptPopup>() is null, 240);
        tap.At(() => Assert.Equal(1, requests!.count));

        tap.Until("the rate-us prompt", () => Visible<RateUsPopup>() is not null, 240);
        tap.Step(30);
        tap.At(() => Assert.True(RateUsSystem.alreadyShown));
        tap.Shot("prompt-rate-us.png");
        tap.Tap("the rate-us prompt's Rate us button", () => Button<RateUsPopup>("Card/RateUsHolder/RateUs"));
        tap.Until("the rate-us prompt closed", () => EngineObject.FindFirstObjectOfType<RateUsPopup>() is null, 240);
        tap.At(() => Assert.Equal("https://play.google.com/store/apps/details?id=com.vantor.orvia", Assert.Single(opener.opened).AbsoluteUri));

        // The next launch of the same install: a new session, the game started again from its start scene.
        tap.At(() =>
        {
            Identity.sessionID = Identity.CreateID(IdType.randomGUID);
            Assert.True(runtime.LoadScene(ResetScene.Name));
        });
        tap.Step(5);
        tap.Until("the main screen after the restart", MainScreenLoaded, 900);
        tap.Step(300);
        tap.At(() =>
        {
            Assert.Null(EngineObject.FindFirstObjectOfType<RateUsPopup>());
            Assert.Null(EngineObject.FindFirstObjectOfType<NotificationPromptPopup>());
        });
        tap.Shot("prompt-next-launch.png");

        tap.Capture(window);
    }
}
