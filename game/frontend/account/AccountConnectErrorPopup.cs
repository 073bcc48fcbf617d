using Engine.Diagnostics;
using Vantor;
using Vantor.Cloud;

namespace Orvia.Frontend;

/// <summary>
/// The popup shown when the start-up login reached no account: try again towards the stored
/// account, try again with any account, play offline, or ask support (which leaves it open).
/// A player whose old save still needs its Game Center account migrated is sent on to "any
/// account" at once.
/// </summary>
public class AccountConnectErrorPopup : UIEntityView
{
    /// <summary>The save format from which a Game Center login no longer needs migrating.</summary>
    public const int FIRST_FORMAT_WITHOUT_GAME_CENTER_MIGRATION = 31;

    /// <summary>Spawn argument: false once the popup has sent the player on to "any account" before, so a retry that fails again stops at the popup.</summary>
    public const string PARAM_MAY_SKIP_FOR_MIGRATION = "maySkipForMigration";

    public GameCenterAuthenticator? gameCenterAuthenticator;

    protected override void OnStart()
    {
        base.OnStart();
        gameCenterAuthenticator ??= FindGameCenterAuthenticator();
        if (!arguments.GetValue(PARAM_MAY_SKIP_FOR_MIGRATION, true) || !DoesGameCenterNeedMigrating()) return;
        Log.Error("[AccountConnectErrorPopup] The user has a pre-1.8 Game Center that needs to be migrated");
        ForgetLastLogin();
    }

    /// <summary>The Game Center player is signed in and the local save predates the migration.</summary>
    public virtual bool DoesGameCenterNeedMigrating()
    {
        // The authenticator is asked in every case, as it is what decides.
        var signedIn = gameCenterAuthenticator?.isAuthenticated ?? false;
        return signedIn && ReadLocalSaveFormat() is { } format && format < FIRST_FORMAT_WITHOUT_GAME_CENTER_MIGRATION;
    }

    /// <summary>The save format of the document the local store holds; null without one.</summary>
    protected virtual int? ReadLocalSaveFormat() =>
        SaveSystem.exists ? SaveSystem.instance!.localDataStore?.GetStoredData()?.saveFormat : null;

    /// <summary>The login's own Game Center authenticator, when the template names none.</summary>
    private static GameCenterAuthenticator? FindGameCenterAuthenticator() =>
        CloudAuthenticationSystem.exists
            ? CloudAuthenticationSystem.instance!.authenticationGroups.SelectMany(g => g.authenticators).OfType<GameCenterAuthenticator>().FirstOrDefault()
            : null;

    public void RetryLogin() => Answer(LoginFailedResolution.retry);

    public void ForgetLastLogin() => Answer(LoginFailedResolution.retryAny);

    public void PlayOffline() => Answer(LoginFailedResolution.playOffline);

    /// <summary>Opens the support form; the failure stays pending.</summary>
    public void Help() => ContactSupport.Open();

    private void Answer(LoginFailedResolution resolution)
    {
        Despawn(true);
        if (CloudAuthenticationSystem.exists) CloudAuthenticationSystem.instance!.ResolveLoginFailure(resolution);
    }
}
