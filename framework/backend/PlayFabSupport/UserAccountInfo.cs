/*
 * Models an account's linked identities as nullable sections, one small record per kind, and maps
 * PlayFabLinkKind onto them. GetLinkedId and SetLinkedId are the two halves of that mapping, so a
 * new kind needs a case in both: without one, reading gives null and setting does nothing. The
 * fields are public and mutable, so a section can also be set directly, without these methods.
 */
namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>The backend's record of an account with one section per kind of linked identity; a missing section means no such link.</summary>
public sealed class UserAccountInfo
{
    public string PlayFabId = "";
    public string? TitleDisplayName;
    public DateTime Created;
    /// <summary>
    /// A section can exist with a null id inside, since its record accepts one. GetLinkedId returns
    /// null for that as well as for a missing section, so only the field itself tells the two
    /// apart.
    /// </summary>
    public CustomIdInfo? CustomIdInfo;
    public IosDeviceInfo? IosDeviceInfo;
    public AndroidDeviceInfo? AndroidDeviceInfo;
    public FacebookInfo? FacebookInfo;
    public GameCenterInfo? GameCenterInfo;
    public GoogleInfo? GoogleInfo;
    public AppleAccountInfo? AppleAccountInfo;

    /// <summary>The linked id of one kind, or null without that link.</summary>
    public string? GetLinkedId(PlayFabLinkKind kind) => kind switch
    {
        PlayFabLinkKind.customId => CustomIdInfo?.CustomId,
        PlayFabLinkKind.iosDeviceId => IosDeviceInfo?.IosDeviceId,
        PlayFabLinkKind.androidDeviceId => AndroidDeviceInfo?.AndroidDeviceId,
        PlayFabLinkKind.facebook => FacebookInfo?.FacebookId,
        PlayFabLinkKind.gameCenter => GameCenterInfo?.GameCenterId,
        PlayFabLinkKind.google => GoogleInfo?.GoogleId,
        PlayFabLinkKind.apple => AppleAccountInfo?.AppleSubjectId,
        _ => null,
    };

    /// <summary>Sets the section of one kind; null removes it.</summary>
    public void SetLinkedId(PlayFabLinkKind kind, string? id)
    {
        // Each case replaces the whole section: setting apple to "a1" stores a new
        // AppleAccountInfo that GetLinkedId then reads back as "a1", and setting it to null drops
        // that section while the other kinds stay as they are.
        switch (kind)
        {
            case PlayFabLinkKind.customId: CustomIdInfo = id is null ? null : new CustomIdInfo(id); break;
            case PlayFabLinkKind.iosDeviceId: IosDeviceInfo = id is null ? null : new IosDeviceInfo(id); break;
            case PlayFabLinkKind.androidDeviceId: AndroidDeviceInfo = id is null ? null : new AndroidDeviceInfo(id); break;
            case PlayFabLinkKind.facebook: FacebookInfo = id is null ? null : new FacebookInfo(id); break;
            case PlayFabLinkKind.gameCenter: GameCenterInfo = id is null ? null : new GameCenterInfo(id); break;
            case PlayFabLinkKind.google: GoogleInfo = id is null ? null : new GoogleInfo(id); break;
            case PlayFabLinkKind.apple: AppleAccountInfo = id is null ? null : new AppleAccountInfo(id); break;
        }
    }
}

public sealed record CustomIdInfo(string? CustomId);

public sealed record IosDeviceInfo(string? IosDeviceId);

public sealed record AndroidDeviceInfo(string? AndroidDeviceId);

public sealed record FacebookInfo(string? FacebookId);

public sealed record GameCenterInfo(string? GameCenterId);

public sealed record GoogleInfo(string? GoogleId);

public sealed record AppleAccountInfo(string? AppleSubjectId);
