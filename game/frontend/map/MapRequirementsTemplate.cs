using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>Builds "popup_map_requirements": a white card with one strip per requirement, a green tick or a grey dot before it.</summary>
public static class MapRequirementsTemplate
{
    private const float Width = 480f, RowHeight = 54f, Top = 96f;
    private const int MaxRows = 6;

    public static void Register(TemplateRegistry templates) =>
        templates.Register(UITemplatePath.Of(UIConstants.popup_map_requirements), Build);

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.popup_map_requirements, out MapRequirementsPopUp view);
        TapOutsideCloses(root, view.OnCloseAction);

        var height = Top + (RowHeight * MaxRows) + 20f;
        var card = Place("Card Holder", root, 0f, 220f, Width, height);
        Panel(Stretch("Shadow", card, 0f, 0f, -6f, 0f), P.CardShadow, 26f);
        Panel(Stretch("Card", card), P.Card with { A = 1f }, 26f).RaycastTarget = true;
        Text(Place("Title", card, 0f, 24f, Width - 40f, 40f), OwnedFacilityView.Localize("map_requirements_title"), GameFonts.Title, 28f, P.PlateText);
        view.requerimentsContainer = Stretch("Rows", card);
        view.requirementEntry = Row;
        return root;
    }

    private static void Row(SceneObject parent, GoalViewInfo info, int index)
    {
        if (index >= MaxRows) return;
        var row = Place($"Requirement {index + 1}", parent, 0f, Top + (index * RowHeight), Width - 40f, RowHeight - 8f);
        Panel(row, Color.FromBytes(236, 242, 250), 14f);
        var met = info.numberCondition.isSatisfied;
        var mark = Place("Mark", row, -(Width / 2f) + 50f, 8f, 30f, 30f);
        Panel(mark, met ? P.Cash : P.Disabled, 15f);
        Text(Stretch("Glyph", mark), met ? "✓" : "•", GameFonts.Title, 18f, Color.White);
        Text(Place("Label", row, 20f, 0f, Width - 120f, RowHeight - 8f), info.label ?? string.Empty, GameFonts.Body, 18f, met ? P.CardText : P.CardSubtle, Engine.Text.TextHorizontalAlignment.Left);
    }
}
