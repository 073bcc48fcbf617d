/*
 * Checks when the game's reminders are scheduled, moved out of the night, replaced and cancelled.
 * A test builds a PlannerGame on a still clock, then either raises the pause change through Leave
 * and Return or dispatches one of the planner's messages. It then reads the service's pending
 * notifications and, in several tests, the desktop center's scheduled list or the stored JSON.
 * Because the clock does not move, expected times can be computed from DeviceClock.utcNow after
 * the action. The clock, pause state and game state belong to the process, so each game is held in
 * a using that puts the clock back.
 */
using Engine.Device;
using Vantor;
using Vantor.DravikBackend;

namespace Orvia.Tests.Engagement.Notifications;

/// <summary>The game's reminders as the planner schedules them when the player leaves and cancels them on return.</summary>
public sealed class OrviaNotificationSystemTests
{
    /// <summary>
    /// A fixed offset far from UTC, so a mix-up of local and UTC time shows: 21:30 here is 12:30
    /// UTC, which is on the other side of the quiet hours' start.
    /// </summary>
    private static readonly TimeSpan Tokyo = TimeSpan.FromHours(9);

    /// <summary>
    /// Parses to an Unspecified kind, which lets PlannerGame pair the value with any zone offset. A
    /// Local kind would throw there whenever the machine's own offset differed.
    /// </summary>
    private static DateTime At(string local) => DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Leaving at 21:30 keeps its time of day. Leaving at 23:00 puts day 1 at 23:00 on 2 June,
    /// inside the night, so it moves on to 08:00 on 3 June. Leaving at 06:15 puts it at 06:15 on 2
    /// June, which moves to 08:00 the same day.
    /// </summary>
    [Theory]
    // leaving at (device-local), then the local fire times of the 1, 3 and 7 day reminders
    [InlineData("2030-06-01 21:30", "2030-06-02 21:30", "2030-06-04 21:30", "2030-06-08 21:30")]
    [InlineData("2030-06-01 23:00", "2030-06-03 08:00", "2030-06-05 08:00", "2030-06-09 08:00")]
    [InlineData("2030-06-01 06:15", "2030-06-02 08:00", "2030-06-04 08:00", "2030-06-08 08:00")]
    public void Leaving_schedules_the_absent_reminders_outside_the_quiet_hours_and_stores_them(string leaving, string day1, string day3, string day7)
    {
        using var game = new PlannerGame(At(leaving), Tokyo);

        game.Leave();

        var absent = game.Pending(NotificationCategory.Absent).ToList();
        // Pending sorts by fire time, so the three reminders can be compared in order with day 1,
        // 3 and 7.
        Assert.Equal([At(day1), At(day3), At(day7)], absent.Select(n => game.Local(n.scheduledTime)));
        Assert.Equal(["notification_day_1_lapse", "notification_day_3_lapse", "notification_day_7_lapse"], absent.Select(n => n.notificationName));
        Assert.Equal("Your passengers are waiting", absent[0].title);
        // DateTime equality ignores the kind, so the comparison of times above would not notice a
        // reminder that lost its UTC mark.
        Assert.All(absent, n => Assert.Equal(DateTimeKind.Utc, n.scheduledTime.Kind));
        var stored = Vantor.Notifications.NotificationStore.ReadPending(DeviceSettings.Shared.GetString(NotificationService.PREFS_PENDING_NOTIFICATIONS_JSON));
        // The ids are sorted on both sides because the stored entries come from a dictionary,
        // whose order carries no meaning.
        Assert.Equal(absent.Select(n => n.id).Order(), stored.Values.Where(n => n.category == "Absent").Select(n => n.id).Order());
        // Counts by the name inside the intent data, since the center can also hold other
        // reminders, such as the one for the vault.
        Assert.Equal(3, game.Center.Scheduled.Count(n => n.intentData.Contains("_lapse", StringComparison.Ordinal)));
    }

