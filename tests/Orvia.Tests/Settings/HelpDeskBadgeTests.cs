/*
 * A badge is wired to a help desk reply count kept in the device settings, and its disc is checked
 * before and after the message that the help desk has closed. The count is changed between the two
 * checks, so the second result has to come from a new reading.
 */
using Engine.Device;
using Engine.Scenes;
using Orvia.Frontend;
using Platform.Services;
using Vantor;

namespace Orvia.Tests.Settings;

/// <summary>The new-reply badge on the contact-support row follows the help desk's count, asked again whenever its panels close.</summary>
public sealed class HelpDeskBadgeTests : SettingsFixture
{
    [Theory]
    [InlineData(0, 3, false, true)]
    [InlineData(2, 0, true, false)]
    [InlineData(-4, 1, false, true)]
    public void The_badge_shows_the_new_replies_and_is_asked_again_when_the_help_desk_closes(int before, int after, bool shownBefore, bool shownAfter)
    {
        var settings = DeviceSettings.Shared;
        settings.SetInt(DesktopHelpDeskUpdates.NewRepliesKey, before);
        var holder = new SceneObject("Help Desk Under Test");
        // The holder stays inactive until the badge has its provider and disc, so the components
        // do not start half wired.
        holder.SetActive(false);
        var updates = holder.AddComponent<DesktopHelpDeskUpdates>();
        var badgeObject = new SceneObject("Badge", holder);
        var disc = new SceneObject("Disc", badgeObject);
        var badge = badgeObject.AddComponent<ZendeskIndicator>();
        badge.supportProvider = updates;
        badge.indicatorRoot = disc;
        holder.SetActive(true);
        Run();

        // A negative count is treated as no replies: -4 keeps the disc hidden.
        Assert.Equal(shownBefore, disc.ActiveSelf);
        settings.SetInt(DesktopHelpDeskUpdates.NewRepliesKey, after);
        Messenger.Dispatch(ZendeskApi.MessageZendeskUiClosed);
        Assert.Equal(shownAfter, disc.ActiveSelf);
        Assert.Equal(Math.Max(0, after), badge.Value);
        EngineObject.Destroy(holder);
    }
}
