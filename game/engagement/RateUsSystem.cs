using Engine.Device;
using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// Asks the player, once per installation, to rate the game when the engagement service says so ("rateus"):
/// the platform's own review dialog where a device bridge offers one, otherwise the game's popup with the store
/// and feedback links.
/// </summary>
[DependsOnSystem(typeof(OrphanVariablesBootstrap), isWeak: true)]
public class RateUsSystem : BehaviourSystemWithExplicitDependencies<RateUsSystem>, IMessageObserver
{
    public const string MESSAGE_SHOW_RATE_POPUP = "RateUsSystem:ShowRatePopup";
    public const string RATEPOPUP_ALREADY_SHOWN = "RateSystem:popupAlreadyShow";
    public const string CLIENT_ACTION_RATE_US = "rateus";

    private DeltaDnaApi? registeredWith;

    public static string AndroidStoreUrl => Variable(OrphanConstants.androidRateUsLink, "") ?? "";

    public static bool alreadyShown => DeviceSettings.Shared.GetInt(RATEPOPUP_ALREADY_SHOWN, 0) == 1;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Engine.Hosting.EngineRuntime.Current is { } runtime) PromptPopupTemplates.Register(runtime.Templates);
    }

    public override void InitializeSystem()
    {
        if (DeltaDnaApi.exists)
        {
            registeredWith = DeltaDnaApi.instance!;
            registeredWith.onParameterEngagement += OnDeltaDnaParameterEngagement;
        }
        Messenger.RegisterObserver(MESSAGE_SHOW_RATE_POPUP, this, ShowRateUsPopUp);
        systemStatus = SystemStatus.ready;
    }

    protected override void OnDestroy()
    {
        if (registeredWith is not null) registeredWith.onParameterEngagement -= OnDeltaDnaParameterEngagement;
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    public void ShowRateUsPopUp()
    {
        if (alreadyShown) return;
        if (!NativeDevice.OpenRateUsModal())
        {
            if (UISystem.exists)
                UISystem.instance!.Spawn(UIConstants.popup_rate_us, new SmartDictionary
                {
                    [RateUsPopup.PARAM_ANDROID_STORE_URL] = AndroidStoreUrl,
                    [RateUsPopup.PARAM_FEEDBACK_URL] = Variable(OrphanConstants.settingsLinkHelpUs, null),
                });
            else Log.Warning("[RateUsSystem] No UI system is running; the rate us popup was not shown");
        }
        // Offered is offered, whatever the player then does; the store saves with the next save of the settings.
        DeviceSettings.Shared.SetInt(RATEPOPUP_ALREADY_SHOWN, 1);
    }

    /// <summary>Never vetoes: an engagement's other actions go on whether or not it asked for the rating.</summary>
    public bool OnDeltaDnaParameterEngagement(Dictionary<string, object?> parameters)
    {
        if (parameters.TryGetValue(DeltaDnaApi.PARAM_TRIGGER_CLIENT_ACTION, out var action) && action is string text && text == CLIENT_ACTION_RATE_US)
        {
            Log.Info("[RateUsSystem] deltaDNA has requested that the rate us popup is shown to the user");
            ShowRateUsPopUp();
        }
        return true;
    }

    private static string? Variable(string key, string? fallback) =>
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) && variables is not null
            ? variables.GetString(key, fallback)
            : fallback;
}
