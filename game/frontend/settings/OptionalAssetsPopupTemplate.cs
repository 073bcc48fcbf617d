/*
 * Builds the optional downloads popup in code and registers that builder under the popup's
 * template path. Build creates the root with its OptionalAssetsPopup view, draws the card, and
 * puts an OptionalAssetsSettingsPanel on it. From then on the panel does the work: it fills the
 * bar, writes the status text, swaps the download button for the complete badge and drives both
 * switches, through the references that Build assigns to it. OptionRow and Badge are drawing
 * helpers for the repeated rows and the emblem.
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
/// The optional downloads popup: a sky band with a drawn suitcase-and-arrow badge, the downloaded share as a
/// rounded bar with its text, the download button, and the two options as rounded rows with switches.
/// </summary>
public static class OptionalAssetsPopupTemplate
{
    public const string KeyTitle = "optional_assets_section/title";
    public const string KeyDescription = "optional_assets_section/description";
    public const string KeyDownloadButton = "optional_assets_section/download_button";
    public const string KeyComplete = "optional_assets_section/complete_badge";
    public const string KeyOptionsHeader = "optional_assets_section/options_header";
    public const string KeyAutoDownload = "optional_assets_section/auto_download";
    public const string KeyAutoDownloadHint = "optional_assets_section/auto_download_hint";
    public const string KeyUseCellular = "optional_assets_section/use_cellular";
    public const string KeyUseCellularHint = "optional_assets_section/use_cellular_hint";

    private const float Width = 460;
    private const float Height = 610;
    private static readonly Color Sky = new(0.2f, 0.56f, 0.93f, 1f);
    private static readonly Color SkyLight = new(0.45f, 0.76f, 1f, 1f);
    private static readonly Color Track = new(0.89f, 0.92f, 0.96f, 1f);
    private static readonly Color Row = new(0.95f, 0.96f, 0.98f, 1f);

    public static void Register(TemplateRegistry templates)
    {
        // A path that is already registered keeps its template, so a repeated call changes
        // nothing.
        var path = UITemplatePath.Of(UIConstants.popup_optional_assets);
        if (!templates.Contains(path)) templates.Register(path, Build);
    }

    public static SceneObject Build()
    {
        var root = UIObject.Create("OptionalAssets");
        root.RequireRectTransform().Stretch();
        var popup = root.AddComponent<OptionalAssetsPopup>();
        var card = PopupLayout.Centred("Card", root, Width, Height);
        // Placed before Body, which covers all of it but the edge left by the offset of 6 and 10.
        // Purely decorative images here switch RaycastTarget off so they don't catch taps meant
        // for something else.
        PopupLayout.Place("Shadow", card, 6, 10, Width, Height).With<Image>(i => { i.Color = Color.Black.WithAlpha(0.28f); i.CornerRadius = 28; i.RaycastTarget = false; });
        PopupLayout.Place("Body", card, 0, 0, Width, Height).With<Image>(i => { i.Color = Paper; i.CornerRadius = 28; });
        PopupLayout.Place("Band", card, 0, 0, Width, 130).With<GradientImage>(g => { g.Mode = GradientMode.Vertical; g.Color = SkyLight; g.SecondColor = Sky; g.CornerRadius = 28; g.RaycastTarget = false; });
        // Band rounds all four corners, but only the top two should follow the card. This square
        // strip covers its last 30 units (100 to 130) in Sky, the gradient's second colour, and so
        // fills in the lower corners.
        PopupLayout.Place("BandFoot", card, 0, 100, Width, 30).With<Image>(i => { i.Color = Sky; i.RaycastTarget = false; });
        Badge(card);
        PopupLayout.LocalizedText("Title", card, 24, 140, 412, 40, KeyTitle, "<b>Optional downloads</b>", 26, Ink);
        PopupLayout.LocalizedText("Description", card, 36, 180, 388, 48, KeyDescription, "Event airports bring their own maps, music and offers. Fetch them ahead of time.", 15, Slate);

        // The panel's OnStart initializes the two switches and skips any that is null without a
        // word, so every reference below has to be assigned before the panel starts.
        var panel = card.AddComponent<OptionalAssetsSettingsPanel>();
        var bar = PopupLayout.Place("ProgressBar", card, 40, 240, 380, 22);
        bar.With<Image>(i => { i.Color = Track; i.CornerRadius = 11; i.RaycastTarget = false; });
        // Starts at width 0; the panel then sets the width to the bar's width times downloaded /
        // total. With 30 of 120 bytes present that is 380 * 30 / 120 = 95, and with a total of 0
        // the bar is drawn full.
        var fill = PopupLayout.Place("Fill", bar, 0, 0, 0, 22);
        fill.With<GradientImage>(g => { g.Mode = GradientMode.Horizontal; g.Color = Sky; g.SecondColor = SkyLight; g.CornerRadius = 11; g.RaycastTarget = false; });
        panel.progressFill = fill.RequireRectTransform();
        // No key and no text here, because the panel writes this label itself with the key for its
        // current state.
        panel.optionalAssetsDownloadLabel = PopupLayout.LocalizedText("Status", card, 36, 268, 388, 46, null, "", 16, Ink);

        // Holds the button and its shadow together, as the panel hides the button by deactivating
        // this one object. The height of 57 is the button's 52 plus the shadow's drop of 5.
        var holder = PopupLayout.Place("DownloadButtonHolder", card, 80, 320, 300, 57);
        PopupLayout.Place("Shadow", holder, 0, 5, 300, 52).With<Image>(i => { i.Color = Color.Lerp(Green, Color.Black, 0.3f); i.CornerRadius = 18; i.RaycastTarget = false; });
        var button = PopupLayout.Place("DownloadButton", holder, 0, 0, 300, 52);
        button.With<Image>(i => { i.Color = Green; i.CornerRadius = 18; });
        button.AddComponent<Button>().OnClick.AddListener(panel.StartDownloadingOptionalAssets);
        PopupLayout.LocalizedText("Caption", button, 0, 0, 300, 52, KeyDownloadButton, "<b>Download now</b>", 20, Paper);
        panel.downloadButton = holder;
        // Occupies nearly the same place as the button. The two don't collide because the panel
        // shows the button only while downloads are needed and the badge only once all are
        // complete; during a download neither is visible.
        var badge = PopupLayout.Place("CompleteBadge", card, 70, 324, 320, 46);
        badge.With<Image>(i => { i.Color = new Color(0.88f, 0.97f, 0.91f, 1f); i.CornerRadius = 23; i.RaycastTarget = false; });
        var dot = PopupLayout.Place("Dot", badge, 14, 11, 24, 24);
        dot.With<Image>(i => { i.Color = Green; i.CornerRadius = 12; i.RaycastTarget = false; });
        PopupLayout.Place("Core", dot, 8, 8, 8, 8).With<Image>(i => { i.Color = Paper; i.CornerRadius = 4; i.RaycastTarget = false; });
        PopupLayout.LocalizedText("Caption", badge, 46, 0, 262, 46, KeyComplete, "<b>All events ready for take-off</b>", 16, Color.Lerp(Green, Ink, 0.35f));
        badge.SetActive(false);
        panel.completeBadge = badge;

        PopupLayout.LocalizedText("OptionsHeader", card, 32, 392, 396, 28, KeyOptionsHeader, "<b>OPTIONS</b>", 14, Slate, TextHorizontalAlignment.Left);
        // Rows are 74 high: this one ends at 424 + 74 = 498, 10 above the next, which ends at 582,
        // 28 short of the card's bottom.
        panel.autoDownloadToggle = OptionRow(card, "AutoDownloadRow", 424, KeyAutoDownload, "<b>Download automatically</b>", KeyAutoDownloadHint, "New event airports download by themselves.");
        panel.useCellDataToggle = OptionRow(card, "UseCellularRow", 508, KeyUseCellular, "<b>Use mobile data</b>", KeyUseCellularHint, "Also download when you are not on Wi-Fi.");

        var close = PopupLayout.Place("Close", card, 404, 14, 42, 42);
        close.With<Image>(i => { i.Color = Color.Black.WithAlpha(0.22f); i.CornerRadius = 21; });
        close.AddComponent<Button>().OnClick.AddListener(popup._Despawn);
        PopupLayout.LocalizedText("Cross", close, 0, 0, 42, 42, null, "<b>×</b>", 26, Paper);
        return root;
    }

    /// <summary>A rounded row: the option's name over a short hint, and its switch on the right.</summary>
    private static SettingsToggle OptionRow(SceneObject card, string name, float top, string key, string text, string hintKey, string hint)
    {
        var row = PopupLayout.Place(name, card, 24, top, 412, 74);
        row.With<Image>(i => { i.Color = Row; i.CornerRadius = 18; i.RaycastTarget = false; });
        PopupLayout.LocalizedText("Name", row, 18, 10, 300, 28, key, text, 18, Ink, TextHorizontalAlignment.Left);
        PopupLayout.LocalizedText("Hint", row, 18, 38, 300, 26, hintKey, hint, 13, Slate, TextHorizontalAlignment.Left);
        return SettingsToggle.Build(row, 330, 20);
    }

    /// <summary>A white disc holding a blue suitcase with a down arrow on it: luggage to fetch.</summary>
    private static void Badge(SceneObject card)
    {
        var badge = PopupLayout.Place("Badge", card, 184, 14, 92, 92);
        badge.With<Image>(i => { i.Color = Paper; i.CornerRadius = 46; i.RaycastTarget = false; });
        PopupLayout.Place("Handle", badge, 34, 20, 24, 14).With<Image>(i => { i.Color = Sky; i.CornerRadius = 6; i.RaycastTarget = false; });
        // The handle becomes a ring by painting a smaller patch in the disc's colour over it. The
        // case, drawn next from 32 down, overlaps the lower ends of both.
        PopupLayout.Place("HandleHole", badge, 39, 25, 14, 9).With<Image>(i => { i.Color = Paper; i.CornerRadius = 3; i.RaycastTarget = false; });
        PopupLayout.Place("Case", badge, 20, 32, 52, 40).With<Image>(i => { i.Color = Sky; i.CornerRadius = 9; i.RaycastTarget = false; });
        PopupLayout.Place("Stem", badge, 43, 38, 6, 16).With<Image>(i => { i.Color = Paper; i.CornerRadius = 2; i.RaycastTarget = false; });
        // Draws the arrowhead as five stacked bars, narrowing downwards with widths 20, 16, 12, 8
        // and 4. Each is centred on x = 46, the middle of the 92-wide disc, so the first starts at
        // 36 and the last at 44. They are 3.6 high but only 3 apart, and that overlap keeps gaps
        // from showing between them.
        for (var step = 0; step < 5; step++)
        {
            var width = 20 - step * 4;
            PopupLayout.Place($"Head{step}", badge, 46 - width / 2f, 52 + step * 3f, width, 3.6f).With<Image>(i => { i.Color = Paper; i.CornerRadius = 1f; i.RaycastTarget = false; });
        }
    }
}
