using Vantor.PlayerSupport;

namespace Orvia;

/// <summary>
/// What a restart with a chosen save copy needs of the player support system: the player's profile
/// and its upload. The support system registers itself as this service; without it no restart of that
/// kind can be arranged, and the world service logs the failed upload.
/// </summary>
public interface ISupportProfileUploader
{
    SupportProfile? supportProfile { get; }

    /// <summary>Creates an empty profile, hands it to the support system and returns it.</summary>
    SupportProfile CreateEmptyProfile();

    /// <summary>Uploads the profile when it changed; the callback gets whether it is stored.</summary>
    void UploadSupportProfileIfDirty(Action<bool> callback);
}