    [Fact]
    public void Returning_cancels_the_absent_and_goal_reminders_but_keeps_the_vault_reminder()
    {
        using var game = new PlannerGame(At("2030-06-01 12:00"), Tokyo);
        // The pattern skips null entries as well as completed goals, and First throws if no open
        // goal is left, so the test cannot pass without one.
        var goal = game.Game.Airport.activeGoals.First(g => g is { isComplete: false })!;
        goal.isSubscribedToNotification = true;
        // Two hours from noon is 14:00, well before the evening, so the goal reminder is still
        // ahead when the player returns.
        goal.estimatedTimeToComplete = TimeSpan.FromHours(2);

        game.Leave();
        // Checked before the return, so that the empty lists afterwards prove a cancellation and
        // not reminders that were never scheduled.
        Assert.Equal(3, game.Pending(NotificationCategory.Absent).Count());
        Assert.Single(game.Pending(NotificationCategory.GoalComplete));
        game.Return();

        Assert.Empty(game.Pending(NotificationCategory.Absent));
        Assert.Empty(game.Pending(NotificationCategory.GoalComplete));
        Assert.Single(game.Pending(NotificationCategory.Vault));
        Assert.Equal(game.Pending(NotificationCategory.Vault).Single().id, OrviaNotificationSystem.vaultNotificationID);
        // The center's ids are numbers and the service's are strings, so they are compared as
        // invariant text. Comparing the whole list also shows that the cancelled reminders are
        // gone from the center and only the vault's is left.
        Assert.Equal([game.Pending(NotificationCategory.Vault).Single().id], game.Center.Scheduled.Select(n => n.id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData("denied")]
    [InlineData("deniedDontAskAgain")]
    [InlineData("notRequested")]
    public void Without_the_permission_to_post_leaving_schedules_nothing(string permission)
    {
        // The permission is stored in the device settings before the center and the service are
        // created, so it already holds when the player leaves.
        using var game = new PlannerGame(At("2030-06-01 12:00"), Tokyo, permission: permission);

        game.Leave();

        // Both sides must be empty: an entry left only in the service would be a reminder it
        // tracks but the center does not hold.
        Assert.Empty(game.Service.pendingNotifications);
        Assert.Empty(game.Center.Scheduled);
    }

    /// <summary>
    /// The smaller vault decides: 3.75 hours is under a threshold of 4, so nothing is scheduled,
    /// but over 3 it gives 3.75 * 60 = 225 minutes. 2.333 hours is 139.98 minutes and is cut to
    /// 139, not rounded. A vault of 1 hour with a threshold of 1 gives none, so the threshold
    /// itself does not count as above.
    /// </summary>
    [Theory]
    // the vaults of two airports, the threshold, then the delay in minutes (none: no reminder)
    [InlineData(5.0, 3.75, 4.0, null)]
    [InlineData(5.0, 3.75, 3.0, 225)]
    [InlineData(2.5, 8.0, 1.0, 150)]
    [InlineData(2.333, 8.0, 1.0, 139)]
    [InlineData(1.0, 8.0, 1.0, null)]
    public void The_vault_reminder_fires_when_the_smallest_vault_is_full_if_it_is_above_the_threshold(double first, double second, double threshold, int? minutes)
    {
        using var game = new PlannerGame(At("2030-06-01 12:00"), TimeSpan.Zero, new() { [OrphanConstants.vaultNotificationMinTime] = threshold });
        game.Game.Airport.vaultHoursCapacity = first;
        var other = new AirportController(game.Game.Airport.model!) { vaultHoursCapacity = second };
        // The second airport is only listed, not made current, so the rows where it has the
        // smaller vault show that the planner looks past the current airport.
        GameState.current.airports[new HashedString("second_airport")] = other;

        game.Leave();

        var vault = game.Pending(NotificationCategory.Vault).ToList();
        if (minutes is null)
        {
            Assert.Empty(vault);
            return;
        }
        // The longest delay here ends at 15:45 in a UTC zone, so the quiet hours do not move any
        // of these times.
        Assert.Equal(DeviceClock.utcNow.AddMinutes(minutes.Value), Assert.Single(vault).scheduledTime);
        Assert.Equal("Vault full", vault[0].title);
    }

    [Fact]
    public void Leaving_twice_replaces_the_vault_reminder()
    {
        using var game = new PlannerGame(At("2030-06-01 12:00"), TimeSpan.Zero);
        game.Leave();
        // Read before the second leave, because the static id is overwritten when the reminder is
        // scheduled again.
        var first = OrviaNotificationSystem.vaultNotificationID;
        // Returning keeps the vault reminder, so the second leave meets one that is still pending
        // and has to replace it.
        game.Return();

        game.Leave();

        var vault = Assert.Single(game.Pending(NotificationCategory.Vault));
        Assert.NotEqual(first, vault.id);
        // The old id must be gone from the center too, otherwise the player would get two vault
        // reminders.
        Assert.DoesNotContain(game.Center.Scheduled, n => n.id.ToString(System.Globalization.CultureInfo.InvariantCulture) == first);
    }

    [Theory]
    // zone offsets in hours: the reminder is an instant, the same in any zone, and the night does not move it
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-8)]
    public void A_goal_reminder_fires_at_the_instant_the_goal_should_be_done_even_at_night(int offsetHours)
    {
        // 23:00 is inside the quiet hours in each of the zones, so an absent reminder would be
        // moved from here while the goal's must stay.
        using var game = new PlannerGame(At("2030-06-01 23:00"), TimeSpan.FromHours(offsetHours));
        var goal = game.Game.Airport.activeGoals.First(g => g is { isComplete: false })!;
        goal.isSubscribedToNotification = true;
        goal.notificationDescription = "Goal reached: test";
        var recalculated = goal.estimatedTimeToComplete;

        game.Leave();

        var reminder = Assert.Single(game.Pending(NotificationCategory.GoalComplete));
        // The expected instant uses the goal's own estimate, read after leaving while the clock
        // stands still. ToUtc puts the reminder's time on the same footing as utcNow.
        Assert.Equal(DeviceClock.utcNow + goal.estimatedTimeToComplete, NotificationTime.ToUtc(reminder.scheduledTime));
        Assert.Equal(("Goal complete", "Goal reached: test"), (reminder.title, reminder.desc));
        var stored = Vantor.Notifications.NotificationStore.ReadPending(DeviceSettings.Shared.GetString(NotificationService.PREFS_PENDING_NOTIFICATIONS_JSON));
        // The stored copy must name the same instant as the pending one. Both pass through ToUtc,
        // so the kind the value was read back with does not matter.
        Assert.Equal(NotificationTime.ToUtc(reminder.scheduledTime), NotificationTime.ToUtc(stored[reminder.id].scheduledTime));
    }

