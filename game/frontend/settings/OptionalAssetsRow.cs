/*
 * Adds a settings row whose tap calls OptionalAssetsPopup.Open and ignores the controller it
 * returns, so a null result needs no handling here.
 */
using Engine.Scenes;
using static Orvia.Frontend.SettingsRows;
using static Orvia.Frontend.WelcomeBackPalette;

namespace Orvia.Frontend;

/// <summary>The options popup's row that opens the optional-assets panel.</summary>
public static class OptionalAssetsRow
{
    public static void Build(SceneObject section)
    {
        Row<SettingsEntry>(section, "Optional Assets", "settings_section/options/optional_assets", Diamond, "↓", out var row);
        TapRow(row, () => OptionalAssetsPopup.Open());
    }
}
