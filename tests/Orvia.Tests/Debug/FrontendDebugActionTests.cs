/*
 * Presses developer menu rows in a started game and checks what they leave behind: popup
 * arguments, queued attention entries, pending notifications, font fallbacks and achievement
 * progress. Each test makes its own DebugActionFixture, and those needing popups or notifications
 * add the templates or the service before pressing. Popups are read back through the arguments of
 * their view controller after a few frames have run. The localizer mode and the font character set
 * are put back in finally blocks.
 */
using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;
using Vantor.Notifications;

namespace Orvia.Tests.Debug;

/// <summary>The categories "Frontend", "Notifications", "Achievements" and the fonts' "Global" row of the developer menu, pressed against the started game.</summary>
public sealed class FrontendDebugActionTests
{
    private const string Frontend = DebugSystem.CATEGORY_FRONTEND;
    private const string Notifications = DebugSystem.CATEGORY_NOTIFICATIONS;
    private const string Achievements = DebugSystem.CATEGORY_ACHIEVEMENTS;

    /// <summary>
    /// Takes the last controller with this id, so a popup opened later wins over an earlier one;
    /// gives null when none is open or it has no arguments.
    /// </summary>
    private static SmartDictionary? ArgumentsOf(string entity) =>
        Vantor.UISystem.instance!.entityControllers.LastOrDefault(c => c.initData.id == entity)?.arguments;

    /// <summary>The popups' templates, as the app's start registers them.</summary>
    private static void RegisterPopups(DebugActionFixture fixture)
    {
        var templates = fixture.Playing.Game.Host.Runtime.Templates;
        RewardPopupTemplate.Register(templates);
        MainScreenTemplate.Register(templates);
        EventPopupTemplates.Register(templates);
    }

    /// <summary>The notification service over the desktop's stand-in in the game's data folder, as the app registers it.</summary>
    private static NotificationService StartNotifications(DebugActionFixture fixture)
    {
        // The platform goes into the provider before the service component is created, so the
        // service can find it there. Its file lies in the test game's own data folder.
        var center = new Platform.Services.DesktopNotificationCenter(fixture.Playing.Game.Data.File(Platform.Services.DesktopNotificationCenter.FileName), Engine.Device.DeviceSettings.Shared);
        ServiceProvider.DefaultProvider.SetService<INotificationPlatform>(center);
        var service = new Engine.Scenes.SceneObject("Notifications").AddComponent<NotificationService>();
        // Announces the end of system loading by hand, as the service joins a game that has
        // already started; the frames after it let the service react before it is used.
        Messenger.Dispatch(NotificationService.MESSAGE_SYSTEM_LOADER_FINISHED);
        fixture.Playing.Game.Host.RunFrames(3);
        return service;
    }

    [Fact]
    public void The_fake_popups_show_the_current_airports_currencies_and_grant_nothing()
    {
        using var fixture = new DebugActionFixture();
        RegisterPopups(fixture);
        var model = fixture.Airport.model!;
        // Kept from before the popups open, to compare at the end: fake rewards must not change
        // the balance.
        var wallet = GameState.current.wallet[model.cashCurrency];

        DebugActionFixture.Press(Frontend, DebugSystem.FAKE_REWARDS);
        fixture.Playing.Game.Host.RunFrames(2);
        // Read before the rank-up row is pressed, while the reward popup is the newest thing
        // opened.
        var rewards = (List<Awardable>)ArgumentsOf(UIConstants.popup_reward)![RewardPopupBase.ARG_REWARDS]!;
        DebugActionFixture.Press(Frontend, DebugSystem.FAKE_RANK_UP);
        fixture.Playing.Game.Host.RunFrames(2);
        var rankUp = (List<Awardable>)ArgumentsOf(UIConstants.popup_rank_up)![RankUpPopup.PARAM_REWARDS]!;

        Assert.Equal(18, rewards.Count);
        Assert.Equal(model.cashCurrency.ToString(), rewards[0][0]);
        // The vault reward carries a quantity and no components; a null array and an empty one
        // both pass.
        Assert.Contains(rewards, r => r.kind == "vaultCapacity" && r.quantity == 4 && (r.components?.Length ?? 0) == 0);
        Assert.Equal(7, rewards.Count(r => r.kind == DebugSystem.KIND_AIRCRAFT));
        Assert.Equal(8, rankUp.Count);
        // Order counts here: the airport's cash, then diamonds, then the airport's upgrade
        // currency.
        Assert.Equal([model.cashCurrency.ToString(), "diamonds", model.upgradeCurrency.ToString()],
            rankUp.Where(r => r.kind == "currency").Select(r => r[0]));
        // The shared origin marks every reward in both popups as fake.
        Assert.All(rewards.Concat(rankUp), r => Assert.Equal(DebugSystem.FAKE_ORIGIN, r.origin));
        Assert.Equal(wallet, GameState.current.wallet[model.cashCurrency]);
    }

