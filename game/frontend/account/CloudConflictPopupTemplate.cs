/*
 * Builds the save-conflict popup and registers Build as its factory under the popup_cloud_conflict
 * path. Build makes the CloudConflictPopup first, since the header and the buttons bind to its
 * methods, then calls Side twice for the local and cloud panels. Each Side call creates a
 * GameStateView, wires its labels and avatar image, and returns it for the popup to fill from its
 * spawn arguments in OnStart. Horizontal positions are offsets from the parent's centre line, so
 * the two columns mirror each other by the sign of one offset.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.UI;
using static Orvia.Frontend.AccountPopupPalette;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The save-conflict popup's template: a rounded card with a navy header, the two games side by side
/// in matching panels (avatar, airport, rank, cash, diamonds, stars, last save), a keep button under
/// each, and a close button and "not now" link that cancel the link.
/// </summary>
public static class CloudConflictPopupTemplate
{
    public const string TitleKey = "save_conflict/title";
    public const string BodyKey = "save_conflict/body";
    public const string LocalTitleKey = "save_conflict/local";
    public const string CloudTitleKey = "save_conflict/cloud";
    public const string KeepLocalKey = "save_conflict/keep_local";
    public const string KeepCloudKey = "save_conflict/keep_cloud";
    public const string NotNowKey = "save_conflict/not_now";

    /// <summary>
    /// The card's height is the sum of its stack: header to 128, panels 144 to 472, keep buttons
    /// 486 to 540 and the "not now" link 552 to 590, with 14 left below. Making any of these taller
    /// means moving those under it and raising CardHeight.
    /// </summary>
    private const float CardWidth = 500;
    private const float CardHeight = 604;
    /// <summary>
    /// Width and offset belong together. At 122 from the centre, a column of 226 spans 9 to 235, so
    /// the gap between the columns is 18 and the margin to the card's edge at 250 is 15.
    /// </summary>
    private const float ColumnWidth = 226;
    private const float ColumnOffset = 122;

    private static readonly Color NavyLight = new(0.2f, 0.33f, 0.56f, 1f);
    private static readonly Color Mist = new(0.945f, 0.961f, 0.984f, 1f);
    private static readonly Color Amber = new(0.98f, 0.72f, 0.2f, 1f);

    /// <summary>
    /// An existing template under this path wins, so repeated calls leave the registry as it was.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        var path = UITemplatePath.Of(UIConstants.popup_cloud_conflict);
        if (!templates.Contains(path)) templates.Register(path, Build);
    }

    public static SceneObject Build()
    {
        var root = UIObject.Create("CloudConflictPopup");
        root.RequireRectTransform().Stretch();
        var popup = root.AddComponent<CloudConflictPopup>();

        // Drawn before the card and shifted by 4 across and 10 down, so only its right and bottom
        // edges show.
        Panel(Place("Shadow", root, 4, 190, CardWidth, CardHeight), Color.Black.WithAlpha(0.3f), 30);
        var card = Place("Card", root, 0, 180, CardWidth, CardHeight);
        card.With<Image>(i => { i.Color = Paper; i.CornerRadius = 30; });
        Header(card, popup);

        // OnStart passes each save's details to these views and skips a view that is null, so a
        // panel whose reference is not stored here would stay blank.
        popup.localView = Side(card, "Local", -ColumnOffset, LocalTitleKey, "<b>THIS DEVICE</b>", Green, DeviceMark);
        popup.cloudView = Side(card, "Cloud", ColumnOffset, CloudTitleKey, "<b>CLOUD</b>", Blue, CloudMark);
        // Each keep button reuses its panel's offset, width and accent colour, which is what ties
        // it to the save above. Swapping the handlers would make the player keep the other game.
        KeepButton(card, "KeepLocal", -ColumnOffset, Green, KeepLocalKey, "<b>Keep this one</b>", popup.UseLocalSave);
        KeepButton(card, "KeepCloud", ColumnOffset, Blue, KeepCloudKey, "<b>Use cloud save</b>", popup.UseCloudSave);

        var notNow = Place("NotNow", card, 0, 552, 220, 38);
        // Must go through Abort rather than a plain despawn: the popup's resolution starts as
        // useLocal, so closing without an answer would count as keeping the local game.
        notNow.AddComponent<Button>().OnClick.AddListener(popup.Abort);
        notNow.With<Image>(i => { i.Color = Mist; i.CornerRadius = 19; });
        Caption(notNow, "Caption", 0, 0, 220, 38, NotNowKey, "Not now", 17, Slate);
        return root;
    }

    private static void Header(SceneObject card, CloudConflictPopup popup)
    {
        var band = Place("Band", card, 0, 0, CardWidth, 128);
        band.With<Image>(i => { i.Color = Navy; i.CornerRadius = 30; i.RaycastTarget = false; });
        // Covers the band's lowest 32, enough to hide its 30-unit bottom corners and give the
        // header a straight lower edge.
        VerticalGradient(Place("BandFoot", card, 0, 96, CardWidth, 32), NavyLight, Navy);
        Caption(card, "Title", 0, 22, 420, 40, TitleKey, "<b>Two saved games found</b>", 26, Paper);
        Caption(card, "Message", 0, 64, 420, 52, BodyKey, "This account already has a game in the cloud. Which one do you want to keep playing?", 16, Paper.WithAlpha(0.85f));

        // Offset 214 plus half the width of 40 reaches 234, which leaves 16 to the card's right
        // edge at 250.
        var close = Place("Close", card, 214, 14, 40, 40);
        close.With<Image>(i => { i.Color = Paper.WithAlpha(0.18f); i.CornerRadius = 20; });
        close.AddComponent<Button>().OnClick.AddListener(popup.Abort);
        Caption(close, "Cross", 0, 0, 40, 40, null, "<b>×</b>", 26, Paper);
    }

    /// <summary>One save's panel; its labels are the view's.</summary>
    private static GameStateView Side(SceneObject card, string name, float x, string titleKey, string title, Color accent, Action<SceneObject, Color> mark)
    {
        // Both panels share this layout so that the saves compare line by line; only the offset,
        // title, accent and mark differ.
        var side = Place(name, card, x, 144, ColumnWidth, 328);
        side.With<Image>(i => { i.Color = Mist; i.CornerRadius = 22; i.RaycastTarget = false; });
        var view = side.AddComponent<GameStateView>();

        var chip = Place("Chip", side, 0, 12, 150, 28);
        Panel(chip, accent, 14);
        // The drawing is passed in as a method, so the chip can show a device or a cloud. The 16
        // by 16 box at -56 spans -64 to -48, inside a chip whose left edge is at -75.
        mark(Place("Mark", chip, -56, 6, 16, 16), Paper);
        Caption(chip, "Title", 10, 0, 120, 28, titleKey, title, 14, Paper);

        var ring = Place("AvatarRing", side, 0, 50, 80, 80);
        Panel(ring, accent, 40);
        // An inset of 6 on each side (6 + 68 + 6 = 80) leaves the ring visible as a border in the
        // accent colour.
        var avatar = Place("Avatar", ring, 0, 6, 68, 68);
        view.avatarImage = Panel(avatar, Paper, 34);
        DrawnAvatar(avatar, accent);

        // The labels stored in the view get no localisation key, because the view supplies their
        // text from the save.
        view.airportNameLabel = Caption(side, "Airport", 0, 136, ColumnWidth - 16, 26, null, "", 18, Ink, bold: true);
        var rank = Place("RankPill", side, 0, 166, 112, 26);
        Panel(rank, Amber, 13);
        view.rankLabel = Caption(rank, "Rank", 0, 0, 112, 26, null, "", 15, Ink, bold: true);

        view.cashLabel = Row(side, "Cash", 204, "cash");
        view.diamondsLabel = Row(side, "Diamonds", 236, "diamonds");
        view.starsLabel = Row(side, "Stars", 268, "upgrade");

        view.lastSaveLabel = Caption(side, "LastSave", 0, 298, ColumnWidth - 16, 24, null, "", 13, Slate);
        return view;
    }

    /// <summary>The currency's icon, then the amount.</summary>
    private static Label Row(SceneObject side, string name, float top, string currency)
    {
        // Rows are 28 high and start 32 apart, so 4 separates them, and the last ends at 296, just
        // above the save date at 298.
        var row = Place(name, side, 0, top, ColumnWidth - 32, 28);
        Panel(row, Paper, 14);
        CurrencyIcons.Place(row, "Icon", -80, 2, 24, currency);
        // Right alignment lines up the digits of the three amounts. The label spans -59 to 87 in a
        // row that ends at 97, so it clears the icon and keeps 10 free on the right.
        return Caption(row, "Amount", 14, 0, ColumnWidth - 80, 28, null, "", 16, Ink, TextHorizontalAlignment.Right, bold: true);
    }

    /// <summary>A pilot's head and shoulders, under the avatar sprite when one is found.</summary>
    private static void DrawnAvatar(SceneObject avatar, Color accent)
    {
        // Order matters, as later shapes cover earlier ones: the head ends at 44, over the
        // shoulders that start at 42, and the cap spans 10 to 22, over the top of the head at 14.
        Panel(Place("Shoulders", avatar, 0, 42, 48, 30), accent.WithAlpha(0.85f), 15);
        Panel(Place("Head", avatar, 0, 14, 30, 30), new Color(0.96f, 0.8f, 0.66f, 1f), 15);
        Panel(Place("Cap", avatar, 0, 10, 34, 12), Navy, 6);
    }

    private static void DeviceMark(SceneObject mark, Color colour)
    {
        Panel(Place("Phone", mark, 0, 0, 10, 16), colour, 3);
        Panel(Place("Screen", mark, 0, 2, 6, 10), colour.WithAlpha(0.4f), 1);
    }

    private static void CloudMark(SceneObject mark, Color colour)
    {
        // Two round puffs sit on a pill-shaped base; each radius is half the shape's height, such
        // as 4.5 for 9.
        Panel(Place("Left", mark, -3, 6, 9, 9), colour, 4.5f);
        Panel(Place("Top", mark, 1, 2, 10, 10), colour, 5);
        Panel(Place("Base", mark, 0, 9, 16, 7), colour, 3.5f);
    }

    private static void KeepButton(SceneObject card, string name, float x, Color colour, string key, string text, Action onClick)
    {
        var button = Place(name, card, x, 486, ColumnWidth, 54);
        button.With<Image>(i => { i.Color = colour; i.CornerRadius = 18; });
        button.AddComponent<Button>().OnClick.AddListener(onClick);
        Caption(button, "Caption", 0, 0, ColumnWidth, 54, key, text, 18, Paper);
    }

    /// <summary>
    /// Makes each text of the popup, fixed or filled later, and returns the label so that Side can
    /// store it in the view.
    /// </summary>
    private static Label Caption(SceneObject parent, string name, float x, float top, float width, float height, string? key, string fallback, float size, Color colour,
        TextHorizontalAlignment align = TextHorizontalAlignment.Center, bool bold = false)
    {
        var obj = Place(name, parent, x, top, width, height);
        var label = obj.AddComponent<Label>();
        // The bold tags are added only around text that has length, so an empty fallback stays
        // empty instead of becoming a bare pair of tags.
        label.Text = bold && fallback.Length > 0 ? "<b>" + fallback + "</b>" : fallback;
        label.FontSize = size;
        label.Color = colour;
        label.HorizontalAlignment = align;
        label.VerticalAlignment = TextVerticalAlignment.Middle;
        label.RaycastTarget = false;
        // A null key means no decorator, which suits the cross sign and the labels that take their
        // text from a save.
        if (key is not null) obj.AddComponent<LocalizedTextDecorator>().localizationKey = key;
        return label;
    }
}
