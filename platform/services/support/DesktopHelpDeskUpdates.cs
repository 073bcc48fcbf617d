using Engine.Device;
using Vantor;

namespace Platform.Services;

/// <summary>
/// The desktop help desk's replies to the player's requests: there is no agent to answer, so the number of
/// new replies is a device setting ("DesktopHelpDesk:newReplies") that a tester sets.
/// </summary>
public sealed class DesktopHelpDeskUpdates : Engine.Scenes.Component, IHelpDeskRequestUpdates
{
    public const string NewRepliesKey = "DesktopHelpDesk:newReplies";

    public DeviceSettings? settings;

    public void GetUpdatesForRequests(Action<HelpDeskRequestUpdates?> callback)
    {
        var store = settings ?? DeviceSettings.Shared;
        callback(new HelpDeskRequestUpdates(Math.Max(0, store.GetInt(NewRepliesKey, 0))));
    }
}