    [Fact]
    public void The_localizer_test_mode_and_the_leaderboard_preview_without_an_event()
    {
        using var fixture = new DebugActionFixture();
        try
        {
            // Choosing the option changes the localizer at once, with no frame run in between.
            DebugActionFixture.Choose(Frontend, DebugSystem.LOC_TEST_MODE, "empty");
            Assert.Equal(TestMode.empty, LocalizationSystem.localizer.testMode);
        }
        finally
        {
            // The localizer is reached statically, so the empty mode would carry over into later
            // tests.
            LocalizationSystem.localizer.testMode = TestMode.normal;
        }

        RegisterPopups(fixture);
        // No event is started first; the preview must open from the default airport's id alone.
        DebugActionFixture.Choose(Frontend, DebugSystem.OPEN_LEADERBOARD_PREVIEW, GameState.DefaultAirportID);
        fixture.Playing.Game.Host.RunFrames(2);
        var preview = ArgumentsOf(UIConstants.popup_leaderboard_milestone);
        Assert.NotNull(preview);
        Assert.True((bool)preview![LeaderboardMilestonePopup.ARGS_POPUP_IS_PREVIEW]!);
    }

    [Fact]
    public void The_global_character_set_row_lists_every_set_and_applies_the_chosen_one_to_the_fonts()
    {
        using var fixture = new DebugActionFixture();
        var fonts = FontSystem.instance!;
        const string Global = FontSystem.DEBUG_CATEGORY;
        try
        {
            // The options must match the enum's names in declaration order of their values, so a
            // new character set has to show up in the row too.
            Assert.Equal(Enum.GetNames<CharacterSet>(), DebugActionFixture.Options(Global, FontSystem.DEBUG_CHANGE_CHARACTER_SET));

            DebugActionFixture.Choose(Global, FontSystem.DEBUG_CHANGE_CHARACTER_SET, nameof(CharacterSet.korean));

            Assert.Equal(CharacterSet.korean, fonts.currentCharacterSet);
            // A fallback slot may be null; the comparison with true makes such a slot count as no
            // match.
            Assert.Contains(fonts.fonts[0].fontAsset!.Fallbacks, f => f?.FaceName.Contains("CJKkr") == true);
            // The option list is a modal panel, and making a choice must close it.
            Assert.False(DebugUI.instance!.isCurrentPanelModal);
        }
        finally
        {
            // Returns the fonts to the set of the current locale, even when an assertion above has
            // failed.
            fonts.SetCharacterSetForCurrentLocale();
        }
    }

