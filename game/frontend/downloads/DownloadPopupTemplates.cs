/*
 * Builds the scene trees of the start-up notice, the event consent popup and the event progress
 * popup, and registers their builders under the view names that the sideloader and the consent
 * popup spawn. Each builder starts from Card, adds its popup component, then places labels and
 * controls, storing in the component's fields the parts it updates at run time. Positions are
 * fixed numbers relative to the parent: left, top, width, height. Behaviour stays in the
 * components, whose methods the buttons call.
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
/// The three download popups: a white card under a sky-blue band with a drawn cloud-and-arrow badge,
/// the message, and rounded buttons; the downloading popup adds a striped progress bar, the
/// mobile-data warning with its switch, and the percentage.
/// </summary>
public static class DownloadPopupTemplates
{
    /// <summary>
    /// Localization keys, each passed to PopupLayout.LocalizedText beside an English text. Labels
    /// given a null key hold a fixed sign or text that the popup component writes itself.
    /// </summary>
    public const string KeyNoticeTitle = "download/notice/title";
    public const string KeyNoticeContinue = "download/notice/continue";
    public const string KeyConsentTitle = "event/download_needed/title";
    public const string KeyConsentOnce = "event/download_needed/once";
    public const string KeyConsentAlways = "event/download_needed/always";
    public const string KeyConsentAlwaysHint = "event/download_needed/always_hint";
    public const string KeyDownloadingTitle = "event/downloading/title";
    public const string KeyDownloadingBody = "event/downloading/body";
    public const string KeyCellularWarning = "event/downloading/cellular_warning";
    public const string KeyUseCellular = "event/downloading/use_cellular";

    /// <summary>
    /// Channels run from 0 to 1, alpha last. Green, Ink, Slate and Paper come from
    /// AccountPopupPalette through the static using.
    /// </summary>
    private static readonly Color Sky = new(0.2f, 0.56f, 0.93f, 1f);
    private static readonly Color SkyLight = new(0.45f, 0.76f, 1f, 1f);
    private static readonly Color Amber = new(1f, 0.66f, 0.16f, 1f);
    private static readonly Color AmberPale = new(1f, 0.95f, 0.84f, 1f);
    private static readonly Color Track = new(0.89f, 0.92f, 0.96f, 1f);

    public static void Register(TemplateRegistry templates)
    {
        PopupLayout.RegisterOnce(templates, UIConstants.popup_download_consent_prompt, BuildNotice);
        PopupLayout.RegisterOnce(templates, UIConstants.popup_event_download_consent, BuildConsent);
        PopupLayout.RegisterOnce(templates, UIConstants.popup_event_downloading, BuildDownloading);
    }

    public static SceneObject BuildNotice()
    {
        var (root, card) = Card("DownloadConsentPrompt", 420);
        // Added before the labels and the button, because the field below and the click handler
        // both need this instance.
        var popup = root.AddComponent<DownloadConsentPromptPopup>();
        PopupLayout.LocalizedText("Title", card, 24, 160, 412, 44, KeyNoticeTitle, "<b>New content available</b>", 26, Ink);
        // Starts empty; the popup's OnStart fills it from PARAM_DESC and leaves it empty when that
        // argument is missing.
        popup.descriptionLabel = PopupLayout.LocalizedText("Description", card, 36, 206, 388, 96, null, "", 18, Slate);
        // The only control this builder adds: DownloadAutomaticAssets waits until the notice
        // starts to despawn, so start-up downloads hang on this tap.
        ActionButton(card, "Continue", 60, 320, 340, Green, KeyNoticeContinue, "<b>Download</b>", popup.Continue);
        return root;
    }

    public static SceneObject BuildConsent()
    {
        var (root, card) = Card("EventDownloadConsent", 470);
        var popup = root.AddComponent<EventDownloadConsentPopup>();
        PopupLayout.LocalizedText("Title", card, 24, 160, 412, 44, KeyConsentTitle, "<b>Event download</b>", 26, Ink);
        popup.bodyLabel = PopupLayout.LocalizedText("Body", card, 36, 204, 388, 76, null, "", 18, Slate);
        ActionButton(card, "DownloadOnce", 60, 292, 340, Sky, KeyConsentOnce, "<b>Download now</b>", popup.DownloadOnce);
        // The button above ends at 292 + 54 = 346 and its shadow at 351, which leaves 5 units
        // before this one.
        ActionButton(card, "DownloadForever", 60, 356, 340, Green, KeyConsentAlways, "<b>Always download</b>", popup.DownloadForever);
        // The promise about mobile data holds because DownloadForever sets both the automatic and
        // the cellular flag; keep the text and that method in step.
        PopupLayout.LocalizedText("AlwaysHint", card, 36, 416, 388, 36, KeyConsentAlwaysHint, "Events download by themselves from now on, also on mobile data.", 14, Slate);
        // Leaving this way starts no download and gives the waiting caller no answer.
        PopupLayout.BandCloseButton(card, popup._Despawn, Paper);
        return root;
    }

    public static SceneObject BuildDownloading()
    {
        var (root, card) = Card("EventDownloading", 470);
        var popup = root.AddComponent<EventDownloadingPopup>();
        PopupLayout.LocalizedText("Title", card, 24, 160, 412, 44, KeyDownloadingTitle, "<b>Downloading event</b>", 26, Ink);
        PopupLayout.LocalizedText("Body", card, 36, 202, 388, 40, KeyDownloadingBody, "Getting the airport ready for take-off…", 17, Slate);

        var bar = PopupLayout.Place("ProgressBar", card, 40, 256, 380, 30);
        bar.With<Image>(i => { i.Color = Track; i.CornerRadius = 15; i.RaycastTarget = false; });
        // Starts at zero width; EventDownloadingPopup.Follow widens it towards the parent's width
        // times the finished share, so it must stay a direct child of the bar. With 1 of 4 files
        // finished the target is 380 * 1 / 4 = 95, and the label reads 25%.
        var fill = PopupLayout.Place("Fill", bar, 0, 0, 0, 30);
        fill.With<GradientImage>(g => { g.Mode = GradientMode.Horizontal; g.Color = Sky; g.SecondColor = SkyLight; g.CornerRadius = 15; g.RaycastTarget = false; });
        PopupLayout.Place("Shine", fill, 0, 3, 0, 8).With<Image>(i => { i.Color = Color.White.WithAlpha(0.35f); i.CornerRadius = 4; i.RaycastTarget = false; });
        popup.progressFill = fill.RequireRectTransform();
        popup.percentLabel = PopupLayout.LocalizedText("Percent", card, 40, 290, 380, 28, null, "0%", 17, Ink);

        // Everything about mobile data hangs under this one object, so the popup shows or hides it
        // with a single SetActive when it starts.
        var warning = PopupLayout.Place("CellularWarning", card, 28, 330, 404, 118);
        warning.With<Image>(i => { i.Color = AmberPale; i.CornerRadius = 18; i.RaycastTarget = false; });
        var sign = PopupLayout.Place("Sign", warning, 16, 16, 36, 36);
        sign.With<Image>(i => { i.Color = Amber; i.CornerRadius = 18; i.RaycastTarget = false; });
        PopupLayout.LocalizedText("Mark", sign, 0, 0, 36, 36, null, "<b>!</b>", 22, Paper);
        PopupLayout.LocalizedText("Warning", warning, 62, 10, 330, 50, KeyCellularWarning, "You're not on Wi-Fi. The download waits until you are, or allow mobile data.", 14, Ink, TextHorizontalAlignment.Left);
        PopupLayout.LocalizedText("UseCellular", warning, 16, 70, 300, 34, KeyUseCellular, "<b>Use mobile data</b>", 17, Ink, TextHorizontalAlignment.Left);
        // Only placed here; the popup's OnStart connects it to useCellularDataForDownloads, which
        // the running batch checks before each file.
        popup.useCellDataToggle = SettingsToggle.Build(warning, 322, 70);
        popup.cellularWarningRoot = warning;
        return root;
    }

    /// <summary>The shared card: shadow, white body, a sky band with a cloud-and-arrow badge.</summary>
    private static (SceneObject Root, SceneObject Card) Card(string name, float height)
    {
        var (root, card) = PopupLayout.BandedCard(name, height, SkyLight, Sky, Paper);
        // Clouds go in before the badge so that the badge lies over them.
        Clouds(card);
        Badge(card);
        return (root, card);
    }

    /// <summary>Soft clouds drifting in the band.</summary>
    private static void Clouds(SceneObject card)
    {
        var colour = Paper.WithAlpha(0.28f);
        PopupLayout.BandCloud(card, 40, 30, 1.4f, colour);
        PopupLayout.BandCloud(card, 340, 58, 1.8f, colour);
        PopupLayout.BandCloud(card, 110, 96, 1f, colour);
    }

    /// <summary>A white disc holding a blue cloud with a down arrow.</summary>
    private static void Badge(SceneObject card)
    {
        // Centred on a card 460 wide: 176 + 108 / 2 = 230. A corner radius of half the side makes
        // the square a disc.
        var badge = PopupLayout.Place("Badge", card, 176, 22, 108, 108);
        badge.With<Image>(i => { i.Color = Paper; i.CornerRadius = 54; i.RaycastTarget = false; });
        PopupLayout.Place("Ring", badge, 8, 8, 92, 92).With<Image>(i => { i.Color = SkyLight.WithAlpha(0.35f); i.CornerRadius = 46; i.RaycastTarget = false; });
        PopupLayout.Place("CloudLeft", badge, 22, 44, 30, 30).With<Image>(i => { i.Color = Sky; i.CornerRadius = 15; i.RaycastTarget = false; });
        PopupLayout.Place("CloudTop", badge, 38, 30, 38, 38).With<Image>(i => { i.Color = Sky; i.CornerRadius = 19; i.RaycastTarget = false; });
        PopupLayout.Place("CloudBase", badge, 22, 56, 64, 20).With<Image>(i => { i.Color = Sky; i.CornerRadius = 10; i.RaycastTarget = false; });
        // Reaches down to 38 + 26 = 64, past the head's top at 60, so no blue shows between them.
        PopupLayout.Place("Stem", badge, 49, 38, 10, 26).With<Image>(i => { i.Color = Paper; i.CornerRadius = 3; i.RaycastTarget = false; });
        // The arrow head: rows narrowing downwards, stacked without gaps, read as one triangle.
        for (var row = 0; row < 6; row++)
        {
            // Row 0 is 32 wide and starts at x = 38; row 5 is 2 wide and starts at 53, so all rows
            // centre on 54. A seventh row would get a negative width. Rows are 4.5 high but step
            // by 3.5, overlapping by 1.
            var width = 32 - row * 6;
            PopupLayout.Place($"Head{row}", badge, 54 - width / 2f, 60 + row * 3.5f, width, 4.5f).With<Image>(i => { i.Color = Paper; i.CornerRadius = 1.5f; i.RaycastTarget = false; });
        }
    }

    private static void ActionButton(SceneObject card, string name, float x, float top, float width, Color colour, string key, string text, Action onClick)
    {
        // The shadow is a copy of the button 5 units lower, its colour derived from the button's,
        // and placed first to lie beneath it.
        var shadow = PopupLayout.Place(name + "Shadow", card, x, top + 5, width, 54);
        shadow.With<Image>(i => { i.Color = Color.Lerp(colour, Color.Black, 0.3f); i.CornerRadius = 18; i.RaycastTarget = false; });
        var button = PopupLayout.Place(name, card, x, top, width, 54);
        // Unlike the shadow, this image does not switch RaycastTarget off, since it has to receive
        // the tap.
        button.With<Image>(i => { i.Color = colour; i.CornerRadius = 18; });
        button.AddComponent<Button>().OnClick.AddListener(onClick);
        PopupLayout.LocalizedText("Caption", button, 0, 0, width, 54, key, text, 20, Paper);
    }

}
