using Engine.Device;
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>
/// The device itself, the authenticator that always works: it is always supported and always
/// authenticated, and logs in with the device id as a custom id. The device id is the login's
/// secret: it is read afresh for every request and never logged.
/// </summary>
public class DeviceIdAuthenticator : PlayFabAuthenticator
{
    public const string FALLBACK_DEVICE_ID_PLAYERPREF_KEY = "fallbackDeviceID";
    public const string UNKNOWN_DEVICE_ID = "n/a";

    public DeviceIdAuthenticator(string name = nameof(DeviceIdAuthenticator)) : base(name)
    {
    }

    /// <summary>Where the fallback id is kept; the shared device settings when none is set.</summary>
    public DeviceSettings? settings;

    /// <summary>Kept for the asset's shape; device builds never read it.</summary>
    public string? editorIdOverride;

    public override PlayFabLinkKind linkKind => PlayFabLinkKind.customId;

    public override bool isPlatformSupported => true;

    public override bool isAuthenticated => true;

    private DeviceSettings Settings => settings ?? DeviceSettings.Shared;

    /// <summary>
    /// The engine's unique identifier of the device. The desktop engine has none, so every
    /// installation uses its own random fallback id instead of anything that names the machine.
    /// </summary>
    protected virtual string? ReadDeviceUniqueIdentifier() => null;

    public string GetDeviceID()
    {
        var id = ReadDeviceUniqueIdentifier();
        return string.IsNullOrEmpty(id) || id == UNKNOWN_DEVICE_ID ? GetFallbackDeviceID() : id;
    }

    /// <summary>The installation's random id: made once, stored and saved to disk at once.</summary>
    public string GetFallbackDeviceID()
    {
        var stored = Settings.GetString(FALLBACK_DEVICE_ID_PLAYERPREF_KEY);
        if (!string.IsNullOrEmpty(stored)) return stored;
        var id = Guid.NewGuid().ToString("D");
        Settings.SetString(FALLBACK_DEVICE_ID_PLAYERPREF_KEY, id);
        Settings.Save();
        return id;
    }

    public override AuthenticationData GetAuthenticationData() => new(GetDeviceID(), null);

    public override void Authenticate(bool silently, AuthenticationCallback callback) =>
        throw new NotSupportedException($"{name} is always authenticated");

    public override void RevokeAuthenticationData() =>
        throw new NotSupportedException($"{name} cannot revoke the device's identity");

    protected override string? GetLinkedIdToCompare() => GetDeviceID();

    public override bool IsLinkedToAccount(UserAccountInfo? accountInfo) => GetDeviceID() == accountInfo?.GetLinkedId(linkKind);

    public override void Login(bool allowAccountCreation, PlayFabAuthenticatorCallback<LoginResult> callback) =>
        SendLogin(new LoginRequest(linkKind, GetDeviceID(), allowAccountCreation), callback);

    public override void Link(bool forceLink, PlayFabAuthenticatorCallback callback) =>
        SendLink(new LinkRequest(linkKind, GetDeviceID(), forceLink), callback);

    public override void Unlink(PlayFabAuthenticatorCallback callback) =>
        SendUnlink(new UnlinkRequest(linkKind, GetDeviceID()), callback);
}
