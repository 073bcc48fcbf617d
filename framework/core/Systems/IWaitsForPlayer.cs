namespace Vantor;

/// <summary>
/// A loadable system whose initialisation can wait on the player, such as a notice that needs a tap: while it
/// says so, the loader does not count the wait as a stalled start.
/// </summary>
public interface IWaitsForPlayer
{
    bool isWaitingForPlayer { get; }
}
