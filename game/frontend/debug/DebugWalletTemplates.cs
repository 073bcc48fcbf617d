/*
 * Builds widget trees in code for the developer menu's economy pages and hands each back as the
 * component that drives it. The caller supplies the panel or row; a builder adds its objects there
 * and stores the labels, toggle and input field it makes in the component's fields. The editor's
 * two button rows are filled from the static tables, and a button carries its operation and amount
 * in a CurrencyModalButton. Stacked lines come from one helper that sets a height only, so the
 * order of calls is the order on screen.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.Economy.Dynamic.RFM;
using static Orvia.Frontend.ScreenLayout;
using Palette = Orvia.Frontend.DebugMenuPalette;

namespace Orvia.Frontend;

/// <summary>The developer menu's economy pages: currency rows with their amounts, the currency editor and the spending profile.</summary>
public static class DebugWalletTemplates
{
    /// <summary>
    /// Scene object names rather than captions: ToggleName names the whole line, while the text
    /// beside its box is written separately.
    /// </summary>
    public const string AmountName = "Amount";
    public const string ValueName = "Value";
    public const string ToggleName = "Add To Wallet";
    public const string InputName = "Amount Input";

    /// <summary>The preset buttons of the editor: what they do and their amount.</summary>
    public static readonly (string label, CurrencyOperation operation, float amount)[] Presets =
    [
        ("+100", CurrencyOperation.addPreset, 100f),
        ("+10K", CurrencyOperation.addPreset, 10_000f),
        ("+1M", CurrencyOperation.addPreset, 1_000_000f),
        ("x2", CurrencyOperation.multiplyPreset, 2f),
        ("x10", CurrencyOperation.multiplyPreset, 10f),
    ];

    /// <summary>The buttons that use the typed amount.</summary>
    public static readonly (string label, CurrencyOperation operation)[] Operations =
    [
        ("Add", CurrencyOperation.add),
        ("Subtract", CurrencyOperation.subtract),
        ("Multiply", CurrencyOperation.multiply),
        ("Divide", CurrencyOperation.divide),
        ("Set", CurrencyOperation.set),
    ];

    /// <summary>The row's id on the left, its amount in gold on the right.</summary>
    public static CurrencyView CurrencyRow(CurrencyView row)
    {
        // The row must already have a child named Label, as nothing here creates one. It is cut to
        // the left 62% of the width and the amount starts at that same 62%, so the two columns
        // meet without overlapping.
        var name = row.SceneObject.FindChild("Label")!.RequireRectTransform();
        name.AnchorMax = new Vector2(0.62f, 1f);
        var amount = Stretch(AmountName, row.SceneObject, 12f, 12f);
        amount.RequireRectTransform().AnchorMin = new Vector2(0.62f, 0f);
        row.currencyAmountLabel = new AnyTextLabel(Text(amount, "", GameFonts.Title, 17f, Palette.Accent, TextHorizontalAlignment.Right));
        return row;
    }

    /// <summary>The editor: the amount, the mode toggle, a field for a typed amount and two rows of buttons.</summary>
    public static CurrencyModal CurrencyModal(SceneObject panel)
    {
        var modal = panel.AddComponent<CurrencyModal>();
        var value = Line(panel, ValueName, 56f);
        Panel(value, Palette.Header, 10f);
        modal.currencyValueLabel = new AnyTextLabel(Text(Stretch("Label", value, 14f, 14f), "", GameFonts.Title, 26f, Palette.Accent));

        var toggleLine = Line(panel, ToggleName, 40f);
        var box = Place("Box", toggleLine, 0f, 6f, 28f, 28f);
        var boxRect = box.RequireRectTransform();
        // Pins the box to the line's top left corner, replacing the anchoring Place gave it. At 6
        // down and 28 high it is centred in the 40 high line, and its right edge at 10 + 28 = 38
        // stays 12 short of the caption.
        boxRect.AnchorMin = boxRect.AnchorMax = new Vector2(0f, 1f);
        boxRect.Pivot = new Vector2(0f, 1f);
        boxRect.AnchoredPosition = new Vector2(10f, -6f);
        var boxPlate = Panel(box, Palette.Field, 6f);
        boxPlate.RaycastTarget = true;
        var check = Stretch("Check", box, 6f, 6f, 6f, 6f);
        var toggle = toggleLine.AddComponent<Toggle>();
        // The plate is the part that reacts to presses; the check mark is the part shown while the
        // toggle is on.
        toggle.TargetGraphic = boxPlate;
        toggle.Graphic = Panel(check, Palette.Accent, 3f);
        Text(Stretch("Caption", toggleLine, 50f, 8f), "Add to wallet (a gain or spend)", GameFonts.Body, 17f, Palette.Text, TextHorizontalAlignment.Left);
        // A clear image over the whole line catches presses, so the caption works the toggle as
        // well as the box does.
        var toggleHit = toggleLine.AddComponent<Image>();
        toggleHit.Color = Color.Clear;
        toggleHit.RaycastTarget = true;
        modal.addToWalletToggle = toggle;

        modal.inputField = DebugMenuTemplate.Field(Line(panel, InputName, 44f), "Type an amount", 20f);

        ButtonRow(panel, "Presets", Presets.Select(p => (p.label, p.operation, p.amount)));
        // These operations have no amount of their own, so 0 fills the tuple that ButtonRow
        // expects.
        ButtonRow(panel, "Operations", Operations.Select(o => (o.label, o.operation, 0f)));
        return modal;
    }

    /// <summary>Three lines of the spending profile on a card.</summary>
    public static RfmDebugPanel RfmPanel(SceneObject panel)
    {
        var rfm = panel.AddComponent<RfmDebugPanel>();
        Text(Line(panel, "Title", 34f), "Spending profile", GameFonts.Title, 19f, Palette.Subtle, TextHorizontalAlignment.Left);
        rfm.RecencyLabel = new AnyTextLabel(ProfileLine(panel, "Recency", "Recency: -"));
        rfm.FrequencyLabel = new AnyTextLabel(ProfileLine(panel, "Frequency", "Frequency: -"));
        rfm.MonetaryLabel = new AnyTextLabel(ProfileLine(panel, "Monetary", "Monetary: -"));
        return rfm;
    }

    /// <summary>
    /// Returns the label so the caller can hand it to the profile component; the dash text stands
    /// until something replaces it.
    /// </summary>
    private static Label ProfileLine(SceneObject panel, string name, string text)
    {
        var line = Line(panel, name, 44f);
        Panel(line, Palette.EvenRow, 6f);
        return Text(Stretch("Label", line, 14f, 14f), text, GameFonts.Body, 19f, Palette.Text, TextHorizontalAlignment.Left);
    }

    /// <summary>
    /// Sets a preferred height but no position, so the panel's own layout has to stack the lines.
    /// </summary>
    private static SceneObject Line(SceneObject panel, string name, float height) =>
        UIObject.Create(name, panel).With<LayoutElement>(e => e.PreferredHeight = height);

    private static void ButtonRow(SceneObject panel, string name, IEnumerable<(string label, CurrencyOperation operation, float amount)> buttons)
    {
        var row = Line(panel, name, 44f).With<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 6;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = true;
        });
        foreach (var (label, operation, amount) in buttons)
        {
            // Equal flexible widths share what the gaps leave: five buttons in a row 424 wide lose
            // 4 x 6 = 24 and get 80 each.
            var obj = UIObject.Create(label, row).With<LayoutElement>(e => e.FlexibleWidth = 1f);
            var plate = Panel(obj, Palette.Button, 8f);
            plate.RaycastTarget = true;
            var button = obj.AddComponent<Button>();
            button.TargetGraphic = plate;
            Text(Stretch("Label", obj, 2f, 2f), label, GameFonts.Title, 16f, Palette.Text);
            // No click listener is added here; the component receives the operation, the amount
            // and the button itself.
            var press = obj.AddComponent<CurrencyModalButton>();
            press.operation = operation;
            press.amount = amount;
            press.button = button;
        }
    }
}
