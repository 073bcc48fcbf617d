using System.Collections;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The avatar picker. Opened from the settings or the top bar it preselects the current avatar and offers
/// a close button; opened for a first choice nothing is preselected and it offers continue. Its shade
/// fades in once as it opens.
/// </summary>
public class AvatarSelectPopup : UIEntityView
{
    public const string ARG_IS_FROM_SETTING_SCREEN = "isFromSettingScreen";

    public Image? shade;
    public Color shadeStartColor = new(0f, 0f, 0f, 0f);
    public Color shadeEndColor = new(0f, 0f, 0f, 0.8f);
    public float shadeLerpTime = 0.5f;
    public SceneObject? continueButton;
    public SceneObject? closeButton;
    public SettingsOptionList? avatarList;
    public bool isFromSettingScreen;

    /// <summary>Opens the picker as the settings' avatar row and the top bar do.</summary>
    public static void OpenFromSettings() => GameUI.Spawn(UIConstants.tut_avatar_select, new SmartDictionary { [ARG_IS_FROM_SETTING_SCREEN] = true });

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(FadeIn());
    }

    private IEnumerator FadeIn()
    {
        isFromSettingScreen = arguments.GetValue(ARG_IS_FROM_SETTING_SCREEN, false);
        avatarList?.Initialize(isFromSettingScreen);
        if (shade is not null) shade.Color = shadeStartColor;
        closeButton?.SetActive(isFromSettingScreen);
        continueButton?.SetActive(!isFromSettingScreen);
        var elapsed = 0f;
        while (elapsed < shadeLerpTime)
        {
            if (shade is not null) shade.Color = Color.Lerp(shadeStartColor, shadeEndColor, elapsed / shadeLerpTime);
            yield return null;
            elapsed += Engine.Time.UnscaledDeltaTime;
        }
        if (shade is not null) shade.Color = shadeEndColor;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Messenger.Dispatch(CommonMessages.MESSAGE_UI_INTERACTION, new SmartDictionary
        {
            [CommonMessages.PARAM_UI_ACTION] = "tap",
            [CommonMessages.PARAM_UI_TYPE] = "button",
            [CommonMessages.PARAM_UI_LOCATION] = UIConstants.tut_avatar_select,
            [CommonMessages.PARAM_UI_NAME] = "SelectAvatar." + GameState.current.avatarSpriteName?.originalString,
        });
    }
}
