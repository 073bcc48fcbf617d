/*
 * Tests the rating popup and the notification popup inside a loaded game, one new game per test
 * case. Requests arrive by a direct call to a prompt system's engagement handler, by a Messenger
 * message or by spawning the popup, and the tests then run frames until the popup shows or closes.
 * Results are read from the popup, the captured log, a recording link opener and a message
 * recorder. The prompt systems and UISystem are reached through static instances, so nothing here
 * works before the constructor has finished loading the game.
 */
using Engine.Device;
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Analytics;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;
using Vantor.Notifications;

namespace Orvia.Tests.Engagement;

/// <summary>
/// The two prompts the engagement service can ask for, in the game as the app starts it: the once-only rate-us
/// popup with its two links, and the reminder popup shown before the permission dialog, with the reminder's
/// message sent again after it closes.
/// </summary>
public sealed class EngagementPromptTests : IDisposable
{
    /// <summary>
    /// Fields are initialized in this order, so the log is already capturing while the game is
    /// built. Dispose goes the other way and keeps capturing until the game is gone.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly GameStart game = new();
    private readonly RecordingOpener opener = new();

    /// <summary>
    /// The opener is registered once the game has loaded, so links followed by a popup end up in
    /// its list, where the tests count them.
    /// </summary>
    public EngagementPromptTests()
    {
        Assert.True(game.RunUntilLoaded());
        ServiceProvider.DefaultProvider.AddService<IUrlOpener>(opener);
    }

    public void Dispose()
    {
        game.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Answers true for every link, so the caller sees a successful opening, and keeps the links in
    /// call order.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<Uri> opened = [];

        public bool Open(Uri url)
        {
            opened.Add(url);
            return true;
        }
    }

    /// <summary>
    /// Registers one handler per name and stores the name with the parameters, so a single list
    /// shows the order across different messages. It sees only what is dispatched after its
    /// construction.
    /// </summary>
    private sealed class MessageRecorder : IMessageObserver
    {
        public readonly List<(string Name, SmartDictionary? Parameters)> received = [];

        public MessageRecorder(params string[] names)
        {
            foreach (var name in names) Messenger.RegisterObserver(name, this, parameters => received.Add((name, parameters)));
        }
    }

    /// <summary>
    /// A popup that has begun despawning counts as closed, just like one that does not exist, so
    /// waiting for null here does not wait for the closing to finish.
    /// </summary>
    private static UIEntityController? Open(string id) => UISystem.instance!.GetEntityByID(id) is { state: < UIEntityState.despawning } open ? open : null;

    /// <summary>
    /// Waits until the popup is visible with a view of type T, then looks it up again after the
    /// extra frames. A popup that closed in between makes the last line throw.
    /// </summary>
    private T ShownView<T>(string id) where T : UIEntityView
    {
        Assert.True(game.RunUntil(() => Open(id)?.entity is T { state: UIEntityState.visible }), $"{id} never showed");
        // The view reads its arguments in its start hook, on the frame after it is built.
        game.Host.RunFrames(2);
        return (T)Open(id)!.entity!;
    }

    /// <summary>
    /// The key is present even for a null action, so the null rows test a null value and not a
    /// missing parameter.
    /// </summary>
    private static Dictionary<string, object?> Engagement(object? action) => new() { [DeltaDnaApi.PARAM_TRIGGER_CLIENT_ACTION] = action };

    /// <summary>Notifications authorized, as below Android 13 where posting needs no permission.</summary>
    private void Authorize() =>
        ServiceProvider.DefaultProvider.SetService<INotificationPlatform>(new DesktopNotificationCenter(game.Data.File(DesktopNotificationCenter.FileName), DeviceSettings.Shared));

