/*
 * Opens the game and options settings popups in a running game and compares their rows with the
 * state behind them. Notification cases replace the platform service before the popup opens,
 * gameplay cases flip rows and read the game state and device settings, and account cases use the
 * real authentication groups. The row banding and unlinking tests build loose objects instead of a
 * popup and destroy them at the end.
 */
using Engine.Device;
using Engine.Scenes;
using Orvia.Frontend;
using Vantor;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Cloud;
using Vantor.Notifications;

namespace Orvia.Tests.Settings;

/// <summary>The settings popups' rows on the game's own systems: what each shows, what it stores, and what it refuses.</summary>
public sealed class SettingsScreenTests : SettingsFixture
{
    /// <summary>
    /// A notification platform that reports a fixed SDK level and permission and otherwise does
    /// nothing. The event has empty accessors, so subscribers are accepted and dropped, and
    /// RequestPermission returns the same status without changing it.
    /// </summary>
    private sealed class StatusPlatform(int level, NotificationPermissionStatus status) : INotificationPlatform
    {
        public int AndroidSdkLevel => level;
        public NotificationPermissionStatus PermissionStatus => status;
        public event Action<int, string>? NotificationReceived { add { } remove { } }
        public void RegisterChannel(AndroidNotificationChannelBase channel) { }
        public int SendNotification(string title, string desc, DateTime scheduledTime, TimeSpan repeatInterval, string smallIcon, string channel, string intentData) => 1;
        public void CancelNotification(int id) { }
        public void CancelScheduledNotification(int id) { }
        public void CancelAllNotifications() { }
        public void CancelAllScheduledNotifications() { }
        public void CancelAllDisplayedNotifications() { }
        public int? GetLastNotificationIntentID() => null;
        public string GetLastIntentData() => "";
        public NotificationPermissionStatus RequestPermission() => status;
    }

    /// <summary>
    /// The last argument names the active parts in the order of the array below, joined by spaces.
    /// SDK level 33 is Android 13, so level 32 gives an empty text even when the permission is
    /// allowed, while 33 with Denied gives "root goToSettings settingsButton".
    /// </summary>
    [Theory]
    [InlineData(32, NotificationPermissionStatus.NotRequested, "")]
    [InlineData(32, NotificationPermissionStatus.Allowed, "")]
    [InlineData(33, NotificationPermissionStatus.Allowed, "root enabled settingsButton")]
    [InlineData(33, NotificationPermissionStatus.Denied, "root goToSettings settingsButton")]
    [InlineData(33, NotificationPermissionStatus.NotRequested, "root disabled enable")]
    [InlineData(34, NotificationPermissionStatus.DeniedDontAskAgain, "root")]
    [InlineData(33, NotificationPermissionStatus.Pending, "root")]
    public void The_notification_section_shows_from_Android_13_with_the_parts_of_the_permissions_state(int level, NotificationPermissionStatus status, string shown)
    {
        // Registered before the popup opens, so the section is set up from this level and status.
        ServiceProvider.DefaultProvider.AddService<INotificationPlatform>(new StatusPlatform(level, status));

        var screen = OpenSettings(UIConstants.popup_options_settings);

        var parts = new (string name, SceneObject? part)[]
        {
            ("root", screen.notificationRootObject), ("enabled", screen.enabledDescription), ("disabled", screen.disabledDescription),
            ("goToSettings", screen.goToSettingsDescription), ("settingsButton", screen.goToSettingButton), ("enable", screen.enableNotificationButton),
        };
        // ActiveSelf is a part's own flag and ignores hidden parents; a part that is null fails
        // the pattern and counts as not shown.
        Assert.Equal(shown, string.Join(' ', parts.Where(p => p.part is { ActiveSelf: true }).Select(p => p.name)));
    }

    [Fact]
    public void The_gameplay_switches_store_their_values_where_they_persist()
    {
        var screen = OpenSettings(UIConstants.popup_game_settings);
        var state = GameState.current;
        // The starting values are read instead of assumed, so the checks below hold for either
        // default.
        var (stars, animation, vibration) = (state.autoClaimAircraftSecondaryOutput, state.shouldSkipDuctAnimation, Orvia.Economy.PIRSystem.vibrateForPIR);

        screen.autoCollectStarsToggle!.Flip();
        screen.rewardAnimationToggle!.Flip();
        screen.pirVibrationToggle!.Flip();

        Assert.Equal(!stars, state.autoClaimAircraftSecondaryOutput);
        // The reward-animation row is on while the animation plays: off skips it.
        Assert.Equal(!animation, state.shouldSkipDuctAnimation);
        // The row shows the opposite of the stored flag. If skipping was false, the row was on;
        // after the flip skipping is true and the row is off, which equals the old flag.
        Assert.Equal(animation, screen.rewardAnimationToggle.isOn);
        Assert.Equal(!vibration, Orvia.Economy.PIRSystem.vibrateForPIR);
        // Vibration that was on is now off and stored as 0, otherwise as 1. The default of -1
        // matches neither, so a value that was never stored fails.
        Assert.Equal(vibration ? 0 : 1, DeviceSettings.Shared.GetInt(Orvia.Economy.PIRSystem.PREF_VIBRATE, -1));
    }

