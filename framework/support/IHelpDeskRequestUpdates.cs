namespace Vantor;

/// <summary>The help desk's answer about the player's requests: how many replies are new; none without a result.</summary>
public sealed record HelpDeskRequestUpdates(int? newCommentsCount);

/// <summary>The help desk's support provider, found on the help desk's main object: it tells of new replies to the player's requests.</summary>
public interface IHelpDeskRequestUpdates
{
    void GetUpdatesForRequests(Action<HelpDeskRequestUpdates?> callback);
}
