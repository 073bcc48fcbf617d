/*
 * Runs the game from its start and checks what the prompts do with conditions arranged before
 * loading. One test writes a campaign script into a new data folder and waits for the popup it
 * asks for. The other sets the notification permission in the start callback, then dispatches a
 * free gachapon time and reads whether it was kept. Arranging must come before RunUntilLoaded,
 * since both results depend on the state the game starts with.
 */
using Engine.Device;
using Orvia.Analytics;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;

namespace Orvia.Tests.Engagement;

/// <summary>
/// Campaigns answered as the engagement service starts ("gameStarted", "clientDevice") reach the prompts: the
/// service starts only once their handlers are registered.
/// </summary>
public sealed class EngagementPromptStartupTests
{
    [Theory]
    [InlineData("gameStarted", "rateus", UIConstants.popup_rate_us)]
    [InlineData("clientDevice", "notification_prompt_trigger_general", UIConstants.popup_notification_prompt)]
    public void A_start_up_campaign_opens_its_prompt(string eventName, string action, string popup)
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvia-prompts-" + Guid.NewGuid().ToString("N"));
        var script = DeltaDnaCampaignScript.DataFilePath(folder);
        Directory.CreateDirectory(Path.GetDirectoryName(script)!);
        // The replacement is case-sensitive, so ACTION becomes the action under test while the
        // lower-case key trigger_client_action stays as it is.
        File.WriteAllText(script, """
            {"events": {"EVENT": {"limit": 1, "parameters": {"requiresUserAttention": false, "trigger_client_action": "ACTION"}}}}
            """.Replace("EVENT", eventName, StringComparison.Ordinal).Replace("ACTION", action, StringComparison.Ordinal));
        using var game = new GameStart(dataFolder: folder);
        Assert.True(game.RunUntilLoaded());

        Assert.True(game.RunUntil(() => UISystem.instance!.GetEntityByID(popup) is not null, 300), $"{popup} was not opened by the {eventName} campaign");
    }

    /// <summary>
    /// The time is kept in the last row only. At the default level "notRequested" still counts as
    /// authorized, because no permission is needed there; at the permission level only "allowed"
    /// does.
    /// </summary>
    [Theory]
    [InlineData(DesktopNotificationCenter.DefaultAndroidLevel, "notRequested", false)]
    [InlineData(DesktopNotificationCenter.PermissionLevel, "allowed", false)]
    [InlineData(DesktopNotificationCenter.PermissionLevel, "notRequested", true)]
    public void The_free_gachapon_time_is_kept_only_when_notifications_were_not_authorized_at_start(int androidLevel, string permission, bool kept)
    {
        var ready = new DateTime(2027, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        using var game = new GameStart(systems =>
        {
            // Both values are stored before the center is built, because it is handed these same
            // settings.
            DeviceSettings.Shared.SetInt(DesktopNotificationCenter.AndroidLevelKey, androidLevel);
            DeviceSettings.Shared.SetString(DesktopNotificationCenter.PermissionKey, permission);
            ServiceProvider.DefaultProvider.SetService<Vantor.Notifications.INotificationPlatform>(
                new DesktopNotificationCenter(Path.Combine(ApplicationInfo.PersistentDataPath, DesktopNotificationCenter.FileName), DeviceSettings.Shared));
        });
        Assert.True(game.RunUntilLoaded());

        Messenger.Dispatch(NotificationPromptSystem.MESSAGE_FREE_GACHA_COOLDOWN_UPDATED, new SmartDictionary { [NotificationPromptSystem.PARAM_FREE_GACHA_READY_TIME] = ready });

        // A time that was not kept leaves the field at default(DateTime).
        Assert.Equal(kept ? ready : default, NotificationPromptSystem.instance!.latestFreeGachaReadyTime);
    }
}
