namespace Vantor.Cloud;

/// <summary>
/// What the backend mail needs of the mail system: stands in for it until it lands, and goes then.
/// The mail system registers itself as this service; without one, downloaded mail is only logged.
/// </summary>
public interface IRemoteMailInbox
{
    /// <summary>Adds the letter; false when it is refused (expired, deleted, its conditions not met).</summary>
    bool AddLetter(RemoteLetter letter, bool persistent);

    /// <summary>Grants the letter's attachments and removes it; answers the callback.</summary>
    void ClaimLetter(RemoteLetter letter, Action<bool>? callback);
}

/// <summary>Finds the registered mail inbox.</summary>
public static class RemoteMailInbox
{
    public static IRemoteMailInbox? Find() =>
        ServiceProvider.DefaultProvider.TryGetService<IRemoteMailInbox>(out var inbox) ? inbox : null;
}