    /// <summary>
    /// Only an exact string match counts: other casing, a trailing space, a longer or shorter word,
    /// a number and null are all ignored.
    /// </summary>
    public static TheoryData<object?, bool> RateUsActions => new()
    {
        { "rateus", true },
        { "RateUs", false },
        { "rateus ", false },
        { "rateus_now", false },
        { "rate", false },
        { 5, false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(RateUsActions))]
    public void Only_the_exact_rateus_action_offers_the_rating_and_the_handler_never_stops_the_engagement(object? action, bool offered)
    {
        // The answer is true for ignored actions as well, so this handler lets the engagement go
        // on whether or not it opens the popup.
        Assert.True(RateUsSystem.instance!.OnDeltaDnaParameterEngagement(Engagement(action)));
        game.Host.RunFrames(3);

        Assert.Equal(offered, Open(UIConstants.popup_rate_us) is not null);
        // The flag is static, so the rows expecting false also rely on it being false once a new
        // game has loaded.
        Assert.Equal(offered, RateUsSystem.alreadyShown);
        Assert.Equal(offered, log.Contains("[RateUsSystem] deltaDNA has requested that the rate us popup is shown to the user"));
    }

    [Fact]
    public void The_rating_is_offered_once_per_installation_whatever_asks_again()
    {
        var rateUs = RateUsSystem.instance!;
        Assert.True(rateUs.OnDeltaDnaParameterEngagement(Engagement("rateus")));
        ShownView<RateUsPopup>(UIConstants.popup_rate_us)._Despawn();
        game.RunUntil(() => Open(UIConstants.popup_rate_us) is null);
        // The default is 0 for a missing key, so reading 1 proves that showing the popup stored
        // the flag on the device.
        Assert.Equal(1, DeviceSettings.Shared.GetInt("RateSystem:popupAlreadyShow", 0));

        // Both ways of asking are tried after the first showing: the handler still answers true,
        // and neither it nor the message opens the popup.
        Assert.True(rateUs.OnDeltaDnaParameterEngagement(Engagement("rateus")));
        Messenger.Dispatch(RateUsSystem.MESSAGE_SHOW_RATE_POPUP);
        game.Host.RunFrames(5);

        Assert.Null(Open(UIConstants.popup_rate_us));
    }

    [Fact]
    public void The_popup_carries_the_store_and_feedback_links_of_the_remote_variables_and_rate_opens_the_store()
    {
        // The message carries no links, so the addresses checked below must have been filled in on
        // the way to the popup.
        Messenger.Dispatch(RateUsSystem.MESSAGE_SHOW_RATE_POPUP);
        var popup = ShownView<RateUsPopup>(UIConstants.popup_rate_us);

        Assert.Equal("https://play.google.com/store/apps/details?id=com.vantor.orvia", popup.urlAndroidRateLink);
        Assert.Equal(ServiceProvider.DefaultProvider.GetService<IVariableProvider>().GetString(OrphanConstants.settingsLinkHelpUs, null), popup.urlFeedback);
        popup.RateUs();

        // Comparing whole lists also proves that the store link was opened exactly once and
        // nothing else was.
        Assert.Equal([new Uri(popup.urlAndroidRateLink)], opener.opened);
        Assert.True(game.RunUntil(() => Open(UIConstants.popup_rate_us) is null));
    }

