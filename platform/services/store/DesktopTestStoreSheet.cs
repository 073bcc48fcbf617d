/*
 * Draws a payment sheet over the game and keeps it in step with the purchase waiting in a
 * DesktopTestStore. Create puts the store and this view on one canvas object and has Build make
 * the widgets once, hidden. OnUpdate then polls the store's pendingProduct each frame, opening,
 * sliding or hiding the panel to match. The buttons only call the store's Buy or Cancel, which
 * clear the waiting purchase, and a later update sees that and hides the panel.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;

namespace Platform.Services;

/// <summary>
/// The desktop test store's payment sheet in the window: while a purchase waits for the player it
/// covers the game with a shade and slides up a sheet with the product, its price, and Buy and
/// Cancel buttons. It holds the store processor, so the store lives exactly as long as its sheet.
/// </summary>
public sealed class DesktopTestStoreSheet : Component
{
    public const int SortOrder = 1100;
    private const float SheetHeight = 330f;

    public DesktopTestStore? Store { get; private set; }

    /// <summary>
    /// The full-screen shade and parent of the sheet; its active flag doubles as the record of
    /// whether the sheet is open.
    /// </summary>
    private SceneObject? panel;
    private RectTransform? sheet;
    private Label? productName, price, buyLabel;
    /// <summary>
    /// Linear progress of the slide from 0 to 1, reset at each opening.
    /// </summary>
    private float shown;

    /// <summary>A screen-covering sheet with its store as the last child of <paramref name="parent"/>, or a new root.</summary>
    public static DesktopTestStoreSheet Create(SceneObject? parent = null)
    {
        var root = UIObject.Create("Test Store", parent);
        // The root stays inactive until Store is set and Build has run, because OnUpdate uses the
        // panel and labels without checking that they exist.
        root.SetActive(false);
        root.RequireRectTransform().Stretch();
        // The sizes in Build are in these reference units: at a width of 540, a 480-wide row
        // leaves 30 on each side.
        root.With<Canvas>(c => { c.SortOrder = SortOrder; c.OverrideSorting = true; }).With<CanvasScaler>(s => s.ReferenceResolution = new Vector2(540, 960));
        var view = root.AddComponent<DesktopTestStoreSheet>();
        view.Store = root.AddComponent<DesktopTestStore>();
        view.Build(root);
        root.SetActive(true);
        return view;
    }

    protected override void OnUpdate()
    {
        // A destroyed store counts as having no purchase, which closes the sheet.
        var product = Store is { IsAlive: true } ? Store.pendingProduct : null;
        var open = product is not null;
        // Runs only on the change from hidden to shown, and before the panel is activated, so the
        // sheet appears with its texts filled and its slide at the start.
        if (open && !panel!.ActiveSelf)
        {
            productName!.Text = product!.referenceName ?? product.masterIapID?.originalString ?? "";
            var text = DesktopTestStore.FormatPrice(product.referencePrice);
            price!.Text = text;
            buyLabel!.Text = "Buy for " + text;
            shown = 0f;
        }
        if (panel!.ActiveSelf != open) panel.SetActive(open);
        if (!open) return;
        // Slides up over a quarter of a second, easing out.
        shown = MathF.Min(1f, shown + Time.UnscaledDeltaTime * 4f);
        // Eases out by squaring the remaining distance: at shown 0.5 eased is 0.75, so the sheet
        // sits 82.5 units below its resting place.
        var eased = 1f - (1f - shown) * (1f - shown);
        sheet!.AnchoredPosition = new Vector2(0f, -SheetHeight * (1f - eased));
    }

    private void Build(SceneObject root)
    {
        panel = UIObject.Create("Sheet Shade", root);
        panel.RequireRectTransform().Stretch();
        // The shade takes every tap, so the game below waits for the player's answer.
        panel.With<Image>(i => i.Color = new Color(0.02f, 0.03f, 0.08f, 0.72f));

        var card = UIObject.Create("Payment Sheet", panel);
        sheet = card.RequireRectTransform();
        // Anchors along the parent's bottom edge, with the pivot on the sheet's own bottom, make a
        // y of 0 the resting place and -SheetHeight fully out of view. The zero width in SizeDelta
        // means as wide as the parent.
        sheet.AnchorMin = new Vector2(0f, 0f);
        sheet.AnchorMax = new Vector2(1f, 0f);
        sheet.Pivot = new Vector2(0.5f, 0f);
        sheet.SizeDelta = new Vector2(0f, SheetHeight);
        card.With<Image>(i => { i.Color = new Color(0.97f, 0.97f, 0.99f); i.CornerRadius = 26f; });

        var grip = Place(UIObject.Create("Grip", card), 0f, 14f, 60f, 6f);
        grip.SceneObject.With<Image>(i => { i.Color = new Color(0.78f, 0.8f, 0.85f); i.CornerRadius = 3f; i.RaycastTarget = false; });

        var badge = Place(UIObject.Create("Store Badge", card), -180f, 38f, 56f, 56f);
        badge.SceneObject.With<GradientImage>(g => { g.Mode = GradientMode.Vertical; g.Color = new Color(0.16f, 0.55f, 0.32f); g.SecondColor = new Color(0.35f, 0.82f, 0.5f); g.CornerRadius = 14f; g.RaycastTarget = false; });
        Label(badge.SceneObject, "Glyph", "$", 32f, Color.White).SceneObject.RequireRectTransform().Stretch();
        Label(Place(UIObject.Create("Store Name", card), 46f, 38f, 340f, 28f).SceneObject, "Text", "Orvia Test Store", 22f, new Color(0.1f, 0.13f, 0.2f), TextHorizontalAlignment.Left);
        Label(Place(UIObject.Create("Store Note", card), 46f, 66f, 340f, 24f).SceneObject, "Text", "Test purchase: nothing is charged", 15f, new Color(0.42f, 0.46f, 0.55f), TextHorizontalAlignment.Left);

        // Vertical layout, measured from the sheet's top: this row spans 112 to 188, Buy 206 to
        // 264 and Cancel 272 to 316, within a SheetHeight of 330. Moving or resizing one means
        // checking the others.
        var row = Place(UIObject.Create("Product Row", card), 0f, 112f, 480f, 76f);
        row.SceneObject.With<Image>(i => { i.Color = new Color(0.9f, 0.92f, 0.96f); i.CornerRadius = 16f; i.RaycastTarget = false; });
        // Offsets run from the row's centre: the name covers -220 to 100 and the price 110 to 230,
        // so they stay apart inside the row's half-width of 240.
        productName = Label(Place(UIObject.Create("Product", row.SceneObject), -60f, 0f, 320f, 76f).SceneObject, "Text", "", 20f, new Color(0.1f, 0.13f, 0.2f), TextHorizontalAlignment.Left);
        price = Label(Place(UIObject.Create("Price", row.SceneObject), 170f, 0f, 120f, 76f).SceneObject, "Text", "", 24f, new Color(0.12f, 0.5f, 0.28f), TextHorizontalAlignment.Right);

        var buy = Place(UIObject.Create("Buy Button", card), 0f, 206f, 480f, 58f);
        // Unlike the decorative images, the button faces leave RaycastTarget alone, since they are
        // what receives the tap.
        var buyFace = buy.SceneObject.AddComponent<GradientImage>();
        buyFace.Mode = GradientMode.Vertical;
        buyFace.Color = new Color(0.13f, 0.55f, 0.3f);
        buyFace.SecondColor = new Color(0.3f, 0.78f, 0.46f);
        buyFace.CornerRadius = 29f;
        buyLabel = Label(buy.SceneObject, "Label", "", 22f, Color.White);
        buyLabel.SceneObject.RequireRectTransform().Stretch();
        var buyButton = buy.SceneObject.AddComponent<Button>();
        buyButton.TargetGraphic = buyFace;
        // Store is read at the click, not when the listener is added. A second tap before the
        // panel hides does nothing if no purchase is waiting, because Buy returns at once.
        buyButton.OnClick.AddListener(() => Store?.Buy());

        var cancel = Place(UIObject.Create("Cancel Button", card), 0f, 272f, 480f, 44f);
        cancel.SceneObject.With<Image>(i => { i.Color = new Color(0.86f, 0.88f, 0.92f); i.CornerRadius = 22f; });
        Label(cancel.SceneObject, "Label", "Cancel", 19f, new Color(0.3f, 0.34f, 0.42f)).SceneObject.RequireRectTransform().Stretch();
        cancel.SceneObject.AddComponent<Button>().OnClick.AddListener(() => Store?.Cancel());
        // Starting hidden lets the first pending product count as an opening in OnUpdate, which is
        // what fills the labels.
        panel.SetActive(false);
    }

    /// <summary>
    /// The label is stretched over its parent, so callers position the parent instead. It ignores
    /// raycasts, so a tap on a caption reaches the button behind it.
    /// </summary>
    private static Label Label(SceneObject parent, string name, string text, float size, Color colour, TextHorizontalAlignment alignment = TextHorizontalAlignment.Center)
    {
        var label = UIObject.Create(name, parent).With<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Font = FontStyles.Bold(null);
            l.Color = colour;
            l.HorizontalAlignment = alignment;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.RaycastTarget = false;
        }).GetComponent<Label>()!;
        label.SceneObject.RequireRectTransform().Stretch();
        return label;
    }

    /// <summary>Places a child by its top edge below the parent's top and its centre right of the parent's centre.</summary>
    private static RectTransform Place(SceneObject obj, float x, float top, float width, float height)
    {
        var rect = obj.RequireRectTransform();
        // Anchors and pivot share the top centre, and y grows upwards, hence the negated top: the
        // grip's x of 0 and top of 14 become (0, -14).
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, -top);
        return rect;
    }
}
