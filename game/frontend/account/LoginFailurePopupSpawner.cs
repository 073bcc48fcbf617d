using System.Collections;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Vantor;
using Vantor.Cloud;

namespace Orvia.Frontend;

/// <summary>
/// Shows the login-failed popup each time the cloud login on this object reaches no account, once
/// the UI system can spawn it. A banned account is logged; its notice belongs to the ban screen.
/// </summary>
public class LoginFailurePopupSpawner : BaseBehaviour
{
    private CloudAuthenticationSystem? login;

    // The popup may send a player with an old Game Center save on to "any account" once; if that
    // login fails too, the popup stays for the player instead of retrying without end.
    private bool migrationSkipOffered;

    protected override void OnCreate()
    {
        if (EngineRuntime.Current is { } runtime) AccountConnectErrorPopupTemplate.Register(runtime.Templates);
        login = SceneObject.GetComponent<CloudAuthenticationSystem>();
        if (login is null) return;
        login.onLoginFailed += OnLoginFailed;
        login.onAccountBanned += OnAccountBanned;
    }

    protected override void OnDestroy()
    {
        if (login is not null)
        {
            login.onLoginFailed -= OnLoginFailed;
            login.onAccountBanned -= OnAccountBanned;
        }
        base.OnDestroy();
    }

    private void OnLoginFailed() => StartRoutine(SpawnWhenReady());

    private static void OnAccountBanned() => Log.Warning("[LoginFailurePopupSpawner] The backend refused this account as banned");

    private IEnumerator SpawnWhenReady()
    {
        yield return new WaitUntil(() => UISystem.exists && UISystem.instance!.systemStatus is SystemStatus.ready or SystemStatus.failed);
        if (UISystem.instance!.systemStatus != SystemStatus.ready)
        {
            Log.Error("[LoginFailurePopupSpawner] The UI system failed, so the login-failed popup cannot be shown");
            yield break;
        }
        // One popup at a time; one that is closing does not count.
        if (UISystem.instance.GetEntityByID(UIConstants.popup_login_failed) is { state: not (UIEntityState.despawning or UIEntityState.destroyed) }) yield break;
        UISystem.instance.Spawn(UIConstants.popup_login_failed,
            new SmartDictionary { [AccountConnectErrorPopup.PARAM_MAY_SKIP_FOR_MIGRATION] = !migrationSkipOffered });
        migrationSkipOffered = true;
    }
}
