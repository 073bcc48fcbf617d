/*
 * Builds three developer overlays in code and registers a builder for each under its template
 * path. A builder creates an inactive root, adds the view component, fills in the widgets and view
 * fields, and activates the root last, so the view does not start half wired. The time debugger is
 * laid out by a running offset from the card's top, which makes the order of its statements part
 * of the layout. The views do the work afterwards: they write the label texts, clone the reward
 * entry and handle the presses wired up here.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.ScreenLayout;
using Palette = Orvia.Frontend.DebugMenuPalette;

namespace Orvia.Frontend;

/// <summary>
/// The developer overlays: the time debugger as a card at the top of the screen that leaves the game beneath it
/// playable, the pop-in reward chooser as a centred list, and every character of the texts on a full page.
/// </summary>
public static class DebugOverlayTemplates
{
    public const string CardName = "Card";
    public const string CloseName = "Close";
    public const string InputName = "Seconds";
    /// <summary>
    /// This name and the next two are also the captions on their buttons, because the Button helper
    /// uses one string for both; rewording one renames its object.
    /// </summary>
    public const string VaultName = "To Vault";
    public const string CashName = "Cash";
    public const string CustomersName = "Customers";
    public const string EntriesName = "Entries";

    private const float CardWidth = 380f;
    private const float LineHeight = 20f;

    /// <summary>The estimate lines: a full simulation over a minute, an hour and eight hours, and a day from the rates.</summary>
    public static CashEstimateEntry[] DefaultEstimates() =>
    [
        new("1 min: ", 60, false),
        new("1 hour: ", 3600, false),
        new("8 hours: ", 28800, false),
        new("1 day (rates): ", 86400, true),
    ];

    /// <summary>The custom jump buttons: the typed number counted in seconds, minutes or hours.</summary>
    public static readonly (string label, float multiplier)[] Jumps = [("+ sec", 1f), ("+ min", 60f), ("+ hours", 3600f)];

    /// <summary>
    /// Plain text only: the jumps themselves come from TimeDebuggerOverlay.secondsToAdvancePerKey,
    /// so a changed key must be changed in both places. F3 shows "+PIR" because its 300 seconds
    /// equal PIR_JUMP_SECONDS.
    /// </summary>
    public const string KeyLegend = "F1 1m  F2 3m  F3 5m+PIR  F4 15m  F5 30m  F6 1h  F7 3h  F8 vault";

    /// <summary>
    /// Hands over the build methods without calling them, so no overlay is created here. The id
    /// that gives the path also names the root.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(UITemplatePath.Of(UIConstants.overlay_time_debugger), BuildTimeDebugger);
        templates.Register(UITemplatePath.Of(UIConstants.overlay_pir_debugger), BuildPIRDebugger);
        templates.Register(UITemplatePath.Of(UIConstants.overlay_every_character), BuildEveryCharacter);
    }

    private static SceneObject BuildTimeDebugger()
    {
        var root = UIObject.Create(UIConstants.overlay_time_debugger);
        root.SetActive(false);
        root.RequireRectTransform().Stretch();
        var view = root.AddComponent<TimeDebuggerOverlay>();
        // A new set for each build, since the entries hold the labels of this one card.
        var estimates = DefaultEstimates();
        // Seven time lines, the estimates' title, the estimates and the key legend: 7 + 1 + 4 + 1
        // = 13. The height is then 44 + 260 + 8 + 40 + 8 + 36 + 14 = 410, and must be kept in step
        // with the offsets below.
        var textLines = 7 + 1 + estimates.Length + 1;
        var height = 44f + textLines * LineHeight + 8f + 40f + 8f + 36f + 14f;
        var card = Place(CardName, root, 0f, 70f, CardWidth, height);
        Panel(card, Palette.Backdrop, 14f).RaycastTarget = true;

        var top = 10f;
        Text(DebugMenuTemplate.TopStrip("Title", card, top, 26f, 14f, 50f), "Time debugger", GameFonts.Title, 20f, Palette.Accent, TextHorizontalAlignment.Left);
        // Place counts x from the card's middle: 190 - 24 = 166, so the 32 wide button ends 8
        // short of the right edge. The title's right inset of 50 keeps it clear.
        var close = Place(CloseName, card, CardWidth / 2f - 24f, 8f, 32f, 32f);
        Panel(close, Palette.Button, 16f).RaycastTarget = true;
        close.AddComponent<Button>().OnClick.AddListener(view._Despawn);
        Text(Stretch("Label", close), "X", GameFonts.Title, 16f, Palette.Text);
        top = 44f;

        // Adds a line at the current offset and moves the offset down, so lines appear in the
        // order of the calls. Rich text is needed because the overlay writes bold and colour tags
        // into these labels.
        AnyTextLabel Line(string name)
        {
            var label = Text(DebugMenuTemplate.TopStrip(name, card, top, LineHeight, 16f, 12f), "", GameFonts.Body, 14f, Palette.Text, TextHorizontalAlignment.Left);
            label.RichText = true;
            top += LineHeight;
            return new AnyTextLabel(label);
        }

        view.sessionTimeLabel = Line("Session Time");
        view.playTimeLabel = Line("Play Time");
        view.playTimeTodayLabel = Line("Play Time Today");
        view.installTimeLabel = Line("Install Time");
        view.nowLabel = Line("Now");
        view.timeWarpTimeLabel = Line("Time Warp Time");
        view.cappedProduceTimeLabel = Line("Capped Produce Time");
        // The 4 added here is taken off again twice, for the title's position and for the step
        // after it, so the title fills exactly one line: it sits at 184 and the first estimate at
        // 204.
        top += 4f;
        Text(DebugMenuTemplate.TopStrip("Estimates Title", card, top - 4f, LineHeight, 16f, 12f), "Production estimates", GameFonts.Title, 14f, Palette.Subtle, TextHorizontalAlignment.Left);
        top += LineHeight - 4f;
        // Trimming turns "1 min: " into the object name "Estimate 1 min". The label goes into the
        // entry itself, which UpdateEstimates later writes to.
        foreach (var entry in estimates) entry.label = Line("Estimate " + entry.prefix.Trim(' ', ':'));
        view.cashEstimateEntries = estimates;
        Text(DebugMenuTemplate.TopStrip("Keys", card, top, LineHeight, 16f, 12f), KeyLegend, GameFonts.Body, 12f, Palette.Subtle, TextHorizontalAlignment.Left);
        top += LineHeight + 8f;

        // The custom jump: a field for a number, then buttons that count it in seconds, minutes or hours.
        var field = DebugMenuTemplate.Field(DebugMenuTemplate.TopStrip(InputName, card, top, 40f, 14f, CardWidth - 14f - 110f), "Seconds", 17f);
        view.inputField = field;
        // The field is 110 wide from 14, so the buttons start at 130. They share 380 - 130 - 14 -
        // 12 = 224, about 74.7 each; the 2 counts the gaps between three buttons and has to follow
        // the length of Jumps.
        var left = 14f + 110f + 6f;
        var buttonWidth = (CardWidth - left - 14f - 2 * 6f) / Jumps.Length;
        foreach (var (label, multiplier) in Jumps)
        {
            var button = Button(card, label, top, left, buttonWidth, 40f);
            // Each pass has its own multiplier, so each button keeps its factor: 5 typed and "+
            // min" pressed jumps 5 x 60 = 300 seconds.
            button.OnClick.AddListener(() => view.CustomAdvanceTime(multiplier));
            left += buttonWidth + 6f;
        }
        top += 48f;

        // Three equal buttons between margins of 14 with two gaps of 6: 340 / 3, about 113.3 each,
        // so the last one ends at 366.
        var third = (CardWidth - 28f - 12f) / 3f;
        Button(card, CashName, top, 14f, third, 36f).OnClick.AddListener(() => view.ChangeReportingCurrency((int)ReportingCurrency.cash));
        Button(card, CustomersName, top, 14f + third + 6f, third, 36f).OnClick.AddListener(() => view.ChangeReportingCurrency((int)ReportingCurrency.customers));
        Button(card, VaultName, top, 14f + 2 * (third + 6f), third, 36f).OnClick.AddListener(view.AdvanceTimeToVault);
        root.SetActive(true);
        return root;
    }

    private static SceneObject BuildPIRDebugger()
    {
        var root = UIObject.Create(UIConstants.overlay_pir_debugger);
        root.SetActive(false);
        root.RequireRectTransform().Stretch();
        var view = root.AddComponent<PIRDebugOverlay>();
        var shade = Stretch("Shade", root);
        // Covers the screen and takes the presses, so the game beneath gets none, unlike under the
        // time debugger. It is created before the card so that the card lies on top.
        Panel(shade, new Color(0f, 0f, 0f, 0.55f)).RaycastTarget = true;
        var card = Place(CardName, root, 0f, 150f, 400f, 620f);
        Panel(card, Palette.Backdrop, 16f).RaycastTarget = true;
        Text(DebugMenuTemplate.TopStrip("Title", card, 14f, 30f, 18f, 18f), "Pop-in rewards", GameFonts.Title, 22f, Palette.Accent, TextHorizontalAlignment.Left);
        Text(DebugMenuTemplate.TopStrip("Hint", card, 44f, 20f, 18f, 18f), "The ones this rank allows; a press presents it", GameFonts.Body, 14f, Palette.Subtle, TextHorizontalAlignment.Left);
        var area = Stretch("List", card, 14f, 14f, 74f, 14f).With<RectMask>();
        area.AddComponent<Image>().Color = Color.Clear;
        var scroll = area.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        // The fitter makes the content as tall as its entries. The area is 620 - 74 - 14 = 532
        // high: ten entries need 10 x 44 + 9 x 6 = 494 and fit, eleven need 544 and scroll.
        var entries = UIObject.Create(EntriesName, area)
            .With<VerticalLayoutGroup>(g =>
            {
                g.Spacing = 6;
                g.ChildForceExpandHeight = false;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var entriesRect = entries.RequireRectTransform();
        // Anchored and pivoted at the top edge, the content keeps the area's width and grows
        // downwards from the first entry.
        entriesRect.AnchorMin = new Vector2(0f, 1f);
        entriesRect.AnchorMax = Vector2.One;
        entriesRect.Pivot = new Vector2(0.5f, 1f);
        entriesRect.SizeDelta = Vector2.Zero;
        scroll.Content = entriesRect;
        view.container = entries;

        // The pattern for the entries, kept under the root so that it takes no place in the list.
        // PIRDebugOverlay clones it into the container, activates the clone and writes the text
        // into the label found inside it.
        var template = UIObject.Create("Entry", root).With<LayoutElement>(e => e.PreferredHeight = 44f);
        var plate = Panel(template, Palette.EvenRow, 8f);
        plate.RaycastTarget = true;
        var button = template.AddComponent<Button>();
        button.TargetGraphic = plate;
        Text(Stretch("Label", template, 14f, 14f), "", GameFonts.Body, 18f, Palette.Text, TextHorizontalAlignment.Left);
        template.SetActive(false);
        view.entryTemplate = button;
        root.SetActive(true);
        return root;
    }

    private static SceneObject BuildEveryCharacter()
    {
        var root = UIObject.Create(UIConstants.overlay_every_character);
        root.SetActive(false);
        root.RequireRectTransform().Stretch();
        var view = root.AddComponent<EveryCharacterView>();
        Panel(Stretch("Page", root), Palette.Backdrop).RaycastTarget = true;
        Text(DebugMenuTemplate.TopStrip("Title", root, 16f, 34f, 20f, 70f), "Every character", GameFonts.Title, 24f, Palette.Accent, TextHorizontalAlignment.Left);
        // The same placing from the middle, for a page 540 wide: 270 - 36 = 234 leaves 16 at the
        // right edge.
        var close = Place(CloseName, root, 540f / 2f - 36f, 16f, 40f, 40f);
        Panel(close, Palette.Button, 20f).RaycastTarget = true;
        close.AddComponent<Button>().OnClick.AddListener(view._Despawn);
        Text(Stretch("Label", close), "X", GameFonts.Title, 18f, Palette.Text);
        var label = Text(Stretch("Characters", root, 20f, 20f, 64f, 20f), "", GameFonts.Body, 22f, Palette.Text, TextHorizontalAlignment.Left);
        label.VerticalAlignment = TextVerticalAlignment.Top;
        label.WordWrap = true;
        // Tags stay off so that a "<" among the characters is shown instead of being read as
        // markup.
        label.RichText = false;
        label.LineSpacing = 1.15f;
        view.label = new AnyTextLabel(label);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Anchors and pivot share the parent's top left corner, so left and top are plain distances
    /// from it; top is negated because y points up. For example, top 312 and left 130 give (130,
    /// -312).
    /// </summary>
    private static Button Button(SceneObject parent, string label, float top, float left, float width, float height)
    {
        var obj = UIObject.Create(label, parent);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(left, -top);
        var plate = Panel(obj, Palette.Button, 8f);
        plate.RaycastTarget = true;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = plate;
        Text(Stretch("Label", obj, 2f, 2f), label, GameFonts.Title, 15f, Palette.Text);
        return button;
    }
}
