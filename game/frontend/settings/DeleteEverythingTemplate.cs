/*
 * Builds the scene tree of the delete-everything popup in code and leaves its behaviour to
 * DeleteEverythingPopup. Build lays out one card from top to bottom and connects it both ways: the
 * widgets' events call methods of the view, and the view receives references to the input field
 * and the confirm button. The finished root is activated and returned.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using static Orvia.Frontend.PopupCardLayout;
using static Orvia.Frontend.SettingsRows;
using static Orvia.Frontend.WelcomeBackPalette;

namespace Orvia.Frontend;

/// <summary>The delete-everything prompt: a warning, the keyword to type, the field, and a red button that wakes once it matches.</summary>
public static class DeleteEverythingTemplate
{
    public const float Width = 460, Height = 470, Top = 230;

    public static SceneObject Build()
    {
        var root = Root(UIConstants.popup_delete_everything);
        var view = root.AddComponent<DeleteEverythingPopup>();
        view.registerBackAction = true;
        var card = Card(root, Top, Width, Height, CardBottom, CardTop);
        Text("Title", card, 0, 16, Width, 56, Loc("settings_section/delete/title"), 30, Color.White, bold: true);
        var close = PillButton("Close", card, Width - 66, 18, 48, 48, Color.White.WithAlpha(0.14f), "×", 30, out _);
        close.OnClick.AddListener(view._Despawn);
        Text("Warning", card, 30, 80, Width - 60, 110, Loc("settings_section/delete/warning"), 20, Muted);
        Text("Instruction", card, 30, 192, Width - 60, 40, Loc("settings_section/delete/instruction"), 19, Ink, bold: true);

        var fieldObject = At("Keyword Field", card, 40, 240, Width - 80, 60);
        var plate = fieldObject.AddComponent<Image>();
        plate.Color = Color.White;
        plate.CornerRadius = 18;
        var field = fieldObject.AddComponent<InputField>();
        field.TargetGraphic = plate;
        field.CharacterLimit = 32;
        // The field is Width - 80 = 380 wide, so a text width of Width - 116 = 344 leaves 18 free
        // on either side. The placeholder uses the same box, so typed text starts exactly where
        // the hint did.
        field.TextComponent = Text("Text", fieldObject, 18, 0, Width - 116, 60, "", 24, RowInk, bold: true, alignment: TextHorizontalAlignment.Left);
        field.Placeholder = Text("Placeholder", fieldObject, 18, 0, Width - 116, 60, Loc("settings_section/delete/keyword"), 24, RowMuted.WithAlpha(0.5f), alignment: TextHorizontalAlignment.Left);
        field.OnValueChanged.AddListener(view.OnInputFieldValueChanged);
        view.inputField = field;

        var confirm = PillButton("Confirm", card, (Width - 280) / 2, Height - 120, 280, 72, Danger, Loc("settings_section/delete/confirm"), 26, out _);
        confirm.OnClick.AddListener(view.Confirm);
        view.confirmButton = confirm;
        // Activation comes last so that whatever runs on it finds inputField and confirmButton
        // already assigned.
        root.SetActive(true);
        return root;
    }
}
