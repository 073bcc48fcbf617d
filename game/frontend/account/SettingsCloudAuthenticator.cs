using Engine.Diagnostics;
using Engine.Scenes;
using Vantor;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Cloud;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// One platform-account row of the settings: shows whether the backend account has a link of its kind, and
/// links or unlinks it. Before the player's last way back into the account is unlinked, it warns and asks.
/// A wait shade covers the screen while the backend works, and goes on every way out.
/// </summary>
public class SettingsCloudAuthenticator : BaseBehaviour
{
    private const string LogTag = "[SettingsCloudAuthenticator] ";
    public const string KEY_UNKNOWN_ERROR = "cloud_error/unknown";
    public const string KEY_NO_CLOUD_POTENTIAL = "cloud_error/no_cloud_potential";

    public PlayFabAuthenticator? authenticator;
    public SceneObject? onRoot;
    public SceneObject? offRoot;
    public bool isOn;

    private bool isSupported => authenticator is { isPlatformSupported: true };

    protected override void OnStart()
    {
        base.OnStart();
        if (!isSupported) SceneObject.SetActive(false);
    }

    public void Refresh(UserAccountInfo? userAccountInfo)
    {
        isOn = IsLinked(userAccountInfo);
        Refresh();
    }

    public void Refresh()
    {
        onRoot?.SetActive(isOn);
        offRoot?.SetActive(!isOn);
        if (isOn && isSupported) SceneObject.SetActive(true);
    }

    public bool IsLinked(UserAccountInfo? userAccountInfo) => authenticator?.AccountHasMatchingLinkType(userAccountInfo) ?? false;

    private static CloudAuthenticationSystem? Cloud => CloudAuthenticationSystem.exists ? CloudAuthenticationSystem.instance : null;

    public void Toggle()
    {
        if (authenticator is null || Cloud is null) return;
        GameUI.Spawn(UIConstants.popup_simple_wait_shade);
        if (isOn) GetAccountInfoBeforeUnlink();
        else StartRoutine(Link());
    }

    public System.Collections.IEnumerator Link()
    {
        if (authenticator is not null && Cloud is { } cloud) yield return cloud.LinkOrLoginToAuthenticator(authenticator);
        DespawnShade();
    }

    public void GetAccountInfoBeforeUnlink()
    {
        if (Cloud is not { } cloud)
        {
            OnAccountInfoMissing();
            return;
        }
        cloud.GetPlayFabUserAccountInfo(info =>
        {
            if (info is null) OnAccountInfoMissing();
            else CheckCloudPotentialBeforeUnlinking(info);
        });
    }

    private static void OnAccountInfoMissing()
    {
        DespawnShade();
        GameUI.Spawn(UIConstants.popup_simple_okay, new SmartDictionary
        {
            [SimplePopup.PARAM_BODY_LABEL] = LocalizationSystem.localizer.Localize(KEY_UNKNOWN_ERROR),
        });
    }

    /// <summary>True when no other row outside the last authentication group has a link: unlinking would leave no way back.</summary>
    public bool WillUnlinkingResultInNoCloudPotential(UserAccountInfo info)
    {
        var groups = Cloud?.authenticationGroups ?? [];
        for (var i = 0; i < groups.Count - 1; i++)
            foreach (var other in groups[i].authenticators)
                if (!ReferenceEquals(other, authenticator) && other.AccountHasMatchingLinkType(info)) return false;
        return true;
    }

    public void CheckCloudPotentialBeforeUnlinking(UserAccountInfo info)
    {
        if (!WillUnlinkingResultInNoCloudPotential(info))
        {
            Unlink();
            return;
        }
        Log.Warning(LogTag + "If the player proceeds to unlink " + authenticator?.name + " they will be left with no cloud potential");
        GameUI.SpawnQuestion(UIConstants.popup_simple_yes_no, new SmartDictionary
        {
            [SimplePopup.PARAM_BODY_LABEL] = LocalizationSystem.localizer.Localize(KEY_NO_CLOUD_POTENTIAL),
        }, yes =>
        {
            if (yes)
            {
                Log.Info(LogTag + "Player chose to continue unlinking");
                Unlink();
            }
            else
            {
                Log.Info(LogTag + "Player chose to stop unlinking");
                DespawnShade();
            }
        });
    }

    public void Unlink()
    {
        if (authenticator is null || Cloud is not { } cloud)
        {
            DespawnShade();
            return;
        }
        // The cloud system runs the routine, so it finishes even when this popup closes meanwhile.
        cloud.StartRoutine(cloud.UnlinkAuthenticator(authenticator, OnUnlinkCallback));
    }

    public void OnUnlinkCallback(BackendError? error)
    {
        if (error is not null) Log.Error(LogTag + "Encountered a PlayFab error\n" + error);
        else Log.Info(LogTag + "Operation succeeded");
        DespawnShade();
        Cloud?.RefreshForceLinks();
    }

    private static void DespawnShade() => GameUI.DespawnID(UIConstants.popup_simple_wait_shade);
}
