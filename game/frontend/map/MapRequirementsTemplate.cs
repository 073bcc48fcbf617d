using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds "popup_map_requirements": a white card under the title with one requirement strip per requirement,
/// the goal details' own row (a tick or a bar, a staff member's portrait with the way to them). The card
/// grows with its rows.
/// </summary>
public static class MapRequirementsTemplate
{
    private const float Width = 480f, TitleHeight = 48f;

    public static void Register(TemplateRegistry templates) =>
        templates.Register(UITemplatePath.Of(UIConstants.popup_map_requirements), Build);

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.popup_map_requirements, out MapRequirementsPopUp view);
        TapOutsideCloses(root, view.OnCloseAction);

        var card = Place("Card", root, 0f, 220f, Width, 0f);
        card.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        card.With<VerticalLayoutGroup>(g =>
        {
            g.Padding = new Padding(24f, 24f, 18f, 24f);
            g.Spacing = 8;
            g.ChildForceExpandHeight = false;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        // The shadow and the white face sit behind the title and the rows, outside their layout.
        var shadow = Stretch("Shadow", card, 0f, 0f, -6f, 0f);
        shadow.AddComponent<LayoutElement>().IgnoreLayout = true;
        Panel(shadow, P.CardShadow, 26f);
        var face = Stretch("Face", card);
        face.AddComponent<LayoutElement>().IgnoreLayout = true;
        Panel(face, P.Card with { A = 1f }, 26f).RaycastTarget = true;

        var title = UIObject.Create("Title", card);
        title.AddComponent<LayoutElement>().PreferredHeight = TitleHeight;
        Text(title, OwnedFacilityView.Localize("map_requirements_title"), GameFonts.Title, 28f, P.PlateText);

        view.requerimentsContainer = card;
        view.requirementEntry = GoalDetailsTemplate.RequirementRow;
        return root;
    }
}
