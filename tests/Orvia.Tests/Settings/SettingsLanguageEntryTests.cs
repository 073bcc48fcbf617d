/*
 * Builds bare language rows by hand and checks them against the localizer, the stored device
 * setting and the open settings popup. Entry makes a row with its mark, SelectLanguage acts as the
 * tap, and frames run before each check so the rows can catch up. The tests begin with en-US
 * loaded, which the first assertions on the marks confirm.
 */
using Engine.Device;
using Engine.Scenes;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Settings;

/// <summary>
/// The settings row that only switches the loaded language: its mark follows the loaded language on every row,
/// the choice is stored, and nothing else happens (the settings stay open, the airport is not reloaded).
/// </summary>
public sealed class SettingsLanguageEntryTests : SettingsFixture
{
    private static (SettingsLanguageEntry Row, SceneObject Mark) Entry(string locale)
    {
        var row = new SceneObject("Language " + locale);
        var mark = new SceneObject("Active", row);
        var entry = row.AddComponent<SettingsLanguageEntry>();
        (entry.locale, entry.activeLanguageRoot) = (locale, mark);
        // Locale and mark are assigned before any frame runs; callers then run two frames before
        // they read the mark.
        return (entry, mark);
    }

    [Fact]
    public void Selecting_a_row_loads_its_language_stores_it_and_moves_the_mark_on_every_row_without_closing_the_settings()
    {
        OpenSettings(UIConstants.popup_game_settings);
        var (english, englishMark) = Entry("en-US");
        var (french, frenchMark) = Entry("fr-FR");
        Run(2);
        Assert.True(englishMark.ActiveSelf);
        Assert.False(frenchMark.ActiveSelf);
        // The switch reason is static, so it is reset here to keep an earlier value from deciding
        // the last check on it.
        AirportSwitcher.switchReason = SwitchReason.none;

        french.SelectLanguage();
        Run(2);

        Assert.Equal("fr-FR", LocalizationSystem.localizer.currentLocale);
        Assert.Equal("fr-FR", DeviceSettings.Shared.GetString(LocalizationSystem.USER_SELECTED_LOCALE_KEY));
        Assert.False(englishMark.ActiveSelf);
        Assert.True(frenchMark.ActiveSelf);
        // Open means a state ordered before despawning, so this comparison depends on the order of
        // the UIEntityState values.
        Assert.Contains(UISystem.instance!.entityControllers, c => c.initData.HasTag(LanguageSelectButton.SETTINGS_TAG) && c.state < UIEntityState.despawning);
        Assert.Equal(SwitchReason.none, AirportSwitcher.switchReason);

        english.SelectLanguage();
        Run(2);
        Assert.True(englishMark.ActiveSelf);
        Assert.False(frenchMark.ActiveSelf);
    }

    [Fact]
    public void Selecting_the_loaded_language_loads_nothing_again()
    {
        var (english, _) = Entry("en-US");
        Run(2);
        var loads = 0;
        // Observing starts after the setup frames, so only a load caused by the selection below is
        // counted.
        Messenger.RegisterObserver(Localizer.MESSAGE_LANGUAGE_LOADED, ui, () => loads++);

        english.SelectLanguage();
        Run(2);

        Assert.Equal(0, loads);
    }
}
