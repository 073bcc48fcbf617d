namespace Vantor.Testing;

/// <summary>Facts about the player that decide which groups may be assigned.</summary>
public class PlayerInfo
{
    public bool IsNewPlayer;
    public bool IsUpdatedUser;
    public Platform Platform;
}
