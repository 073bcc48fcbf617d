/*
 * Gives a small widget a tooltip that shows while it is held. Attach adds a TooltipSpawner to the
 * anchor, has Build make the bubble as an inactive child of that same anchor, and passes on the
 * container's RectTransform. The label starts empty and the spawner is told not to localize, so
 * the text given to it has to be ready for display.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;
using Color = Engine.Mathematics.Color;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>A pressed-and-held tooltip for small widgets: a light bubble with a pointer above the widget, its text set by code.</summary>
public static class TooltipTemplate
{
    public static TooltipSpawner Attach(SceneObject anchor, SceneObject container)
    {
        var spawner = anchor.AddComponent<TooltipSpawner>();
        spawner.tooltip = Build(anchor);
        spawner._tooltipContainer = container.RequireRectTransform();
        spawner.tooltipHandle = TooltipHandleType.Hold;
        spawner.anchorPosition = PivotPosition.middleTop;
        spawner.toolTipOffset = new Vector2(0, 10);
        spawner.pointerEnabled = true;
        spawner.applyLocalizationToTheText = false;
        spawner.attachToMainCanvas = true;
        return spawner;
    }

    private static Tooltip Build(SceneObject parent)
    {
        var root = UIObject.Create("Tooltip", parent);
        root.RequireRectTransform().SizeDelta = new Vector2(260, 76);
        // Switched off before its parts are added, so the bubble does not show on the widget while
        // it is only a template.
        root.SetActive(false);
        var arrow = UIObject.Create("Arrow", root);
        Panel(arrow, Color.FromBytes(248, 250, 255), 3f);
        var arrowRect = arrow.RequireRectTransform();
        // Both anchors at (0.5, 0) pin the arrow to the middle of the bubble's bottom edge, the
        // side facing the widget below.
        arrowRect.AnchorMin = arrowRect.AnchorMax = new Vector2(0.5f, 0f);
        arrowRect.SizeDelta = new Vector2(16, 10);
        var body = Stretch("Body", root);
        Panel(body, Color.FromBytes(248, 250, 255), 12f);
        var label = Text(Stretch("Text", body, 12f, 12f, 6f, 6f), "", GameFonts.Body, 15f, P.CardText);
        // The bubble keeps its 260 by 76 size whatever the text, so longer text has to wrap.
        label.WordWrap = true;
        var tooltip = root.AddComponent<Tooltip>();
        tooltip.pointerObject = arrow;
        tooltip.tooltipLabel = new AnyTextLabel(label);
        tooltip.tooltipData = new TooltipData { pointerRotationLeft = 0f };
        return tooltip;
    }
}
