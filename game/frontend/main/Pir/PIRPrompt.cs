using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The pop-in reward prompt on the main screen: hidden until the pop-in reward system says a gift is
/// ready, then it waits for a tap, records the gift's cooldown and opens the gift's popup.
/// </summary>
public class PIRPrompt : BaseBehaviour, IMessageObserver
{
    public const string MESSAGE_PIR_READY = "pirReady";
    public const string MESSAGE_PIR_HIDE = "pirHide";
    public const string PARAM_PIR = "pir";
    public const string PARAM_COOLDOWN_DATE = "cooldownDate";
    public const string STATE_ACTIVE = "Active";
    public const string SOUND_PROMPT = "{cc95c19b-a10d-4965-9ec1-3d67c28afe48}";

    public Animator? animator;
    /// <summary>The widget's image; its material property 0, the hue shift in turns, is what the hue cycle animates.</summary>
    public Image? widgetImage;
    public Transform? rewardAnimTranform;
    public DateTime? pirCooldownDate;
    public PIRModel? pirToShow;

    public bool requiresAd => PIRRules.RequiresAd(pirToShow);

    /// <summary>The object shown while a gift waits: the animator's, else the prompt's own.</summary>
    private SceneObject? Widget => EngineObject.IsLive(animator) ? animator!.SceneObject : SceneObject;

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(MESSAGE_PIR_READY, this, OnPIRReady);
        SetShown(false);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    public void OnPIRReady(SmartDictionary parameters)
    {
        pirToShow = parameters.GetValue<PIRModel?>(PARAM_PIR, null);
        pirCooldownDate = parameters.GetValue<DateTime?>(PARAM_COOLDOWN_DATE, null);
        if (pirToShow is null) return;
        SetShown(true);
        if (EngineObject.IsLive(animator)) animator!.Play(STATE_ACTIVE);
        if (ServiceProvider.DefaultProvider.TryGetService<IUISoundPlayer>(out var sounds)) sounds!.PlaySound(SOUND_PROMPT);
    }

    /// <summary>The prompt's tap.</summary>
    public void ViewPIR()
    {
        if (pirToShow is not { } pir) return;
        if (pirCooldownDate is { } until && pir.id is { } id) GameState.current.pirCooldowns[id] = until;
        Messenger.Dispatch(CommonMessages.MESSAGE_UI_INTERACTION, new SmartDictionary
        {
            ["uiAction"] = "tap",
            ["uiType"] = "button",
            ["uiLocation"] = OrviaDistractionMonitors.instance?.primaryDistractionMonitor?.currentView?.originalString,
            ["uiName"] = string.Format(requiresAd ? "PIR.adWatch::{0}" : "PIR.free::{0}", pir.id?.originalString),
        });
        GameUI.Spawn(UIConstants.popup_pir, new SmartDictionary
        {
            [PIRPopup.ARG_PIR_MODEL] = pir,
            [PIRPopup.ARG_REWARD_TRANFORM] = rewardAnimTranform,
        });
        HidePIR();
    }

    public void HidePIR()
    {
        SetShown(false);
        Messenger.Dispatch(MESSAGE_PIR_HIDE);
    }

    public void StartWidgetHueShift() => StartRoutine(WidgetHueShift());

    public IEnumerator WidgetHueShift()
    {
        yield return AnimateHue(1f, 0.786f, 2f);
        yield return AnimateHue(0.786f, 0.538f, 3f);
        yield return new WaitForSeconds(2);
        SetHue(1f);
    }

    /// <summary>From start to end over the duration on summed frame times, landing exactly on the end.</summary>
    public IEnumerator AnimateHue(float start, float end, float duration)
    {
        var elapsed = 0f;
        SetHue(start);
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            SetHue(start + (end - start) * Math.Min(elapsed / duration, 1f));
        }
        SetHue(end);
    }

    public void SetHue(float hue)
    {
        if (EngineObject.IsLive(widgetImage)) widgetImage!.SetMaterialProperties(hue, 1f, 1f);
    }

    private void SetShown(bool shown)
    {
        if (Widget is { } widget && widget.ActiveSelf != shown) widget.SetActive(shown);
    }
}