    /// <summary>
    /// The https scheme is necessary but not enough: the row with a control character is refused,
    /// and so is the one of 4131 characters (26 + 4096 + 9) that also contains a space. Empty and
    /// null links are refused in the same way.
    /// </summary>
    public static TheoryData<string?, bool> Links => new()
    {
        { "https://orvia.example.com/feedback", true },
        { "market://details?id=com.vantor.orvia", false },
        { "http://orvia.example.com/feedback", false },
        { "javascript:alert(1)", false },
        { "https://orvia.example.com/a\u0007b", false },
        { "https://orvia.example.com/" + new string('a', 4096) + " --option", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_that_is_not_https_hides_its_button_with_a_warning_and_never_reaches_the_opener(string? link, bool safe)
    {
        // The same link goes to both parameters, so each row checks both buttons at once.
        var arguments = new SmartDictionary { [RateUsPopup.PARAM_ANDROID_STORE_URL] = link, [RateUsPopup.PARAM_FEEDBACK_URL] = link };
        UISystem.instance!.Spawn(UIConstants.popup_rate_us, arguments);
        var popup = ShownView<RateUsPopup>(UIConstants.popup_rate_us);

        Assert.Equal(safe, popup.rateButton!.ActiveSelf);
        Assert.Equal(safe, popup.feedbackButton!.ActiveSelf);
        Assert.Equal(!safe, log.Contains("[RateUsPopup] The feedback link", LogLevel.Warning));
        // Called directly, even when the button is hidden, to show that the method itself refuses
        // a bad link. RateUs is not called, so the single opening expected for a good link comes
        // from the feedback alone.
        popup.GiveFeedBack();
        Assert.Equal(safe ? 1 : 0, opener.opened.Count);
    }

    /// <summary>
    /// The answer is false only when a known trigger arrives and notifications are already
    /// authorized. Actions that are not notification triggers, such as "rateus" or 7, show nothing
    /// but answer true, which lets the engagement continue.
    /// </summary>
    public static TheoryData<object?, bool, bool, bool> NotificationActions => new()
    {
        // action, authorized, shown, handler's answer
        { "notification_prompt_trigger_general", false, true, true },
        { "notification_prompt_trigger_free_gacha", false, true, true },
        { "notification_prompt_trigger_free_gacha", true, false, false },
        { "rateus", false, false, true },
        { "Notification_prompt_trigger_general", false, false, true },
        { 7, false, false, true },
        { null, false, false, true },
    };

    [Theory]
    [MemberData(nameof(NotificationActions))]
    public void A_notification_trigger_shows_the_prompt_only_without_the_permission_and_stops_the_engagement_when_not_needed(
        object? action, bool authorized, bool shown, bool answer)
    {
        // Must precede the handler call, whose answer depends on the permission at that moment.
        if (authorized) Authorize();

        Assert.Equal(answer, NotificationPromptSystem.instance!.OnDeltaDnaParameterEngagement(Engagement(action)));
        game.Host.RunFrames(3);

        var popup = Open(UIConstants.popup_notification_prompt);
        Assert.Equal(shown, popup is not null);
        if (popup is not null) Assert.Equal(action, popup.arguments.GetValue<string?>(NotificationPromptSystem.PARAM_PROMPT_REASON, null));
    }

    public static TheoryData<string, string> TriggerTexts => new()
    {
        { "notification_prompt_trigger_ad_boost", "notification_prompt_trigger_ad_boost" },
        { "notification_prompt_trigger_free_gacha", "notification_prompt_trigger_free_gacha" },
        // No text of its own: the general text, while the reason still names the trigger as sent.
        { "notification_prompt_trigger_from_a_new_campaign", "notification_prompt_trigger_general" },
    };

    [Theory]
    [MemberData(nameof(TriggerTexts))]
    public void The_prompt_says_the_triggers_text_or_the_general_one(string trigger, string shownKey)
    {
        // Called directly, without the engagement handler, so a trigger name with no text of its
        // own can be tried as well.
        NotificationPromptSystem.instance!.ShowNotificationPromptPopup(trigger);
        var popup = ShownView<NotificationPromptPopup>(UIConstants.popup_notification_prompt);

        Assert.Equal(shownKey, popup.notificationPromptTriggerLocKey);
        Assert.Equal(LocalizationSystem.localizer.Localize(shownKey), popup.MainTextLabel!.Text);
        // Guards the line above: if the localizer gave back the key for a missing text, both sides
        // there would be equal without any real text.
        Assert.NotEqual(shownKey, popup.MainTextLabel.Text);
        Assert.Equal(trigger, popup.arguments.GetValue<string?>(NotificationPromptSystem.PARAM_PROMPT_REASON, null));
    }

    public enum Answer { Yes, No }

    /// <summary>
    /// The ad boost message is sent again after either answer. The free gacha message needs a time
    /// seen earlier, since that time is what it carries; without one nothing is sent. The general
    /// trigger has no message to repeat, even when a time was seen.
    /// </summary>
    public static TheoryData<string, bool, Answer, string?> Resends => new()
    {
        { "notification_prompt_trigger_ad_boost", false, Answer.No, "adBoostsRescheduled" },
        { "notification_prompt_trigger_ad_boost", false, Answer.Yes, "adBoostsRescheduled" },
        { "notification_prompt_trigger_free_gacha", true, Answer.Yes, "freeGachaCooldownUpdated" },
        { "notification_prompt_trigger_free_gacha", false, Answer.Yes, null },
        { "notification_prompt_trigger_general", true, Answer.Yes, null },
    };

    [Theory]
    [MemberData(nameof(Resends))]
    public void Five_seconds_after_the_prompt_closes_the_reminders_message_is_sent_again_whatever_the_answer(
        string trigger, bool gachaTimeSeen, Answer answer, string? resent)
    {
        var ready = new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        if (gachaTimeSeen) Messenger.Dispatch("freeGachaCooldownUpdated", new SmartDictionary { ["freeGachaReadyTime"] = ready });
        // Created after the first gacha message, so a freeGachaCooldownUpdated found in it can
        // only be one sent again.
        var recorder = new MessageRecorder("adBoostsRescheduled", "freeGachaCooldownUpdated", "requestNotificationsPermission");
        NotificationPromptSystem.instance!.ShowNotificationPromptPopup(trigger);
        var popup = ShownView<NotificationPromptPopup>(UIConstants.popup_notification_prompt);

        if (answer == Answer.Yes) popup.Yes();
        else popup.No();
        Assert.True(game.RunUntil(() => Open(UIConstants.popup_notification_prompt) is null));
        // Frames of one second each: four of them stay short of the five-second wait, and the
        // three below bring the total to seven and pass it.
        game.Host.RunFrames(4, 1.0);
        // ToList takes a snapshot. A lazy query would be evaluated at the assertion, after the
        // later frames, and would include the message sent by then.
        var early = recorder.received.Where(m => m.Name != "requestNotificationsPermission").ToList();
        game.Host.RunFrames(3, 1.0);

        Assert.Empty(early);
        Assert.Equal(answer == Answer.Yes, recorder.received.Any(m => m.Name == "requestNotificationsPermission"));
        var sent = recorder.received.Where(m => m.Name != "requestNotificationsPermission").ToList();
        // Comparing the full list of names also catches a message sent twice.
        Assert.Equal(resent is null ? [] : [resent], sent.Select(m => m.Name));
        if (resent == "freeGachaCooldownUpdated") Assert.Equal(ready, sent[0].Parameters!.GetValue(NotificationPromptSystem.PARAM_FREE_GACHA_READY_TIME, default(DateTime)));
    }

    [Fact]
    public void The_developer_message_shows_the_general_prompt_and_nothing_while_authorized()
    {
        Messenger.Dispatch(NotificationPromptSystem.MESSAGE_SHOW_NOTIFICATION_PROMPT_POPUP);
        Assert.Equal("notification_prompt_trigger_general", ShownView<NotificationPromptPopup>(UIConstants.popup_notification_prompt).notificationPromptTriggerLocKey);
        UISystem.instance!.DespawnID(UIConstants.popup_notification_prompt);
        // The first popup must be gone before the message is repeated, or it could be mistaken for
        // a second one.
        Assert.True(game.RunUntil(() => Open(UIConstants.popup_notification_prompt) is null));

        // Replaces the platform while the game runs, so the second message shows that the
        // permission is checked at each request and not only at start.
        Authorize();
        Messenger.Dispatch(NotificationPromptSystem.MESSAGE_SHOW_NOTIFICATION_PROMPT_POPUP);
        game.Host.RunFrames(5);
        Assert.Null(Open(UIConstants.popup_notification_prompt));
    }
}
