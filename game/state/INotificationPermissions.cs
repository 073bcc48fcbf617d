namespace Orvia;

/// <summary>
/// Whether the player gets local notifications: enabled in the game's settings and allowed by the
/// operating system. A host without notifications registers none, and nothing offers them.
/// </summary>
public interface INotificationPermissions
{
    bool isNotificationsEnabled { get; }

    bool isNotificationAuthorized { get; }
}
