using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>Builds "overlay_requirements_block": a white rounded box that grows with its rows; a tap anywhere closes it.</summary>
public static class RequirementsBlockTooltipTemplate
{
    private const float Width = 450f;

    public static void Register(TemplateRegistry templates) =>
        templates.Register(UITemplatePath.Of(UIConstants.overlay_requirements_block), Build);

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.overlay_requirements_block, out RequirementsBlockTooltip view);
        TapOutsideCloses(root, view.Close);

        // Pivoted on its top edge: the box hangs just below the point it is lined up with.
        var box = UIObject.Create("Tooltip", root);
        var rect = box.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(Width, 0f);
        box.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        box.With<VerticalLayoutGroup>(g =>
        {
            g.Padding = new Padding(14f);
            g.Spacing = 6;
            g.ChildForceExpandHeight = false;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        // A soft shadow and the white face behind the rows, outside their layout.
        var shadow = Stretch("Shadow", box, -3f, -3f, 2f, -8f);
        shadow.AddComponent<LayoutElement>().IgnoreLayout = true;
        Panel(shadow, P.CardShadow, 22f);
        var face = Stretch("Face", box);
        face.AddComponent<LayoutElement>().IgnoreLayout = true;
        Panel(face, P.Popup, 20f).RaycastTarget = true;
        view.tooltipContainer = rect;
        view.requirementContainer = rect;
        view.requirementEntry = GoalDetailsTemplate.RequirementRow;
        return root;
    }
}