    [Fact]
    public void Choosing_an_output_stores_it_highlights_only_it_and_tells_the_facility_views()
    {
        var screen = OpenSettings(UIConstants.popup_game_settings);
        var heard = 0;
        Messenger.RegisterObserver(OwnedFacilityView.MESSAGE_USER_CHANGED_OUTPUT_DISPLAY, ui, () => heard++);

        screen.facilityStateToggles.Single(t => t.state == FacilityOutputState.hour).ToggleFacilityOutput();

        Assert.Equal(FacilityOutputState.hour, GameState.current.facilityOutputState);
        // A highlighted row is one whose background has its selected colour. Comparing the whole
        // list also fails when a second row is highlighted.
        Assert.Equal([FacilityOutputState.hour], screen.facilityStateToggles.Where(t => t.background!.Color == t.selectedColor).Select(t => t.state));
        Assert.Equal(1, heard);
    }

    /// <summary>
    /// Hidden rows are skipped in the count. With rows 0, 2 and 3 visible, the first and third
    /// visible ones are rows 0 and 3, so row 2 has no band although its index is even.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, true, true }, new[] { true, false, true, false })]
    [InlineData(new[] { true, false, true, true }, new[] { true, false, false, true })]
    [InlineData(new[] { false, true, true, false }, new[] { false, true, false, false })]
    public void The_odd_row_band_goes_on_the_1st_3rd_and_5th_visible_rows(bool[] visible, bool[] banded)
    {
        var list = new SceneObject("List");
        var rows = visible.Select((_, i) =>
        {
            var row = new SceneObject("Row " + i, list);
            var entry = row.AddComponent<SettingsEntry>();
            entry.oddRowRoot = new SceneObject("Band", row);
            return entry;
        }).ToList();
        // The entries get one frame to start. No frame runs after the visibility changes below, so
        // the bands must be corrected as soon as a row is switched.
        Run();

        for (var i = 0; i < rows.Count; i++) rows[i].SceneObject.SetActive(visible[i]);

        Assert.Equal(banded, rows.Select(r => r.oddRowRoot!.ActiveSelf));
        EngineObject.Destroy(list);
    }

    /// <summary>
    /// The row under test is always Apple's. A Facebook link beside it is another way back, so no
    /// warning is due; a Game Center link counts the same way.
    /// </summary>
    [Theory]
    [InlineData(new[] { PlayFabLinkKind.apple }, true)]
    [InlineData(new[] { PlayFabLinkKind.apple, PlayFabLinkKind.facebook }, false)]
    [InlineData(new[] { PlayFabLinkKind.apple, PlayFabLinkKind.gameCenter }, false)]
    // The last authentication group (the device's own id) is never a way back into the account.
    [InlineData(new[] { PlayFabLinkKind.apple, PlayFabLinkKind.customId }, true)]
    public void Unlinking_warns_only_when_no_other_link_outside_the_last_group_remains(PlayFabLinkKind[] links, bool noWayBack)
    {
        var info = new UserAccountInfo();
        foreach (var kind in links) info.SetLinkedId(kind, "id-" + kind);
        var holder = new SceneObject("Account Row");
        var row = holder.AddComponent<SettingsCloudAuthenticator>();
        // Single throws unless the first group holds exactly one Apple authenticator, so a changed
        // group setup fails here and not in the checks below.
        row.authenticator = CloudAuthenticationSystem.instance!.authenticationGroups[0].authenticators.OfType<AppleAuthenticator>().Single();

        Assert.Equal(noWayBack, row.WillUnlinkingResultInNoCloudPotential(info));
        Assert.True(row.IsLinked(info));
        Assert.False(row.IsLinked(null));
        EngineObject.Destroy(holder);
    }

    [Fact]
    public void Account_rows_for_platforms_this_device_does_not_support_are_hidden()
    {
        var screen = OpenSettings(UIConstants.popup_options_settings);

        // Assert.All passes on an empty list, so the list is first shown to have rows.
        Assert.NotEmpty(screen.cloudAuthenticators);
        Assert.All(screen.cloudAuthenticators, row => Assert.Equal(row.authenticator!.isPlatformSupported, row.SceneObject.ActiveSelf));
    }
}