    /// <summary>
    /// With 2.5 days left and an offset of -1 the warning would come 1.5 days from now and is left
    /// out; with 3 days left it comes in 2 days and is kept. An offset of 0 puts the warning at the
    /// end itself. An end half a day in the past gets neither reminder.
    /// </summary>
    [Theory]
    // days until the event ends, the offset of the warning, then whether the warning and the end reminder are scheduled
    [InlineData(2.5, -1.0, false, true)]
    [InlineData(3.0, -1.0, true, true)]
    [InlineData(10.0, 0.0, true, true)]
    [InlineData(-0.5, -1.0, false, false)]
    public void An_event_gets_its_ending_and_ended_reminders_by_how_far_its_end_is(double daysLeft, double offsetDays, bool warning, bool ended)
    {
        using var game = new PlannerGame(At("2030-06-01 12:00"), TimeSpan.Zero, new() { [OrphanConstants.eventExpireNotificationDay] = offsetDays });
        var end = DeviceClock.utcNow.AddDays(daysLeft);
        // The event data names the island airport, and the ended reminder's text is expected to
        // carry that airport's display name, Palm Island.
        var started = new EventObject
        {
            EventID = "test_event",
            EventData = "{\"airportID\":\"lte_island\",\"minGameVersion\":\"0.0.0\",\"maxGameVersion\":\"99.0.0\"}",
            EventEndDate = end,
        };

        Messenger.Dispatch(OrviaNotificationSystem.MESSAGE_EVENT_STARTED, new SmartDictionary { [OrviaNotificationSystem.PARAM_EVENT_OBJECT] = started });
        // The reminders are read only after some frames have run, unlike after Leave, where the
        // tests read them at once.
        game.Host.RunFrames(10);

        var ending = game.Pending(NotificationCategory.EventEnding).ToList();
        Assert.Equal(warning, ending.Count == 1);
        // The expected time goes through the planner's own GetAppropriateTime, so this checks the
        // offset from the event's end; the shift out of the night is pinned by literal times in
        // other tests.
        if (warning) Assert.Equal(Planner.GetAppropriateTime(end.AddDays(offsetDays)), ending[0].scheduledTime);
        var over = game.Pending(NotificationCategory.EventEnded).ToList();
        Assert.Equal(ended, over.Count == 1);
        if (ended) Assert.Equal("Palm Island has closed. Come and collect your event rewards!", over[0].desc);
    }

