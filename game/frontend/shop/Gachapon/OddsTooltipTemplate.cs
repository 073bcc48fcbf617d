/*
 * Builds the odds tooltip as an inactive object, with its hidden grid and line templates, and
 * wires them to the popup. Build makes the bubble and calls Grid, which in turn calls Entry, so
 * one line template sits inside one grid template inside the root. At run time OddsTooltipPopup
 * copies the grid, and GridForOdds copies the line. The factor s scales sizes, spacing and fonts
 * together, so a new measure needs it too.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The odds tooltip of a pack tile: a light bubble with a pointer under it, growing with its grids, each a
/// purple title over its lines.
/// </summary>
public static class OddsTooltipTemplate
{
    public const float Width = 250f;
    private static readonly Color Face = Color.FromBytes(250, 248, 255);
    private static readonly Color Ink = Hex("#2A1A78");
    private static readonly Color Title = Hex("#7048E8");

    public static OddsTooltipPopup Build(SceneObject parent, float s = 1f)
    {
        var root = UIObject.Create("Odds Tooltip", parent);
        var rect = root.RequireRectTransform();
        rect.SizeDelta = new Vector2(Width * s, 60f * s);
        root.SetActive(false);
        // Takes the height from the laid-out content, so the 60 units set above are only a
        // starting value; the width stays fixed.
        root.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        root.With<VerticalLayoutGroup>(g =>
        {
            g.Padding = new Padding(14f * s, 14f * s, 10f * s, 12f * s);
            g.Spacing = 8f * s;
            g.ChildForceExpandHeight = false;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        var arrow = UIObject.Create("Arrow", root);
        // Arrow, shadow and face are children of the root like the grids, and without this flag
        // the layout group would stack them as rows and add them to the height.
        arrow.AddComponent<LayoutElement>().IgnoreLayout = true;
        Panel(arrow, Face, 3f * s);
        var arrowRect = arrow.RequireRectTransform();
        arrowRect.AnchorMin = arrowRect.AnchorMax = new Vector2(0.5f, 0f);
        arrowRect.SizeDelta = new Vector2(18f * s, 12f * s);
        var shadow = Stretch("Shadow", root, -2f, -2f, 2f * s, -6f * s);
        shadow.AddComponent<LayoutElement>().IgnoreLayout = true;
        Panel(shadow, Color.FromBytes(10, 6, 40, 90), 16f * s);
        var face = Stretch("Face", root);
        face.AddComponent<LayoutElement>().IgnoreLayout = true;
        Panel(face, Face, 14f * s);

        var tooltip = root.AddComponent<OddsTooltipPopup>();
        tooltip.pointerObject = arrow;
        tooltip.tooltipData = new TooltipData { pointerRotationLeft = 0f };
        // Copied grids go straight under the root, where its layout group stacks them and the
        // bubble grows with them.
        tooltip.parent = root;
        tooltip.gridTemplate = Grid(root, s);
        return tooltip;
    }

    private static GridForOdds Grid(SceneObject parent, float s)
    {
        var grid = UIObject.Create("Grid", parent);
        grid.With<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 2f * s;
            g.ChildForceExpandHeight = false;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        grid.SetActive(false);
        var view = grid.AddComponent<GridForOdds>();
        var title = Text(UIObject.Create("Title", grid), "", GameFonts.Title, 15f * s, Title, TextHorizontalAlignment.Left);
        title.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 20f * s;
        view.titleLabel = title;
        view.parent = grid;
        // Line copies are added beside this template within the grid, so the grid's own layout
        // group stacks them under the title.
        view.oddEntries = Entry(grid, s);
        return view;
    }

    private static OddsOrRangedEntry Entry(SceneObject parent, float s)
    {
        var row = UIObject.Create("Entry", parent);
        row.SetActive(false);
        row.AddComponent<LayoutElement>().PreferredHeight = 20f * s;
        var entry = row.AddComponent<OddsOrRangedEntry>();
        // The row is the bubble less its side padding, 250 - 14 - 14 = 222 units, so at scale 1
        // the dot sits at -111 + 4 = -107 from the middle. Changing the root's padding means
        // changing the 28 here.
        Panel(Place("Dot", row, -(Width - 28f) * s / 2f + 4f * s, 7f * s, 6f * s, 6f * s), Title, 3f * s);
        // The inset of 14 units keeps the text clear of the dot.
        entry.label = Text(Stretch("Text", row, 14f * s, 0f), "", GameFonts.Body, 14f * s, Ink, TextHorizontalAlignment.Left);
        // Long lines shrink from 14 down to 8 units, since the row height is fixed at 20.
        entry.label.AutoSize = true;
        entry.label.MinFontSize = 8f * s;
        entry.label.MaxFontSize = 14f * s;
        return entry;
    }
}