    [Fact]
    public void Two_presses_queue_two_debug_attention_entries_for_the_main_screen_that_log_when_run()
    {
        using var fixture = new DebugActionFixture();
        using var log = new LogCapture();
        var monitor = OrviaDistractionMonitors.instance!.primaryDistractionMonitor!;

        DebugActionFixture.Press(Frontend, DebugSystem.SCHEDULE_PRIMARY_ATTENTION);
        DebugActionFixture.Press(Frontend, DebugSystem.SCHEDULE_PRIMARY_ATTENTION);

        // ToList takes a copy, so the entries can still be run further down whatever happens to
        // the monitor's own list.
        var entries = monitor.attentionEntries.Where(e => e.name == DebugSystem.DEBUG_ATTENTION_NAME).ToList();
        Assert.Equal(2, entries.Count);
        Assert.All(entries, e =>
        {
            Assert.Equal(1, e.priority);
            // Requiring the main screen is what keeps an entry waiting while another view is
            // current.
            Assert.Equal([(HashedString)UIConstants.screen_main], e.requiredViews!);
        });
        // While the main screen is not the current view, neither runs.
        monitor.AddView("somewhere_else");
        monitor.CheckForNoDistractions();
        Assert.Equal(2, monitor.attentionEntries.Count(e => e.name == DebugSystem.DEBUG_ATTENTION_NAME));
        // The actions are called directly, past the monitor's view check, to show that each one
        // writes the log line once.
        foreach (var entry in entries) entry.action!();
        Assert.Equal(2, log.Messages(LogLevel.Log).Count(m => m == DebugSystem.DEBUG_ATTENTION_LOG));
    }

    [Theory]
    [InlineData(DebugSystem.SEND_CATEGORY_3_MINUTES, "TEST", 180)]
    [InlineData(DebugSystem.SEND_CATEGORY_15_SECONDS, "Vault", 15)]
    public void A_category_row_schedules_a_test_notification_of_that_category(string row, string category, int seconds)
    {
        using var fixture = new DebugActionFixture();
        var service = StartNotifications(fixture);
        // Taken before the choice, so the measured delay also includes the time the press itself
        // takes.
        var before = DeviceClock.utcNow;

        DebugActionFixture.Choose(Notifications, row, category);

        // Single fails on no match and on two, so this also proves that one choice schedules one
        // notification.
        var sent = service.pendingNotifications.Values.Single(n => n.category == category);
        // Two seconds of slack either way absorb rounding and slow runs: a 15-second row may land
        // from 13 to 17 seconds ahead.
        Assert.InRange((NotificationTime.ToUtc(sent.scheduledTime) - before).TotalSeconds, seconds - 2, seconds + 2);
        // TEST is not a member of the enum; the row adds it after the enum's names.
        Assert.Equal([.. Enum.GetNames<NotificationCategory>(), "TEST"], DebugActionFixture.Options(Notifications, row));
    }

    [Fact]
    public void The_long_test_notification_carries_its_long_text()
    {
        using var fixture = new DebugActionFixture();
        var service = StartNotifications(fixture);
        DebugActionFixture.Press(Notifications, DebugSystem.SEND_LONG_TEST_NOTIFICATION);
        // Found by name rather than category, since TEST is also the category of other test
        // notifications.
        var sent = service.pendingNotifications.Values.Single(n => n.notificationName == "TEST_long_text");
        Assert.Equal(("TEST", "To be, or not to be? That is the question"), (sent.category, sent.title));
    }

    [Fact]
    public void An_achievement_is_moved_to_its_next_milestone_and_reset()
    {
        using var fixture = new DebugActionFixture();
        // Any achievement will do, so the first one offered is used; the same id is then looked up
        // in the service.
        var id = DebugActionFixture.Options(Achievements, DebugSystem.INCREMENT_ACHIEVEMENT_HERE).First();
        var achievement = ServiceProvider.DefaultProvider
            .GetService<Vantor.Achievements.AchievementService<Orvia.Achievements.OrviaAchievementController, Orvia.Achievements.OrviaAchievementModel>>()
            .GetAchievementById(id)!;
        var before = achievement.GetAchievementProgressValueAsDouble();

        DebugActionFixture.Choose(Achievements, DebugSystem.INCREMENT_ACHIEVEMENT_HERE, id);
        // The size of the step depends on the achievement's next milestone, so only a rise is
        // required.
        Assert.True(achievement.GetAchievementProgressValueAsDouble() > before);

        DebugActionFixture.Choose(Achievements, DebugSystem.RESET_ACHIEVEMENT_PROGRESS, id);
        Assert.Equal(0, achievement.GetAchievementProgressValueAsDouble());
    }
}
