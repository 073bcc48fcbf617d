/*
 * Builds the login-failed popup in code and offers it to the template registry under the
 * popup_login_failed path. Register hands over Build as the factory, and a call to Build lays out
 * a fresh tree: card, mark, texts, answer buttons, then the help link. The buttons call straight
 * into the AccountConnectErrorPopup on the root, which acts on the answer, so nothing is decided
 * here. Captions go through one helper that pairs a fallback string with a localisation key.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.UI;

using static Orvia.Frontend.AccountPopupPalette;

namespace Orvia.Frontend;

/// <summary>
/// The login-failed popup's template: a rounded card over the shade with a navy band and a drawn
/// "no connection" mark, the message, and the three answers as buttons, the help link below.
/// </summary>
public static class AccountConnectErrorPopupTemplate
{
    public const string TitleKey = "login_failed/title";
    public const string BodyKey = "login_failed/body";
    public const string RetryKey = "login_failed/retry";
    public const string RetryAnyKey = "login_failed/retry_any";
    public const string PlayOfflineKey = "login_failed/play_offline";
    public const string HelpKey = "login_failed/help";

    /// <summary>
    /// Kept here because the shared palette has no red; the badge of the drawn mark uses it.
    /// </summary>
    private static readonly Color Alert = new(0.93f, 0.33f, 0.31f, 1f);

    /// <summary>
    /// A template already held under this path is kept, so a second call changes nothing. Only the
    /// method is handed over; no object is built at this point.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        var path = UITemplatePath.Of(UIConstants.popup_login_failed);
        if (!templates.Contains(path)) templates.Register(path, Build);
    }

    public static SceneObject Build()
    {
        var root = UIObject.Create("AccountConnectErrorPopup");
        root.RequireRectTransform().Stretch();
        // Added before the card because the buttons below bind to this instance's methods. Its
        // gameCenterAuthenticator stays unset here, so OnStart looks for one among the login's
        // authenticators.
        var popup = root.AddComponent<AccountConnectErrorPopup>();

        var card = PopupLayout.Centred("Card", root, 460, 500);
        // Placed ahead of the body so that the card covers it, leaving a strip 6 wide on the right
        // and 10 high at the bottom.
        PopupLayout.Place("Shadow", card, 6, 10, 460, 500).With<Image>(i => { i.Color = Color.Black.WithAlpha(0.28f); i.CornerRadius = 28; i.RaycastTarget = false; });
        PopupLayout.Place("Body", card, 0, 0, 460, 500).With<Image>(i => { i.Color = Paper; i.CornerRadius = 28; });
        PopupLayout.Place("Band", card, 0, 0, 460, 150).With<Image>(i => { i.Color = Navy; i.CornerRadius = 28; i.RaycastTarget = false; });
        // The band has rounded corners, but its foot must meet the white card in a straight edge.
        // This strip covers the band from 110 to 150 and so hides the 28-unit curves at the
        // bottom. Both gradient colours are Navy, so it shows as flat.
        PopupLayout.Place("BandFoot", card, 0, 110, 460, 40).With<GradientImage>(g => { g.Mode = GradientMode.Vertical; g.Color = Navy; g.SecondColor = Navy; g.RaycastTarget = false; });
        NoConnectionMark(card);

        Text("Title", card, 24, 160, 412, 44, TitleKey, "<b>Can't reach your account</b>", 26, Ink);
        Text("Message", card, 32, 204, 396, 78, BodyKey, "We couldn't connect to the game server. Check your connection and try again, or keep playing offline.", 17, Slate);

        // Rows are 54 high and start 64 apart, leaving gaps of 10; the last ends at 418 + 54 =
        // 472, 28 above the card's bottom.
        ButtonRow(card, "Retry", 290, Green, RetryKey, "<b>Try again</b>", popup.RetryLogin);
        ButtonRow(card, "RetryAny", 354, Blue, RetryAnyKey, "<b>Use another account</b>", popup.ForgetLastLogin);
        ButtonRow(card, "PlayOffline", 418, Slate, PlayOfflineKey, "<b>Play offline</b>", popup.PlayOffline);

        var help = PopupLayout.Place("Help", root, 0, 0, 200, 36);
        var helpRect = help.RequireRectTransform();
        // The link hangs below the card, so it is a child of the root and anchored to the root's
        // centre, replacing the position Place gave it. Half the 500-high card reaches down to
        // -250; a centre at -292 and a half height of 18 put the link's top at -274, a gap of 24.
        helpRect.AnchorMin = helpRect.AnchorMax = helpRect.Pivot = new Vector2(0.5f, 0.5f);
        helpRect.AnchoredPosition = new Vector2(0, -292);
        help.With<Image>(i => { i.Color = Navy.WithAlpha(0.6f); i.CornerRadius = 18; });
        help.AddComponent<Button>().OnClick.AddListener(popup.Help);
        Text("Caption", help, 0, 0, 200, 36, HelpKey, "Contact support", 17, Paper);
        return root;
    }

    /// <summary>A cloud with a red "no" badge, drawn from rounded shapes.</summary>
    private static void NoConnectionMark(SceneObject card)
    {
        // A left edge of 180 centres the mark: 180 + 100 + 180 = 460. A corner radius of half the
        // side gives a circle, as with 50 here and 17 on the badge. The cloud's left puff and its
        // base both end at 78, which gives it a level underside.
        var mark = PopupLayout.Place("NoConnection", card, 180, 26, 100, 100);
        mark.With<Image>(i => { i.Color = Blue.WithAlpha(0.35f); i.CornerRadius = 50; i.RaycastTarget = false; });
        PopupLayout.Place("CloudLeft", mark, 18, 44, 34, 34).With<Image>(i => { i.Color = Paper; i.CornerRadius = 17; i.RaycastTarget = false; });
        PopupLayout.Place("CloudTop", mark, 34, 28, 40, 40).With<Image>(i => { i.Color = Paper; i.CornerRadius = 20; i.RaycastTarget = false; });
        PopupLayout.Place("CloudBase", mark, 18, 56, 64, 22).With<Image>(i => { i.Color = Paper; i.CornerRadius = 11; i.RaycastTarget = false; });
        var badge = PopupLayout.Place("Badge", mark, 62, 58, 34, 34);
        badge.With<Image>(i => { i.Color = Alert; i.CornerRadius = 17; i.RaycastTarget = false; });
        PopupLayout.Place("Bar", badge, 8, 14, 18, 6).With<Image>(i => { i.Color = Paper; i.CornerRadius = 3; i.RaycastTarget = false; });
    }

    /// <summary>
    /// The caption fills the whole button, and because Text turns its raycasts off, a press on the
    /// words still reaches the button.
    /// </summary>
    private static void ButtonRow(SceneObject card, string name, float top, Color colour, string key, string text, Action onClick)
    {
        var button = PopupLayout.Place(name, card, 60, top, 340, 54);
        button.With<Image>(i => { i.Color = colour; i.CornerRadius = 18; });
        button.AddComponent<Button>().OnClick.AddListener(onClick);
        Text("Caption", button, 0, 0, 340, 54, key, text, 20, Paper, TextHorizontalAlignment.Center);
    }


    private static void Text(string name, SceneObject parent, float x, float top, float width, float height, string key, string fallback, float size, Color colour,
        TextHorizontalAlignment align = TextHorizontalAlignment.Center)
    {
        var label = PopupLayout.Place(name, parent, x, top, width, height).With<Label>(l =>
        {
            l.Text = fallback;
            l.FontSize = size;
            l.Color = colour;
            l.HorizontalAlignment = align;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.RaycastTarget = false;
        });
        // The fallback is already in the label, so it has words before the decorator looks up the
        // key.
        label.AddComponent<LocalizedTextDecorator>().localizationKey = key;
    }
}
