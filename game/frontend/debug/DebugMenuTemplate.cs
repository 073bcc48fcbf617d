/*
 * Assembles the developer menu from code and hands the pieces to a DebugUI through its fields.
 * Build first makes the row, category and panel templates under an inactive holder, then the
 * visible tree of header, filter, scroll area, key hints and panel selector, and activates the
 * menu last. The generic helpers build on one another: a wallet panel is an action panel with
 * currency parts, and a currency row is an action row with another view type. Several panels are
 * given the same row, category and modal objects, so a change to one of these reaches all the
 * panels that share it.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;
using Palette = Orvia.Frontend.DebugMenuPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds the developer menu: a dark side panel at the left edge with the current panel's name and the panel
/// selector in its header, the filter field below, and a scroll view of the current panel's categories and rows.
/// The actions panel is registered first, so every action lands there; the event and analytics panels follow.
/// </summary>
public static class DebugMenuTemplate
{
    public const string ObjectName = "Debug Menu";
    public const string RootName = "Debug Root";
    public const string FilterName = "Filter";
    public const string SelectorButtonName = "Panel Selector Button";
    public const string SelectorName = "Panel Selector";

    /// <summary>Above every screen, popup, pointer and ad: what is reparented onto the UI's canvas is drawn under it.</summary>
    public const int SortOrder = 2000;

    /// <summary>
    /// Filter, panel area and selector are placed from this height: at 60 they start at 70, 124 and
    /// 60 from the top, so changing it moves all three together.
    /// </summary>
    private const float HeaderHeight = 60f;
    private const float RowHeight = 40f;
    /// <summary>
    /// Used twice, as the height of the key hints and as the bottom inset of the panel area, which
    /// keeps rows from running under the hints.
    /// </summary>
    private const float FooterHeight = 34f;
    private const float CallRowHeight = 62f;

    /// <summary>Builds the menu under the parent and returns it; in a production build it removes itself at once.</summary>
    public static DebugUI Build(SceneObject parent, SafeAreaCalculator? safeArea)
    {
        var menu = Stretch(ObjectName, parent);
        // Stays inactive while it is built, so nothing is shown or run with half of the DebugUI's
        // fields still empty.
        menu.SetActive(false);
        menu.With<Canvas>(c => { c.SortOrder = SortOrder; c.OverrideSorting = true; });
        var ui = menu.AddComponent<DebugUI>();
        var templates = UIObject.Create("Templates", menu);
        // Unlike the menu, this holder is not activated again, so the templates stay hidden when
        // the menu itself comes up.
        templates.SetActive(false);

        var row = ActionRow(templates, "Action Row");
        var category = Category(templates);
        // Must stay first in initialPanels below, because actions land in the first registered
        // panel.
        var actions = ActionPanelTemplate<ActionPanel>(templates, "Actions Panel", category, row);
        ui.actionModalTemplate = ActionPanelTemplate<ActionPanel>(templates, "Modal Panel", category, row);
        // The row is made with CurrencyView in place of ActionView, so it has the common label,
        // plate and button before the wallet templates add to it.
        var currencyRow = DebugWalletTemplates.CurrencyRow(ActionRow<CurrencyView>(templates, "Currency Row"));
        var currencyModal = DebugWalletTemplates.CurrencyModal(PanelObject(templates, "Currency Modal"));
        ui.walletPanelTemplate = WalletPanelTemplate<WalletPanel>(templates, "Wallet Panel", category, row, currencyRow, currencyModal);
        ui.panelSelectTemplate = ActionRow(templates, "Panel Choice");
        // Analytics and notifications each get a call row of their own, so one can be restyled
        // without touching the other.
        var analytics = ActionPanelTemplate<AnalyticsPanel>(templates, "Analytics Panel", category, CallRow(templates));
        var notifications = ActionPanelTemplate<NotificationsPanel>(templates, "Notifications Panel", category, CallRow(templates));
        var audio = ActionPanelTemplate<AudioPanel>(templates, "Audio Panel", category, row);
        var shop = WalletPanelTemplate<ShopPanel>(templates, "Shop Panel", category, row, currencyRow, currencyModal);
        var rfm = DebugWalletTemplates.RfmPanel(PanelObject(templates, "RFM Panel"));
        ui.initialPanels = [actions, EventPanel(templates), analytics, notifications, audio, shop, rfm];

        var root = UIObject.Create(RootName, menu);
        var rootRect = root.RequireRectTransform();
        rootRect.AnchorMin = Vector2.Zero;
        rootRect.AnchorMax = new Vector2(0f, 1f);
        rootRect.Pivot = new Vector2(0f, 0.5f);
        // Both x anchors sit on the left edge, so x here is the real width; the y anchors span the
        // parent, so 0 means its full height.
        rootRect.SizeDelta = new Vector2(ui.maxRootWidth, 0f);
        // The backdrop takes the taps that land on the menu, so none reaches the game beneath it.
        root.AddComponent<Image>().Color = Palette.Backdrop;
        ui.root = rootRect;
        ui.activeObjects = [root];
        ui.safeAreaCalculator = safeArea;

        var header = TopStrip("Header", root, 0f, HeaderHeight, 0f, 0f);
        Panel(header, Palette.Header);
        // The right inset of 150 ends the title 22 short of the selector button, whose left side
        // is 128 from the edge.
        var title = Text(TopStrip("Title", header, 0f, HeaderHeight, 16f, 150f), "", GameFonts.Title, 22f, Palette.Accent, TextHorizontalAlignment.Left);
        ui.currentPanelLabel = new AnyTextLabel(title);
        var selectButton = TopStrip(SelectorButtonName, header, 12f, 36f, 0f, 12f);
        var selectRect = selectButton.RequireRectTransform();
        // TopStrip made a full-width strip; moving its left anchor to the right edge turns it into
        // a corner button. OffsetMin comes last because it is measured from that anchor: -48 is
        // the top gap of 12 plus the height of 36, centring it in the header of 60.
        selectRect.AnchorMin = new Vector2(1f, 1f);
        selectRect.Pivot = new Vector2(1f, 1f);
        selectRect.OffsetMin = new Vector2(-128f, -48f);
        Panel(selectButton, Palette.Button, 8f).RaycastTarget = true;
        selectButton.AddComponent<Button>().OnClick.AddListener(() => ui.isPanelSelectorOpen = true);
        Text(Stretch("Label", selectButton), "Panels", GameFonts.Title, 18f, Palette.Text);

        ui.filterInput = Field(TopStrip(FilterName, root, HeaderHeight + 10f, 44f, 12f, 12f), "Filter rows", 20f);
        ui.filterInput.OnValueChanged.AddListener(ui.OnFilterInputChanged);

        // The filter ends at 70 + 44 = 114 and this area starts at 124, leaving a gap of 10. The
        // mask cuts off rows scrolled past its edges.
        var area = Stretch("Panels", root, 8f, 8f, HeaderHeight + 64f, FooterHeight).With<RectMask>();
        // Invisible, but still a target for the pointer, so a drag that starts between rows
        // scrolls too.
        area.AddComponent<Image>().Color = Color.Clear;
        var scroll = area.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        ui.panelScrollRect = scroll;
        ui.panelContainer = area;

        var footer = UIObject.Create("Keys", root);
        var footerRect = footer.RequireRectTransform();
        footerRect.AnchorMin = Vector2.Zero;
        footerRect.AnchorMax = new Vector2(1f, 0f);
        footerRect.Pivot = new Vector2(0.5f, 0f);
        footerRect.OffsetMin = new Vector2(16f, 0f);
        footerRect.OffsetMax = new Vector2(-16f, FooterHeight);
        Text(footer, "Tab hides the menu  -  1 to 9 pick a panel  -  F9 pauses", GameFonts.Body, 15f, Palette.Subtle, TextHorizontalAlignment.Left);

        // Above the scroll view, so its buttons take the taps while it is open.
        var selector = TopStrip(SelectorName, root, HeaderHeight, 0f, 190f, 8f)
            .With<VerticalLayoutGroup>(g =>
            {
                // The strip is created with height 0 and the fitter sets the real one, growing
                // downwards from the top pivot: seven rows of 40 need 280, plus six gaps of 4 and
                // 12 of padding, 316 in all.
                g.Padding = new Padding(6, 6, 6, 6);
                g.Spacing = 4;
                g.ChildForceExpandHeight = false;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        Panel(selector, Palette.Selector, 10f).RaycastTarget = true;
        ui.panelSelectContainer = selector;
        ui.panelSelectCanvasGroup = selector.AddComponent<CanvasGroup>();

        // Comes last, once the DebugUI has its templates, containers and input field; assign any
        // new field above this line.
        menu.SetActive(true);
        return ui;
    }

    /// <summary>A strip under the parent's top edge, <paramref name="top"/> down, spanning the width less the insets.</summary>
    internal static SceneObject TopStrip(string name, SceneObject parent, float top, float height, float left, float right)
    {
        var obj = UIObject.Create(name, parent);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        // Offsets count upwards from the top edge, hence the minus signs. The filter, 70 down, 44
        // high and inset by 12, gets (12, -114) here and (-12, -70) below.
        rect.OffsetMin = new Vector2(left, -top - height);
        rect.OffsetMax = new Vector2(-right, -top);
        return obj;
    }

    internal static ActionView ActionRow(SceneObject holder, string name) => ActionRow<ActionView>(holder, name);

    /// <summary>
    /// T is the view component put on the row; it must derive from ActionView because the shared
    /// fields are filled in here.
    /// </summary>
    internal static T ActionRow<T>(SceneObject holder, string name) where T : ActionView
    {
        var obj = UIObject.Create(name, holder).With<LayoutElement>(e => e.PreferredHeight = RowHeight);
        var background = Panel(obj, Palette.EvenRow, 6f);
        background.RaycastTarget = true;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = background;
        // CallRow finds this child by the name "Label", so renaming it here breaks that lookup.
        var label = Text(Stretch("Label", obj, 12f, 12f), "", GameFonts.Body, 17f, Palette.Text, TextHorizontalAlignment.Left);
        var view = obj.AddComponent<T>();
        view.label = new AnyTextLabel(label);
        view.backgroundImage = background;
        // The view receives both colours, while the plate starts out in the even one.
        view.evenRowColor = Palette.EvenRow;
        view.oddRowColor = Palette.OddRow;
        view.button = button;
        return view;
    }

    /// <summary>A row of the analytics panel: two lines, the call above and its properties below, cut at the row's end.</summary>
    private static ActionView CallRow(SceneObject holder)
    {
        var view = ActionRow(holder, "Call Row");
        // Replaces the standard 40 set by ActionRow, which would be too low for two lines of text.
        view.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = CallRowHeight;
        var label = view.SceneObject.FindChild("Label")!.GetComponent<Label>()!;
        label.FontSize = 14f;
        label.WordWrap = true;
        label.Overflow = Engine.Text.TextOverflowMode.Truncate;
        return view;
    }

    private static CategoryView Category(SceneObject holder)
    {
        var obj = UIObject.Create("Category", holder).With<VerticalLayoutGroup>(g =>
        {
            // Three rows of 40 stacked under the title of 30, with gaps of 2, come to 30 + 3 * 42
            // = 156.
            g.Spacing = 2;
            g.ChildForceExpandHeight = false;
        });
        var title = Text(UIObject.Create("Title", obj).With<LayoutElement>(e => e.PreferredHeight = 30f), "", GameFonts.Title, 17f, Palette.Subtle, TextHorizontalAlignment.Left);
        var view = obj.AddComponent<CategoryView>();
        view.categoryLabel = new AnyTextLabel(title);
        return view;
    }

    /// <summary>
    /// Stores references to the category and row it is given and makes no copies, which is how
    /// several panels come to share them.
    /// </summary>
    private static T ActionPanelTemplate<T>(SceneObject holder, string name, CategoryView category, ActionView row) where T : ActionPanel
    {
        var panel = PanelObject(holder, name).AddComponent<T>();
        panel.categoryViewTemplate = category;
        panel.actionViewTemplate = row;
        return panel;
    }

    private static T WalletPanelTemplate<T>(SceneObject holder, string name, CategoryView category, ActionView row, CurrencyView currencyRow, CurrencyModal modal) where T : WalletPanel
    {
        var panel = ActionPanelTemplate<T>(holder, name, category, row);
        panel.currencyViewTemplate = currencyRow;
        panel.currencyModal = modal;
        return panel;
    }

    /// <summary>A panel's rectangle: as wide as the scroll view, as tall as its rows, stacking them from the top.</summary>
    internal static SceneObject PanelObject(SceneObject holder, string name)
    {
        var obj = UIObject.Create(name, holder)
            .With<VerticalLayoutGroup>(g =>
            {
                g.Padding = new Padding(4, 4, 4, 12);
                g.Spacing = 10;
                g.ChildForceExpandHeight = false;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        // With the x anchors spread, zero means exactly the parent's width; the fitter supplies
        // the height, and the top pivot makes the panel grow downwards.
        rect.SizeDelta = Vector2.Zero;
        return obj;
    }

    /// <summary>The event panel: the outcome to end the current event with, and the button that ends it.</summary>
    private static EventDebugPanel EventPanel(SceneObject holder)
    {
        var obj = PanelObject(holder, "Event Panel");
        var panel = obj.AddComponent<EventDebugPanel>();
        // The layout group stacks children in the order they are created, so these calls also set
        // the order on screen.
        panel.rankInputField = LabelledField(obj, "Rank (-1 for last)", "1");
        panel.positionInputField = LabelledField(obj, "Place", "1");
        panel.fieldSizeInputField = LabelledField(obj, "Board size", "100");
        var end = UIObject.Create("End Event", obj).With<LayoutElement>(e => e.PreferredHeight = 44f);
        Panel(end, Palette.Button, 8f).RaycastTarget = true;
        panel.endEventButton = end.AddComponent<Button>();
        Text(Stretch("Label", end), "End Event", GameFonts.Title, 19f, Palette.Text);
        return panel;
    }

    private static InputField LabelledField(SceneObject panel, string caption, string value)
    {
        // The caption serves as the object's name as well as its text, so rewording it renames the
        // object.
        var line = UIObject.Create(caption, panel).With<LayoutElement>(e => e.PreferredHeight = 44f);
        var label = Stretch("Caption", line, 8f, 0f);
        label.RequireRectTransform().AnchorMax = new Vector2(0.48f, 1f);
        Text(label, caption, GameFonts.Body, 17f, Palette.Text, TextHorizontalAlignment.Left);
        var fieldObject = Stretch("Field", line);
        fieldObject.RequireRectTransform().AnchorMin = new Vector2(0.5f, 0f);
        var field = Field(fieldObject, "", 18f);
        // Fills in the starting value without raising the field's change event.
        field.SetTextWithoutNotify(value);
        return field;
    }

    /// <summary>A one-line text field on a rounded plate, with a grey placeholder while it is empty.</summary>
    internal static InputField Field(SceneObject obj, string placeholder, float size)
    {
        var plate = Panel(obj, Palette.Field, 8f);
        plate.RaycastTarget = true;
        var field = obj.AddComponent<InputField>();
        field.TargetGraphic = plate;
        // Text and placeholder use the same insets, size and alignment, so typed text appears
        // exactly where the placeholder stood.
        field.TextComponent = Text(Stretch("Text", obj, 12f, 12f), "", GameFonts.Body, size, Palette.Text, TextHorizontalAlignment.Left);
        // An empty string means no placeholder object is made, as for the event panel's fields,
        // which start with a value.
        if (placeholder.Length > 0)
            field.Placeholder = Text(Stretch("Placeholder", obj, 12f, 12f), placeholder, GameFonts.Body, size, Palette.Subtle, TextHorizontalAlignment.Left);
        return field;
    }
}