    [Fact]
    public void A_second_free_draw_message_replaces_the_pending_free_draw_reminder()
    {
        using var game = new PlannerGame(At("2030-06-01 12:00"), TimeSpan.Zero);
        foreach (var hours in new[] { 4, 6 })
        {
            Messenger.Dispatch(OrviaNotificationSystem.MESSAGE_FREE_GACHA_COOLDOWN_UPDATED,
                new SmartDictionary { [OrviaNotificationSystem.PARAM_FREE_GACHA_READY_TIME] = DeviceClock.utcNow.AddHours(hours) });
            // Frames run between the two messages, so the first reminder is handled before the
            // second message comes to replace it.
            game.Host.RunFrames(10);
        }

        var reminder = Assert.Single(game.Pending(NotificationCategory.FreeGachaReady));
        // The later message wins: 18:00 replaces 16:00. Both are in the daytime, so neither is
        // moved.
        Assert.Equal(DeviceClock.utcNow.AddHours(6), reminder.scheduledTime);
        Assert.Equal("A free staff draw is waiting for you at Regional Airport.", reminder.desc);
        Assert.Single(game.Center.Scheduled);
    }

    /// <summary>
    /// From 20:00, three hours lead to 23:00, which moves to 08:00 the next morning, while an hour
    /// and a half leads to 21:30 and stays. Owning the ad remover or a boost that has already run
    /// out gives no reminder.
    /// </summary>
    [Theory]
    // the ad remover owned, the boost's end in hours from 20:00 local, then the local fire time (none: no reminder)
    [InlineData(false, 3.0, "2030-06-02 08:00")]
    [InlineData(false, 1.5, "2030-06-01 21:30")]
    [InlineData(true, 3.0, null)]
    [InlineData(false, -1.0, null)]
    public void An_ad_boost_gets_one_reminder_when_it_runs_out_unless_the_player_owns_the_ad_remover(bool adRemover, double hoursLeft, string? fires)
    {
        using var game = new PlannerGame(At("2030-06-01 20:00"), Tokyo);
        GameState.current.hasPermanentAdRemover = adRemover;
        game.Game.Airport.adBoostExpireTime = DeviceClock.utcNow.AddHours(hoursLeft);

        // Both messages are sent for the same boost, so a planner that added a reminder for each
        // would fail the single-reminder check below.
        foreach (var message in new[] { OrviaNotificationSystem.MESSAGE_AD_BOOSTS_RESCHEDULED, OrviaNotificationSystem.MESSAGE_AD_BOOSTS_CHANGED })
        {
            Messenger.Dispatch(message);
            game.Host.RunFrames(10);
        }

        var reminders = game.Pending(NotificationCategory.AdBoostExpired).ToList();
        if (fires is null)
        {
            Assert.Empty(reminders);
            return;
        }
        Assert.Equal(At(fires), game.Local(Assert.Single(reminders).scheduledTime));
        Assert.Equal("Boost over", reminders[0].title);
    }

    [Fact]
    public void The_tutorial_reminder_fires_after_the_remote_delay_and_needs_no_permission()
    {
        // The remote value of 45 minutes turns 12:00 into 12:45 and also appears in the
        // notification's name. The denied permission is the one that stops all reminders on
        // leaving.
        using var game = new PlannerGame(At("2030-06-01 12:00"), Tokyo, new() { [OrphanConstants.tutorialNotificationTimeInMinutes] = 45 }, permission: "denied");

        Messenger.Dispatch(OrviaNotificationSystem.MESSAGE_TUTORIAL_ABSENT_NOTIFICATION);

        // Read straight after the dispatch with no frame run, so the reminder must be pending by
        // the time Dispatch returns.
        var reminder = Assert.Single(game.Pending(NotificationCategory.Absent));
        Assert.Equal(At("2030-06-01 12:45"), game.Local(reminder.scheduledTime));
        Assert.Equal(("notification_minutes_45_lapse", "Your first flight is waiting"), (reminder.notificationName, reminder.title));
    }

    private static OrviaNotificationSystem Planner => PlannerGame.Planner;
}
