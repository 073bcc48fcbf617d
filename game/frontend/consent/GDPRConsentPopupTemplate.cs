/*
 * Builds the consent popup entirely in code and offers it to the template registry. Register
 * stores Build under the popup's path; Build then assembles a root, a card and their layers and
 * returns the root. Clicks go to the GDPRConsentPopup component on that root: the two links open
 * their pages and leave the popup up, while the accept button despawns it. Siblings are created
 * back to front, so the order of the placing calls decides what covers what.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.UI;

using static Orvia.Frontend.AccountPopupPalette;

namespace Orvia.Frontend;

/// <summary>
/// The consent popup's look: a white card under a teal band with a drawn shield-and-lock badge, the notice, the
/// two pages as link buttons side by side and one wide accept button.
/// </summary>
public static class GDPRConsentPopupTemplate
{
    public const string KeyTitle = "gdpr_consent/title";
    public const string KeyBody = "gdpr_consent/body";
    public const string KeyPrivacy = "gdpr_consent/privacy_policy";
    public const string KeyTerms = "gdpr_consent/terms_of_service";
    public const string KeyAccept = "gdpr_consent/accept";

    public const float Width = 460;
    /// <summary>
    /// Only the card and the accept button follow this value; the title, notice and links sit at
    /// fixed offsets. The links end at 392 + 44 = 436 and the button starts at 560 - 96 = 464, so a
    /// height below 532 would make them overlap.
    /// </summary>
    public const float Height = 560;
    private const float BandHeight = 150;

    /// <summary>
    /// Also fills the shackle's hole and the keyhole, which are painted rather than cut out, so the
    /// shield must keep this same colour.
    /// </summary>
    private static readonly Color Teal = new(0.09f, 0.6f, 0.62f, 1f);
    private static readonly Color TealLight = new(0.36f, 0.82f, 0.78f, 1f);
    private static readonly Color LinkTint = new(0.9f, 0.97f, 0.97f, 1f);

    public static void Register(TemplateRegistry templates)
    {
        var path = UITemplatePath.Of(UIConstants.popup_gdpr_consent);
        // A template already held under this path is kept, so a repeated call changes nothing.
        if (!templates.Contains(path)) templates.Register(path, Build);
    }

    public static SceneObject Build()
    {
        var root = UIObject.Create("GDPRConsent");
        // Kept inactive until the whole tree is built and its handlers are attached; the last step
        // before returning turns it on.
        root.SetActive(false);
        root.RequireRectTransform().Stretch();
        // Added before the buttons because their click handlers are methods of this very instance.
        var popup = root.AddComponent<GDPRConsentPopup>();
        // The back key closes it like the button: any way of closing it counts as the answer.
        popup.registerBackAction = true;

        var card = PopupLayout.Centred("Card", root, Width, Height);
        PopupLayout.Place("Shadow", card, 6, 10, Width, Height).With<Image>(i => { i.Color = Color.Black.WithAlpha(0.28f); i.CornerRadius = 28; i.RaycastTarget = false; });
        PopupLayout.Place("Body", card, 0, 0, Width, Height).With<Image>(i => { i.Color = Paper; i.CornerRadius = 28; });
        // The gradient's first colour is its lower edge, which the square foot continues under the rounded top.
        PopupLayout.Place("Band", card, 0, 0, Width, BandHeight).With<GradientImage>(g => { g.Mode = GradientMode.Vertical; g.Color = Teal; g.SecondColor = TealLight; g.CornerRadius = 28; g.RaycastTarget = false; });
        // Covers the band's lowest 30 units, just more than its corner radius of 28, so the
        // rounded lower corners disappear and the band meets the card in a straight edge.
        PopupLayout.Place("BandFoot", card, 0, BandHeight - 30, Width, 30).With<Image>(i => { i.Color = Teal; i.RaycastTarget = false; });
        Badge(card);

        PopupLayout.LocalizedText("Title", card, 24, 162, Width - 48, 44, KeyTitle, "<b>Your privacy matters</b>", 26, Ink);
        PopupLayout.LocalizedText("Notice", card, 36, 210, Width - 72, 168, KeyBody, "", 17, Slate);
        LinkButton(card, "PrivacyPolicy", 36, 392, KeyPrivacy, "Privacy Policy", popup.OpenPrivacyPolicy);
        LinkButton(card, "TermsOfService", Width / 2 + 6, 392, KeyTerms, "Terms of Service", popup.OpenTermsOfService);
        AcceptButton(card, popup.Accept);
        root.SetActive(true);
        return root;
    }

    /// <summary>A white disc holding a teal shield with a white padlock on it.</summary>
    private static void Badge(SceneObject card)
    {
        // Centred on the card (230 - 54 = 176) and reaching down to 130, over the foot's top at
        // 120, so it has to be placed after the foot.
        var badge = PopupLayout.Place("Badge", card, Width / 2 - 54, 22, 108, 108);
        badge.With<Image>(i => { i.Color = Paper; i.CornerRadius = 54; i.RaycastTarget = false; });
        PopupLayout.Place("Ring", badge, 8, 8, 92, 92).With<Image>(i => { i.Color = TealLight.WithAlpha(0.3f); i.CornerRadius = 46; i.RaycastTarget = false; });
        // The shield: a rounded top and rows narrowing to a point, stacked without gaps.
        PopupLayout.Place("ShieldTop", badge, 28, 24, 52, 40).With<Image>(i => { i.Color = Teal; i.CornerRadius = 10; i.RaycastTarget = false; });
        for (var row = 0; row < 14; row++)
        {
            // Each row loses 3.6 units and stays centred on 54, the middle of the badge: row 0 is
            // 52 wide like the shield's top, row 13 is 5.2. Rows are 3 high but only 2 apart, and
            // that overlap of 1 closes the seams.
            var width = 52 - row * 3.6f;
            PopupLayout.Place($"ShieldTip{row}", badge, 54 - width / 2, 60 + row * 2f, width, 3f).With<Image>(i => { i.Color = Teal; i.CornerRadius = 1.5f; i.RaycastTarget = false; });
        }
        // The padlock: a shackle (a ring with the shield showing through) over a body with a keyhole.
        PopupLayout.Place("Shackle", badge, 44, 34, 20, 22).With<Image>(i => { i.Color = Paper; i.CornerRadius = 10; i.RaycastTarget = false; });
        // Leaves a rim of 4 units at the top and sides; the lock body, placed next from 48 down,
        // hides the open lower ends.
        PopupLayout.Place("ShackleHole", badge, 48, 38, 12, 18).With<Image>(i => { i.Color = Teal; i.CornerRadius = 6; i.RaycastTarget = false; });
        PopupLayout.Place("LockBody", badge, 40, 48, 28, 22).With<Image>(i => { i.Color = Paper; i.CornerRadius = 5; i.RaycastTarget = false; });
        PopupLayout.Place("Keyhole", badge, 51, 54, 6, 10).With<Image>(i => { i.Color = Teal; i.CornerRadius = 3; i.RaycastTarget = false; });
    }

    private static void LinkButton(SceneObject card, string name, float x, float top, string key, string fallback, Action onClick)
    {
        // Gives 188: the left link spans 36 to 224 and the right one 236 to 424, which leaves a
        // gap of 12 and equal margins of 36.
        var width = Width / 2 - 42;
        var button = PopupLayout.Place(name, card, x, top, width, 44);
        button.With<Image>(i => { i.Color = LinkTint; i.CornerRadius = 14; });
        button.AddComponent<Button>().OnClick.AddListener(onClick);
        PopupLayout.LocalizedText("Caption", button, 0, 0, width, 44, key, fallback, 16, Teal);
        PopupLayout.Place("Underline", button, 24, 34, width - 48, 2).With<Image>(i => { i.Color = Teal.WithAlpha(0.5f); i.CornerRadius = 1; i.RaycastTarget = false; });
    }

    private static void AcceptButton(SceneObject card, Action onClick)
    {
        const float top = Height - 96;
        const float width = Width - 120;
        // Placed before the button and 5 units lower, so only a darker green lip shows beneath it.
        PopupLayout.Place("AcceptShadow", card, 60, top + 5, width, 60).With<Image>(i => { i.Color = Color.Lerp(Green, Color.Black, 0.3f); i.CornerRadius = 20; i.RaycastTarget = false; });
        var button = PopupLayout.Place("Accept", card, 60, top, width, 60);
        button.With<GradientImage>(g => { g.Mode = GradientMode.Vertical; g.Color = Color.Lerp(Green, Color.White, 0.2f); g.SecondColor = Green; g.CornerRadius = 20; });
        button.AddComponent<Button>().OnClick.AddListener(onClick);
        PopupLayout.LocalizedText("Caption", button, 0, 0, width, 60, KeyAccept, "<b>Accept and play</b>", 22, Paper);
    }
}
