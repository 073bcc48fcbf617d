using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Picks the character set of the current locale and rewrites every primary font's fallback list for it,
/// so each label shows its language's glyphs; again whenever the language changes.
/// </summary>
[DependsOnSystem(typeof(LocalizationSystem))]
public class FontSystem : BehaviourSystem<FontSystem>, IMessageObserver
{
    public const string DEBUG_CATEGORY = "Global";
    public const string DEBUG_CHANGE_CHARACTER_SET = "Change Font Char. Set";

    // The shipped settings, as the scene sets them.
    public CharacterSet defaultCharacterSet = CharacterSet.latin;
    public List<LocaleCharacterSetPair> localeCharacterSetPairs = [.. GameFonts.LocalePairs];
    public List<FontSetup> fonts = GameFonts.CreateSetups();

    public CharacterSet currentCharacterSet { get; private set; }

    public override void InitializeSystem()
    {
        SetCharacterSetForCurrentLocale();
        ForceUpdateAllLabels();
        Messenger.RegisterObserver(Localizer.MESSAGE_LANGUAGE_LOADED, this, OnLanguageLoaded);
        // A developer sees another script's glyphs without switching the language; a production build has no menu.
        (DebugUI.exists ? DebugUI.instance : null).AddMultiAction(DEBUG_CATEGORY, DEBUG_CHANGE_CHARACTER_SET, Enum.GetNames<CharacterSet>(), OnDebugCharacterSetChosen, true);
        systemStatus = SystemStatus.ready;
    }

    private void OnDebugCharacterSetChosen(string name)
    {
        if (!Enum.TryParse<CharacterSet>(name, out var set)) return;
        SetCharacterSet(set);
        ForceUpdateAllLabels();
    }

    private void OnLanguageLoaded()
    {
        SetCharacterSetForCurrentLocale();
        ForceUpdateAllLabels();
    }

    public void SetCharacterSetForCurrentLocale()
    {
        var locale = LocalizationSystem.localizer.currentLocale ?? "";
        var set = CharacterSetFor(locale);
        SetCharacterSet(set);
        Log.Info($"[FontSystem] Initializing with the {set} char. set for the locale \"{locale}\"");
    }

    /// <summary>The first pair whose locale matches exactly (letter case included), else the default set.</summary>
    public CharacterSet CharacterSetFor(string locale)
    {
        foreach (var pair in localeCharacterSetPairs)
            if (string.Equals(pair.locale, locale, StringComparison.Ordinal)) return pair.characterSet;
        return defaultCharacterSet;
    }

    public void SetCharacterSet(CharacterSet set)
    {
        currentCharacterSet = set;
        foreach (var font in fonts) font.SetCharacterSet(set);
    }

    /// <summary>Every rich text label in the loaded scenes takes its font's current chain again.</summary>
    public static void ForceUpdateAllLabels()
    {
        foreach (var label in EngineObject.FindObjectsOfType<Label>(includeInactive: true))
        {
            label.RefreshFontAsset();
            label.ForceLayout();
        }
    }
}
