using Engine.Device;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Picks the language at start-up (the player's stored choice, then the device language, then the
/// fallback), reads its file and overlays into the process's <see cref="localizer"/>, and reloads
/// when downloaded content changes.
/// </summary>
[DependsOnSystem(typeof(AssetLoader))]
public class LocalizationSystem : BehaviourSystem<LocalizationSystem>, IMessageObserver
{
    public const string USER_SELECTED_LOCALE_KEY = "localizationSystem:UserSelectedLocale";

    /// <summary>The process's single localizer; it exists before any language is loaded.</summary>
    public static readonly Localizer localizer = new();

    /// <summary>Static data id of the number-name table; empty means no table.</summary>
    public string numberNamePath = "";

    /// <summary>Language file id; "{0}" is the locale.</summary>
    public string localeAssetPath = "StaticData/Languages/{0}";

    /// <summary>Locale tried last at start-up.</summary>
    public string fallbackLanguage = "en-US";

    public AvailableLanguage[] availableLanguages =
    [
        new(SystemLanguage.English, "en-US"),
        new(SystemLanguage.Arabic, "ar"),
        new(SystemLanguage.German, "de-DE"),
        new(SystemLanguage.French, "fr-FR"),
        new(SystemLanguage.Spanish, "es-ES"),
        new(SystemLanguage.Italian, "it-IT"),
        new(SystemLanguage.Portuguese, "pt-BR"),
        new(SystemLanguage.Russian, "ru"),
        new(SystemLanguage.Turkish, "tr"),
    ];

    /// <summary>The locale of the last language that loaded, kept on the device; null when none is stored.</summary>
    public static string? userSelectedLanguage
    {
        get
        {
            var settings = DeviceSettings.Shared;
            return settings.HasKey(USER_SELECTED_LOCALE_KEY) ? settings.GetString(USER_SELECTED_LOCALE_KEY, "") : null;
        }
        set
        {
            if (value == userSelectedLanguage) return;
            var settings = DeviceSettings.Shared;
            if (value is null) settings.DeleteKey(USER_SELECTED_LOCALE_KEY);
            else settings.SetString(USER_SELECTED_LOCALE_KEY, value);
            settings.Save();
        }
    }

    public override void InitializeSystem()
    {
        LoadNumberNames();

        if (!LoadFirstAvailableLanguage())
        {
            Log.Error("[LocalizationSystem] Could not load a language");
            systemStatus = SystemStatus.failed;
            return;
        }

        Messenger.RegisterObserver(CommonMessages.MESSAGE_ASSETS_DOWNLOADED_OR_UPDATED, this, ReloadCurrentLanguage);
        systemStatus = SystemStatus.ready;
    }

    /// <summary>
    /// Tries the stored choice, the device locale and the fallback in turn. A stored locale whose
    /// file has gone (say, a language removed in an update) is forgotten so it does not stand in the
    /// way at every launch.
    /// </summary>
    private bool LoadFirstAvailableLanguage()
    {
        var stored = userSelectedLanguage;
        if (!string.IsNullOrEmpty(stored))
        {
            if (LoadLanguage(stored)) return true;
            Log.Warning($"[LocalizationSystem] The stored language \"{stored}\" could not be loaded; forgetting it");
            userSelectedLanguage = null;
        }
        foreach (var candidate in new[] { GetDeviceLocale(), fallbackLanguage })
        {
            if (!string.IsNullOrEmpty(candidate) && LoadLanguage(candidate)) return true;
        }
        return false;
    }

    private void LoadNumberNames()
    {
        if (string.IsNullOrEmpty(numberNamePath)) return;
        var entries = AssetLoader.exists ? AssetLoader.instance!.LoadJson<List<NumberNameEntry>>(numberNamePath) : null;
        if (entries is null)
        {
            Log.Warning("[LocalizationSystem] Could not load number short name data at path " + numberNamePath + ". Consider setting the path to empty if not using this feature");
            return;
        }
        localizer.numberNameEntries = entries;
    }

    /// <summary>
    /// Loads and installs a language: its file, then each overlay line by line over it. On success the
    /// locale becomes the stored choice. A missing file is logged and leaves the current language in place.
    /// </summary>
    public bool LoadLanguage(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return false;

        var id = string.Format(System.Globalization.CultureInfo.InvariantCulture, localeAssetPath, locale);
        var table = new Dictionary<HashedString, string>();
        var sourcesRead = 0;
        foreach (var source in GetLanguageAssetSources(id))
        {
            Localizer.ParseLocalizationAsINI(source, table);
            sourcesRead++;
        }
        if (sourcesRead == 0)
        {
            Log.Error("[LocalizationSystem] Unable to find localization file at path `" + id + "`");
            return false;
        }

        try
        {
            localizer.LoadLanguage(locale, table);
        }
        catch (System.Globalization.CultureNotFoundException)
        {
            Log.Error($"[LocalizationSystem] \"{locale}\" is not a culture this device knows");
            return false;
        }
        userSelectedLanguage = locale;
        return true;
    }

    public void ReloadCurrentLanguage() => LoadLanguage(localizer.currentCultureInfo?.Name);

    /// <summary>The locale of the first row for the device's language; null when none matches.</summary>
    public string? GetDeviceLocale()
    {
        var language = ApplicationInfo.SystemLanguage;
        return availableLanguages.FirstOrDefault(row => row.deviceLanguage == language)?.locale;
    }

    /// <summary>The language file's text, then each overlay's text; nothing without an asset loader.</summary>
    public IEnumerable<string> GetLanguageAssetSources(string assetPath)
    {
        if (!AssetLoader.exists) yield break;
        var loader = AssetLoader.instance!;

        var text = loader.LoadAsset<TextAsset>(assetPath);
        if (text is not null) yield return text.text;

        foreach (var overlayID in loader.GetOverlayIDs(assetPath))
        {
            var overlay = loader.LoadAsset<TextAsset>(overlayID);
            if (overlay is null)
            {
                Log.Error("[LocalizationSystem] Unable to load asset \"" + overlayID + "\"");
                continue;
            }
            yield return overlay.text;
        }
    }
}
