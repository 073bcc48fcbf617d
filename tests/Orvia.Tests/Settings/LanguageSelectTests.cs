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
        AirportSwitcher.switchReason = SwitchReason.none;

        var english = picker.entity!.SceneObject.GetComponentsInChildren<LanguageSelectButton>().Single(b => b.locale == "en-US");
        english.Click();
        Run(3);

        Assert.Equal(1, heard);
        Assert.Equal("en-US", LocalizationSystem.localizer.currentLocale);
        Assert.DoesNotContain(UISystem.instance.entityControllers, c => c.initData.HasTag(LanguageSelectButton.SETTINGS_TAG) && c.state < UIEntityState.despawning);
        Assert.Equal(SwitchReason.changeLanguage, AirportSwitcher.switchReason);
        Assert.Null(AirportSwitcher.airportToLoad);
    }

    [Fact]
    public void The_picker_offers_only_languages_whose_text_ships()
    {
        Assert.Contains(LanguageRows.Shipped, l => l.locale == "en-US");
        Assert.All(LanguageRows.Shipped, l => Assert.True(Engine.Assets.Resources.Exists("StaticData/Languages/" + l.locale), l.locale));
    }
}
