using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// A settings row of one language that only switches the loaded language: unlike the picker's
/// <see cref="LanguageSelectButton"/> it neither resets the fonts nor closes the settings nor reloads the airport.
/// Its mark shows while its language is the loaded one, and every row redraws when a language loads.
/// </summary>
public class SettingsLanguageEntry : Component, IMessageObserver
{
    /// <summary>The row's language, such as "en-US".</summary>
    public string locale = "";

    /// <summary>Shown exactly while <see cref="locale"/> is the loaded language.</summary>
    public SceneObject? activeLanguageRoot;

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(Localizer.MESSAGE_LANGUAGE_LOADED, this, Refresh);
        Refresh();
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    public void Refresh() => activeLanguageRoot?.SetActive(LocalizationSystem.localizer.currentLocale == locale);

    /// <summary>Loads the row's language unless it is loaded already; loading stores it as the player's choice.</summary>
    public void SelectLanguage()
    {
        if (LocalizationSystem.localizer.currentLocale == locale || !LocalizationSystem.exists) return;
        LocalizationSystem.instance!.LoadLanguage(locale);
    }
}
