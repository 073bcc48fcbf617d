using Engine.Scenes;
using Engine.UI.Widgets;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// A language of the language picker. Choosing it loads the language, sets the fonts for it, closes every
/// settings popup and reloads the current airport, so every text on screen is drawn again in it; it
/// reloads even when the language did not change.
/// </summary>
public class LanguageSelectButton : Component
{
    public const string MESSAGE_LANGUAGE_SELECTED = "languageSelected";
    public const string SETTINGS_TAG = "Settings";

    public string locale = "";
    public Button? button;
    public SceneObject? selectedRoot;

    protected override void OnStart()
    {
        base.OnStart();
        selectedRoot?.SetActive(LocalizationSystem.localizer.currentLocale == locale);
    }

    public void Click()
    {
        if (LocalizationSystem.exists) LocalizationSystem.instance!.LoadLanguage(locale);
        if (FontSystem.exists) FontSystem.instance!.SetCharacterSetForCurrentLocale();
        Messenger.Dispatch(MESSAGE_LANGUAGE_SELECTED);
        GameUI.DespawnID(UIConstants.popup_language_select);
        if (UISystem.exists) UISystem.instance!.DespawnTag(SETTINGS_TAG);
        if (WorldService.exists) WorldService.instance!.SwitchToAirport(null, false, SwitchReason.changeLanguage);
    }
}
