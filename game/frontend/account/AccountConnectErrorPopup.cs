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

    public GameCenterAuthenticator? gameCenterAuthenticator;

    protected override void OnStart()
    {
        base.OnStart();
        if (!DoesGameCenterNeedMigrating()) return;
        Log.Error("[AccountConnectErrorPopup] The user has a pre-1.8 Game Center that needs to be migrated");
        ForgetLastLogin();
    }

    /// <summary>The Game Center player is signed in and the local save predates the migration.</summary>
    public virtual bool DoesGameCenterNeedMigrating()
    {
        var signedIn = gameCenterAuthenticator?.isAuthenticated ?? false;
        return signedIn && ReadLocalSaveFormat() is { } format && format < FIRST_FORMAT_WITHOUT_GAME_CENTER_MIGRATION;
    }

    /// <summary>The save format of the document the local store holds; null without one.</summary>
    protected virtual int? ReadLocalSaveFormat() => LocalSaveFormat.Read();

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
