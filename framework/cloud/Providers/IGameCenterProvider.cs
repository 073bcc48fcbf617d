using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>What the Game Center authenticator needs of the platform's local Game Center player.</summary>
public interface IGameCenterProvider
{
    /// <summary>Authenticates the local player; answers (success, error text).</summary>
    void Authenticate(Action<bool, string?> onAnswer);

    string? localPlayerId { get; }

    GameCenterVerification GetIdentityVerification();
}
