namespace Vantor.PlayerSupport;

/// <summary>
/// The service that holds the downloaded support profile for every reader (the player support
/// system registers itself as this service); the save system reads the profile through it.
/// </summary>
public interface IPlayerSupportProfileHolder
{
    /// <summary>The player's profile, or none when the player has none.</summary>
    IPlayerSupportProfile? supportProfile { get; }
}
