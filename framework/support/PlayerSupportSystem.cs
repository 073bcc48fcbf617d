using Engine.Diagnostics;

namespace Vantor.PlayerSupport;

/// <summary>
/// Downloads the player's support profile once at start through its provider, holds it for every
/// reader, and uploads it after a save when something consumed or changed it, so an instruction is
/// carried out once only. Uploads that overlap clear the dirty mark only when nothing changed
/// since the one that succeeded was sent.
/// </summary>
public class PlayerSupportSystem : BehaviourSystemWithExplicitDependencies<PlayerSupportSystem>, IPlayerSupportProfileHolder, IMessageObserver
{
    private const string LogTag = "[PlayerSupportSystem] ";

    public bool uploadSupportProfileOnSave = true;

    /// <summary>Set before this system initialises (the player cloud data system sets itself).</summary>
    public IPlayerSupportProfileProvider? profileProvider;

    public IPlayerSupportProfile? supportProfile { get; set; }

    public bool isSupportProfileDirty => supportProfile?.isDirty ?? false;

    public override void InitializeSystem()
    {
        if (profileProvider is null)
        {
            Log.Error(LogTag + "The profile provider is null");
            systemStatus = SystemStatus.failed;
            return;
        }
        ServiceProvider.DefaultProvider.SetService<IPlayerSupportProfileHolder>(this);
        Messenger.RegisterObserver(SaveSystem.MESSAGE_GAME_SAVED, this, OnGameSaved);
        profileProvider.GetSupportProfile(OnSupportProfileDownloaded);
    }

    protected override void OnDestroy()
    {
        if (ServiceProvider.DefaultProvider.TryGetService<IPlayerSupportProfileHolder>(out var holder) && ReferenceEquals(holder, this))
            ServiceProvider.DefaultProvider.RemoveService<IPlayerSupportProfileHolder>();
        base.OnDestroy();
    }

    public virtual void OnSupportProfileDownloaded(IPlayerSupportProfile? profile)
    {
        Log.Info(profile is null ? LogTag + "The player does not have a support profile" : LogTag + "Successfully downloaded the player's support profile");
        supportProfile = profile;
        systemStatus = SystemStatus.ready;
    }

    /// <summary>
    /// Sends a dirty profile; a clean one, or no provider, answers true at once. The dirty mark is
    /// cleared on success only when the profile did not change while the upload was in flight.
    /// </summary>
    public virtual void UploadSupportProfileIfDirty(Action<bool>? callback)
    {
        var profile = supportProfile;
        if (profile is not { isDirty: true } || profileProvider is null)
        {
            callback?.Invoke(true);
            return;
        }
        var sentAtChange = profile is SupportProfile counted ? counted.changeCount : -1;
        profileProvider.SetSupportProfile(profile, successful =>
        {
            OnSupportProfileUploaded(successful, profile, sentAtChange);
            callback?.Invoke(successful);
        });
    }

    public virtual void OnSupportProfileUploaded(bool successful, IPlayerSupportProfile profile, long sentAtChange)
    {
        if (!successful)
        {
            Log.Error(LogTag + "Failed to upload the player's support profile");
            return;
        }
        var unchangedSinceSent = profile is not SupportProfile counted || counted.changeCount == sentAtChange;
        if (ReferenceEquals(profile, supportProfile) && unchangedSinceSent) profile.ClearDirty();
        Log.Info(LogTag + "Successfully uploaded the player's support profile");
    }

    /// <summary>
    /// Sets one property and uploads the profile at once, making an empty profile when the player has
    /// none (as a reset or a forced reload does before the restart). A failed upload takes the
    /// property back out, so the game never restarts on an instruction the backend does not hold;
    /// the caller tells the player.
    /// </summary>
    public virtual void SetPropertyAndUpload<T>(HashedString key, T value, Action<bool> callback)
    {
        var created = supportProfile is null;
        var profile = supportProfile ??= new SupportProfile();
        var previous = profile.GetProperty<object?>(key, null);
        profile.SetProperty(key, value);
        UploadSupportProfileIfDirty(successful =>
        {
            if (!successful)
            {
                Log.Error(LogTag + $"The support profile's \"{key}\" could not be uploaded; it was taken back out");
                if (created && ReferenceEquals(supportProfile, profile)) supportProfile = null;
                else if (previous is null) profile.ConsumeProperty(key);
                else profile.SetProperty(key, previous);
            }
            callback(successful);
        });
    }

    public virtual void OnGameSaved()
    {
        if (uploadSupportProfileOnSave) UploadSupportProfileIfDirty(null);
    }
}
