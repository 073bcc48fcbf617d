/*
 * Builds the card grid once in the constructor and keeps the value labels, so that Tick can
 * rewrite one label's text per call without searching the scene. Clicks on the cards' buttons add
 * up in one shared counter.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;

namespace Orvia.Benchmarks.WindowFrame;

/// <summary>
/// A full screen of 500 visible widgets: 100 cards in a 4 × 25 grid, each a rounded panel holding an
/// icon, a name label, a value label and a button with its caption. One value ticks every frame, as
/// an income counter would, so each frame has a small layout change.
/// </summary>
internal sealed class CardWall
{
    public const int Columns = 4;
    public const int Rows = 25;
    /// <summary>
    /// Counted by hand: panel, icon, name, value and button. The caption is left out, so a change
    /// to AddCard's widgets needs this number checked.
    /// </summary>
    public const int WidgetsPerCard = 5;

    private readonly Label[] values = new Label[Columns * Rows];
    private long ticks;

    public CardWall()
    {
        var canvas = UIObject.Create("Canvas").With<Canvas>().With<CanvasScaler>();
        var background = UIObject.Create("Background", canvas).With<Image>(i => i.Color = new Color(0.08f, 0.09f, 0.12f));
        background.RequireRectTransform().Stretch();
        var grid = UIObject.Create("Cards", canvas).With<GridLayoutGroup>(g =>
        {
            g.Padding = new Padding(6);
            // With padding and gaps the grid takes 4 × 129 + 3 × 3 + 12 = 537 units across and 25
            // × 34 + 24 × 4 + 12 = 958 down.
            g.CellSize = new Vector2(129, 34);
            g.Spacing = new Vector2(3, 4);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = Columns;
        });
        grid.RequireRectTransform().Stretch();
        for (var i = 0; i < values.Length; i++) values[i] = AddCard(grid, i);
    }

    public int CardCount => values.Length;

    public int WidgetCount => values.Length * WidgetsPerCard;

    public int Clicks { get; private set; }

    /// <summary>Advances one card's counter (a different card each frame).</summary>
    public void Tick()
    {
        ticks++;
        // The first tick writes "37" to card 1; card 0 waits for tick 100. The remainder keeps the
        // number below 10,000: tick 271 gives 10,027, shown as "27".
        values[ticks % values.Length].Text = $"{ticks * 37 % 10_000}";
    }

    private Label AddCard(SceneObject grid, int index)
    {
        // Dividing by a float keeps the fraction: card 3 gets 0.25, and card 12 starts again at 0.
        var hue = index % 12 / 12f;
        var card = UIObject.Create($"Card{index}", grid)
            .With<Image>(i => { i.Color = new Color(0.15f, 0.17f, 0.24f); i.CornerRadius = 6; })
            .With<HorizontalLayoutGroup>(g =>
            {
                // The row fills the 129-unit cell exactly: 8 of padding, 26 + 38 + 24 + 24 of
                // preferred widths and three gaps of 3.
                g.Padding = new Padding(4);
                g.Spacing = 3;
                g.ChildForceExpandWidth = false;
                g.ChildAlignment = ChildAlignment.MiddleLeft;
            });
        UIObject.Create("Icon", card)
            .With<Image>(i => { i.Color = ColorUtility.HsvToRgb(hue, 0.6f, 0.95f); i.CornerRadius = 13; })
            .With<LayoutElement>(e => e.PreferredWidth = 26);
        UIObject.Create("Name", card)
            .With<Label>(l => { l.Text = $"Gate <b>{index + 1}</b>"; l.FontSize = 11; l.VerticalAlignment = TextVerticalAlignment.Middle; l.RaycastTarget = false; })
            .With<LayoutElement>(e => e.PreferredWidth = 38);
        var value = UIObject.Create("Value", card)
            .With<Label>(l => { l.Text = "0"; l.FontSize = 11; l.Color = new Color(0.98f, 0.75f, 0.2f); l.VerticalAlignment = TextVerticalAlignment.Middle; l.RaycastTarget = false; })
            .With<LayoutElement>(e => e.PreferredWidth = 24);
        var button = UIObject.Create("Collect", card)
            .With<Image>(i => { i.Color = new Color(0.23f, 0.51f, 0.96f); i.CornerRadius = 5; })
            .With<Button>()
            .With<LayoutElement>(e => e.PreferredWidth = 24);
        button.GetComponent<Button>()!.OnClick.AddListener(() => Clicks++);
        // The caption is stretched over its button, so it is no raycast target; otherwise it could
        // take the button's hits.
        var caption = UIObject.Create("Caption", button)
            .With<Label>(l => { l.Text = "+"; l.FontSize = 14; l.HorizontalAlignment = TextHorizontalAlignment.Center; l.VerticalAlignment = TextVerticalAlignment.Middle; l.RaycastTarget = false; });
        caption.RequireRectTransform().Stretch();
        return value.GetComponent<Label>()!;
    }
}
