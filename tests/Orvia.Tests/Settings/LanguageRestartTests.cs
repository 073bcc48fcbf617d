using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Settings;

/// <summary>The language picked in the settings is the language of the next start of the game on the device.</summary>
public sealed class LanguageRestartTests
{
    [Fact]
    public void French_picked_in_the_settings_is_the_language_of_the_next_start()
    {
        string folder;
        using (var first = new GameStart(systems => systems.GetComponent<Vantor.Storyboard.StoryboardSystem>()!.Enabled = false))
        {
            Assert.True(first.RunUntilLoaded());
            SettingsPopupTemplates.Register(first.Host.Runtime.Templates);
            var picker = UISystem.instance!.Spawn(UIConstants.popup_language_select)!;
            Assert.True(first.RunUntil(() => picker.state == UIEntityState.visible, 120), "the language picker did not open");
            var french = picker.entity!.SceneObject.GetComponentsInChildren<LanguageSelectButton>().SingleOrDefault(b => b.locale == "fr-FR");
            Assert.True(french is not null, "the picker offers no French");
            french!.Click();
            first.Host.RunFrames(3);
            first.Data.keep = true;
            folder = first.Data.Path;
        }

        // Another language on the process's localizer, as a fresh process starts with none of the first run's.
        LocalizationSystem.localizer.LoadLanguage("en-US", []);
        using var next = new GameStart(dataFolder: folder);
        Assert.True(next.RunUntilLoaded());
        try
        {
            Assert.Equal("fr-FR", LocalizationSystem.localizer.currentLocale);
            Assert.Equal("Paramètres", LocalizationSystem.localizer["menu/settings"]);
            Assert.Equal(CharacterSet.latin, FontSystem.instance!.currentCharacterSet);
        }
        finally
        {
            // Later tests of this process read the one localizer.
            LocalizationSystem.instance!.LoadLanguage("en-US");
        }
    }
}
