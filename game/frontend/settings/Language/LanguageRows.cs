using Engine.Scenes;
using Engine.Text;
using Vantor;
using static Orvia.Frontend.PopupCardLayout;
using static Orvia.Frontend.SettingsRows;
using static Orvia.Frontend.WelcomeBackPalette;

namespace Orvia.Frontend;

/// <summary>
/// The language choice: the settings row shows the loaded language and opens the picker, whose buttons
/// (one per shipped language, each named in its own language) switch and reload the airport.
/// </summary>
public static class LanguageRows
{
    /// <summary>The languages the game offers, each with its name as its speakers write it.</summary>
    public static readonly IReadOnlyList<(string locale, string name)> Offered = [("en-US", "English"), ("fr-FR", "Français")];

    /// <summary>The offered languages whose text file ships: a language without one could not be loaded.</summary>
    public static IReadOnlyList<(string locale, string name)> Shipped =>
        [.. Offered.Where(l => Engine.Assets.Resources.Exists(string.Format(System.Globalization.CultureInfo.InvariantCulture, LocaleAssetPath, l.locale)))];

    private static string LocaleAssetPath => LocalizationSystem.exists ? LocalizationSystem.instance!.localeAssetPath : "StaticData/Languages/{0}";

    public const float PickerWidth = 440, PickerTop = 300;

    public static string NameOf(string? locale) => Offered.FirstOrDefault(l => l.locale == locale).name ?? locale ?? "";

    public static void Build(SceneObject section)
    {
        Row<SettingsEntry>(section, "Language", "settings_section/game/language", Fill, "A", out var row);
        Text("Current", row, ListWidth - 230, 0, 150, RowHeight, NameOf(LocalizationSystem.localizer.currentLocale), 19, RowMuted, alignment: TextHorizontalAlignment.Right);
        TapRow(row, () => GameUI.Spawn(UIConstants.popup_language_select));
    }

    public static SceneObject BuildPicker()
    {
        var root = Root(UIConstants.popup_language_select);
        var view = root.AddComponent<UIEntityView>();
        view.registerBackAction = true;
        ScreenLayout.TapOutsideCloses(root, view._Despawn);
        var shipped = Shipped;
        var height = 110 + shipped.Count * 84;
        var card = Card(root, PickerTop, PickerWidth, height, CardBottom, CardTop);
        Text("Title", card, 0, 16, PickerWidth, 56, Loc("settings_section/game/language"), 30, Engine.Mathematics.Color.White, bold: true);
        for (var i = 0; i < shipped.Count; i++)
        {
            var (locale, name) = shipped[i];
            var obj = At("Language " + locale, card, 30, 88 + i * 84, PickerWidth - 60, 70).With<Engine.UI.Image>(b => { b.Color = Engine.Mathematics.Color.White.WithAlpha(0.1f); b.CornerRadius = 22; });
            Text("Name", obj, 24, 0, PickerWidth - 160, 70, name, 24, Ink, bold: true, alignment: TextHorizontalAlignment.Left);
            var mark = Box("Selected", obj, PickerWidth - 60 - 62, 17, 36, 36, Fill, 18).SceneObject;
            Text("Tick", mark, 0, 0, 36, 36, "✓", 22, Engine.Mathematics.Color.White, bold: true);
            var choice = obj.AddComponent<LanguageSelectButton>();
            choice.locale = locale;
            choice.selectedRoot = mark;
            choice.button = obj.AddComponent<Engine.UI.Widgets.Button>();
            choice.button.TargetGraphic = obj.GetComponent<Engine.UI.Image>();
            choice.button.OnClick.AddListener(choice.Click);
        }
        root.SetActive(true);
        return root;
    }
}
