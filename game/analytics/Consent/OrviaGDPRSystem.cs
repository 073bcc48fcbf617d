using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;
using Vantor.GDPR;
using Vantor.UI;

namespace Orvia.Analytics;

/// <summary>
/// The game's consent system: the consent popup at the first start, the blocker for a player who asked to be
/// forgotten, the forget-me question, and the data-protection requests sent as prefilled e-mails to the studio's
/// contact (the player's mail app sends them, or not).
/// </summary>
[DependsOnSystem(typeof(LocalizationSystem))]
[DependsOnSystem(typeof(UISystem))]
[DependsOnService(typeof(IVariableProvider))]
public partial class OrviaGDPRSystem : GDPRSystem
{
    public const string KEY_FORGET_TITLE = "gdpr_forget_popup/title";
    public const string KEY_FORGET_BODY = "gdpr_forget_popup/body";
    public const string KEY_FORGET_YES = "gdpr_forget_popup/yes";
    public const string KEY_FORGET_NO = "gdpr_forget_popup/no";
    public const string KEY_BLOCKER_BODY = "gdpr_blocker/body";
    public const string KEY_FORGET_MAIL_SUBJECT = "gdpr_forget_mail/subject";
    public const string KEY_FORGET_MAIL_BODY = "gdpr_forget_mail/body";
    public const string KEY_MY_DATA_MAIL_SUBJECT = "gdpr_my_data_mail/subject";
    public const string KEY_MY_DATA_MAIL_BODY = "gdpr_my_data_mail/body";
    public const string REPLACEMENT_PLAYER_CLOUD_ID = "playerCloudID";

    public static new OrviaGDPRSystem? instance => exists ? GDPRSystem.instance as OrviaGDPRSystem : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Engine.Hosting.EngineRuntime.Current is { } runtime) GDPRConsentPopupTemplate.Register(runtime.Templates);
    }

    public override void InitializeSystem()
    {
        // The pages' addresses are remote data, so a moved page needs no new build.
        if (gdprService is not null && ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) && variables is not null)
        {
            gdprService.urlToPrivacyPolicy = variables.GetString(OrphanConstants.urlPrivacyPolicy, null) ?? gdprService.urlToPrivacyPolicy;
            gdprService.urlToTermOfService = variables.GetString(OrphanConstants.urlTermOfServices, null) ?? gdprService.urlToTermOfService;
        }
        base.InitializeSystem();
    }

    public override void ShowConsentPopUp()
    {
        var popup = GameUI.Spawn(UIConstants.popup_gdpr_consent);
        if (popup is null || popup.state == UIEntityState.invalid)
        {
            // No one could be asked: this run goes on, and the next start asks again.
            Log.Error("[OrviaGDPRSystem] The consent popup could not be shown; going on for this run without storing consent");
            isWaitingForPlayer = false;
            systemStatus = SystemStatus.ready;
            return;
        }
        // However the popup closes, the player has seen it: any dismissal counts as consent.
        popup.onDestroyed += _ => AcceptConsent();
    }

    public override void ShowBlockerPopUp()
    {
        isWaitingForPlayer = true;
        GameUI.Spawn(UIConstants.popup_simple_wait_shade, new SmartDictionary
        {
            [SimplePopup.PARAM_BODY_LABEL] = LocalizationSystem.localizer[KEY_BLOCKER_BODY],
        });
    }

    public void ShowForgetMePopup()
    {
        var localizer = LocalizationSystem.localizer;
        GameUI.SpawnQuestion(UIConstants.popup_simple_yes_no, new SmartDictionary
        {
            [SimplePopup.PARAM_TITLE_LABEL] = localizer[KEY_FORGET_TITLE],
            [SimplePopup.PARAM_BODY_LABEL] = localizer[KEY_FORGET_BODY],
            [SimplePopup.PARAM_YES_OKAY_LABEL] = localizer[KEY_FORGET_YES],
            [SimplePopup.PARAM_NO_CANCEL_LABEL] = localizer[KEY_FORGET_NO],
        }, yes =>
        {
            if (!yes) return;
            AskToBeForgoten();
            SendMail(KEY_FORGET_MAIL_SUBJECT, KEY_FORGET_MAIL_BODY);
        });
    }

    public void RequestMyData() => SendMail(KEY_MY_DATA_MAIL_SUBJECT, KEY_MY_DATA_MAIL_BODY);

    public void OpenTermOfServiceLink() => gdprService?.OpenTermOfServiceLink();

    public void OpenPrivacyPolicyLink() => gdprService?.OpenPrivacyPolicyLink();

    /// <summary>Opens the request e-mail in the player's mail app; false when it could not be opened.</summary>
    public bool SendMail(string subjectKey, string bodyKey)
    {
        var replacer = new TextReplacer { [REPLACEMENT_PLAYER_CLOUD_ID] = Identity.cloudUserID ?? "" };
        var localizer = LocalizationSystem.localizer;
        var address = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) && variables is not null
            ? variables.GetString(OrphanConstants.gdprMailToAddress, null)
            : null;
        return NativeDevice.OpenURL(MailToLink(address, localizer.Localize(subjectKey, replacer), localizer.Localize(bodyKey, replacer)));
    }

    /// <summary>
    /// The "mailto:" link. Subject and body are escaped as URI data (only unreserved characters stay), so an
    /// "&amp;", "?", "=" or "#" in a text cannot end the field or start another. An address that could do the same
    /// is refused and the mail opens without one, for the player to fill in.
    /// </summary>
    public static string MailToLink(string? address, string subject, string body)
    {
        if (string.IsNullOrEmpty(address))
        {
            Log.Warning($"[OrviaGDPRSystem] There is no \"{OrphanConstants.gdprMailToAddress}\"; the mail opens without an address");
            address = "";
        }
        else if (!MailAddress().IsMatch(address))
        {
            Log.Error($"[OrviaGDPRSystem] Refusing the mail address \"{address}\"; the mail opens without an address");
            address = "";
        }
        return "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);
    }

    // One local part and one domain, with nothing a URI would read as the end of the address.
    [GeneratedRegex(@"^[A-Za-z0-9._+\-]+@[A-Za-z0-9.\-]+$")]
    private static partial Regex MailAddress();
}
