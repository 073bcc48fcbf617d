using Engine.Scenes;
using static Orvia.Frontend.SettingsRows;
using static Orvia.Frontend.WelcomeBackPalette;

namespace Orvia.Frontend;

/// <summary>
/// The row that opens the optional-assets panel. The panel is not in this build yet, so the options popup
/// leaves the row (and its section) out; both are shown once the panel's opener exists (<see cref="Opener"/>).
/// </summary>
public static class OptionalAssetsRow
{
    /// <summary>What the row's button does; none while the game has no optional-assets panel.</summary>
    public static Action? Opener => null;

    public static void Build(SceneObject section)
    {
        Row<SettingsEntry>(section, "Optional Assets", "settings_section/options/optional_assets", Diamond, "↓", out var row);
        TapRow(row, () => Opener?.Invoke());
        row.SetActive(Opener is not null);
    }
}
