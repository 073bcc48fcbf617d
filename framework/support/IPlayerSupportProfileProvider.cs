namespace Vantor.PlayerSupport;

/// <summary>Where the player's support profile is kept: fetched once at start, stored again after it changed.</summary>
public interface IPlayerSupportProfileProvider
{
    /// <summary>The profile, or none when the player has none or it cannot be read.</summary>
    void GetSupportProfile(Action<IPlayerSupportProfile?> callback);

    void SetSupportProfile(IPlayerSupportProfile? playerSupportProfile, Action<bool> callback);
}
