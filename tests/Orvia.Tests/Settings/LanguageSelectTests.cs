/*
 * The language picker is opened in a running game and a language button is clicked, after which
 * the localizer, the font system, the open popups and the airport switcher are checked. The
 * localizer is shared by the whole process, so the tests that choose French choose English again
 * at their end. Choose holds the common path: open the picker, wait until it is visible, click,
 * and run a few frames.
 */
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Settings;

/// <summary>The language picker: a choice loads the language, closes every settings popup and reloads the current airport.</summary>
public sealed class LanguageSelectTests : SettingsFixture
{
    [Fact]
    public void Choosing_a_language_closes_the_settings_and_reloads_the_current_airport_even_when_it_did_not_change()
    {
        OpenSettings(UIConstants.popup_game_settings);
        var picker = UISystem.instance!.Spawn(UIConstants.popup_language_select)!;
        Assert.True(game.Game.RunUntil(() => picker.state == UIEntityState.visible, 120));
        var heard = 0;
        Messenger.RegisterObserver(LanguageSelectButton.MESSAGE_LANGUAGE_SELECTED, ui, () => heard++);
        // The switch reason is static and may hold a value from earlier, so it is cleared to make
        // sure the later value comes from the click.
        AirportSwitcher.switchReason = SwitchReason.none;

        var english = picker.entity!.SceneObject.GetComponentsInChildren<LanguageSelectButton>().Single(b => b.locale == "en-US");
        english.Click();
        Run(3);

        Assert.Equal(1, heard);
        Assert.Equal("en-US", LocalizationSystem.localizer.currentLocale);
        // A popup already on its way out counts as closed, so only states before despawning are
        // looked for.
        Assert.DoesNotContain(UISystem.instance.entityControllers, c => c.initData.HasTag(LanguageSelectButton.SETTINGS_TAG) && c.state < UIEntityState.despawning);
        Assert.Equal(SwitchReason.changeLanguage, AirportSwitcher.switchReason);
        // No airport is named, which together with the switch reason means the current one is
        // loaded again.
        Assert.Null(AirportSwitcher.airportToLoad);
    }

    [Theory]
    [InlineData("settings_section/game/language", "Langue")]
    [InlineData("tab/shop", "Boutique")]
    [InlineData("1_regional/facility/checkin/rank_0", "Comptoirs d’enregistrement")]
    [InlineData("quit_game/title", "Quitter l’aéroport\u00A0?")]
    public void Choosing_French_in_the_picker_gives_French_texts_and_back_English_again(string key, string french)
    {
        var english = LocalizationSystem.localizer[key];
        // The English text has to differ from the French, or the later check would pass without
        // any change of language.
        Assert.NotEqual(french, english);

        Choose("fr-FR");
        Assert.Equal("fr-FR", LocalizationSystem.localizer.currentLocale);
        Assert.Equal(french, LocalizationSystem.localizer[key]);
        Assert.Equal(CharacterSet.latin, FontSystem.instance!.currentCharacterSet);

        Choose("en-US");
        Assert.Equal(english, LocalizationSystem.localizer[key]);
    }

    [Fact]
    public void A_French_text_fills_its_numbers_through_the_localizer()
    {
        Choose("fr-FR");
        // The replacers fill named places in the text: airportRank 7 gives "Rang 7", while hours 3
        // and minutes 25 give "Encore 3h 25min".
        var rank = new ShortNumberReplacer(LocalizationSystem.localizer) { { "airportRank", 7 } };
        var timer = new NumberReplacer { { "hours", 3 }, { "minutes", 25 } };

        Assert.Equal("Rang 7", LocalizationSystem.localizer.Localize("player_rank", rank));
        Assert.Equal("Encore 3h 25min", LocalizationSystem.localizer.Localize("goal_timer_hm", timer));
        Choose("en-US");
    }

    private void Choose(string locale)
    {
        var picker = UISystem.instance!.Spawn(UIConstants.popup_language_select)!;
        Assert.True(game.Game.RunUntil(() => picker.state == UIEntityState.visible, 120));
        // SingleOrDefault gives null for a missing language, so the assertion below can name it,
        // and it throws if two buttons share a locale.
        var button = picker.entity!.SceneObject.GetComponentsInChildren<LanguageSelectButton>().SingleOrDefault(b => b.locale == locale);
        Assert.True(button is not null, "the picker offers no button for " + locale);
        button!.Click();
        Run(3);
    }

    [Fact]
    public void The_picker_offers_only_languages_whose_text_ships()
    {
        Assert.Contains(LanguageRows.Shipped, l => l.locale == "en-US");
        // Each offered locale must have its own text resource, such as StaticData/Languages/en-US,
        // and the locale is the failure message.
        Assert.All(LanguageRows.Shipped, l => Assert.True(Engine.Assets.Resources.Exists("StaticData/Languages/" + l.locale), l.locale));
    }
}
