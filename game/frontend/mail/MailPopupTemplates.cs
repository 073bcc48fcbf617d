/*
 * Builds the two mail popups from drawn boxes, labels and buttons, and wires those parts to the
 * views that fill them. Register hands both builders to the template registry under their popup
 * ids. Neither builder reads a letter: MailPopup calls Row for each listed letter and initialises
 * the entry it gets back, while MailLetterPopup passes its letter argument to the FullLetterView
 * made here. Each builder sets its view's fields first and activates the root last.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.PopupCardLayout;
using static Orvia.Frontend.WelcomeBackPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds the mail screens: the list (a night-blue card of paper rows, an empty note with an envelope) and the
/// letter (cream paper between airmail edging, a stamp and postmark, its rewards and the claim or delete button).
/// </summary>
public static class MailPopupTemplates
{
    public const float ListWidth = 480, ListHeight = 800, ListTop = 80;
    /// <summary>
    /// The tray in BuildList is ListWidth - 24 = 456 wide, so a 440 row leaves 8 on either side;
    /// change the widths together.
    /// </summary>
    public const float RowWidth = 440, RowHeight = 108;

    /// <summary>How far a row's shadow reaches past its rectangle.</summary>
    public const float RowOverhang = 1f;
    /// <summary>
    /// LetterHeight moves only the paper's lower edge, its shadow and the footer parts; the rest
    /// sits at fixed offsets. The action button ends at 586 + 76 = 662 and the footer starts at 760
    /// - 72 = 688, so a height below 734 would make them overlap.
    /// </summary>
    public const float LetterWidth = 470, LetterHeight = 760, LetterTop = 100;

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(UITemplatePath.Of(UIConstants.popup_mail), BuildList);
        templates.Register(UITemplatePath.Of(UIConstants.popup_mail_letter), BuildLetter);
    }

    /// <summary>
    /// The text is looked up once, while the popup is being built; a label keeps it until something
    /// sets it again, as FullLetterView does with the action caption.
    /// </summary>
    private static string Loc(string key) => LocalizationSystem.localizer.Localize(key);

    public static SceneObject BuildList()
    {
        var root = Root(UIConstants.popup_mail);
        var view = root.AddComponent<MailPopup>();
        view.registerBackAction = true;
        // A tap outside, the X and the bottom button all lead to the same _Despawn, so closing has
        // one path.
        ScreenLayout.TapOutsideCloses(root, view._Despawn);
        var card = Card(root, ListTop, ListWidth, ListHeight, CardBottom, CardTop);
        var band = Band(card, ListWidth, 92, BandBottom, 34);
        Box("Band Light", band, 10, 6, ListWidth - 20, 36, BandTop, 18);
        MailArt.Envelope(band, 28, 22, 64, 46);
        Text("Title", band, 0, 16, ListWidth, 60, Loc("mail/title"), 34, Color.White, bold: true);
        var close = PillButton("Close X", band, ListWidth - 66, 20, 48, 48, Color.White.WithAlpha(0.2f), "×", 30, out _);
        close.OnClick.AddListener(view._Despawn);

        // A recessed tray holds the letters, so a read (faded) row shows the tray rather than the card's light.
        Box("Tray", card, 12, 100, ListWidth - 24, ListHeight - 208, Track.WithAlpha(0.85f), 26);
        var (_, content) = ScreenLayout.CardList("Letters", card, 104, 112, 8);
        // MailPopup.BuildRows adds no rows if either the container or the template is null, so
        // both must be set here.
        view.letterContainer = content;
        view.letterTemplate = Row;

        var empty = At("No Mail", card, 0, 250, ListWidth, 280);
        MailArt.Envelope(empty, (ListWidth - 150) / 2, 10, 150, 106);
        Text("No Mail Title", empty, 40, 150, ListWidth - 80, 44, Loc("mail/empty_title"), 28, Color.White, bold: true);
        Text("No Mail Body", empty, 50, 196, ListWidth - 100, 60, Loc("mail/empty"), 19, Muted);
        // MailPopup switches this note on only while its row list is empty, after building the
        // rows and again after removals.
        view.noMailRoot = empty;

        var done = PillButton("Close", card, 110, ListHeight - 90, ListWidth - 220, 66, Collect, Loc("mail/close"), 26, out _);
        done.OnClick.AddListener(view._Despawn);
        // Activated last, so the container, template and empty note are in place before
        // MailPopup.OnStart uses them.
        root.SetActive(true);
        return root;
    }

    /// <summary>One row of the list: a paper slip with an envelope, the title, age and time left, and a gift when it carries rewards.</summary>
    public static LetterListEntry Row(SceneObject parent)
    {
        var row = UIObject.Create("Letter", parent);
        row.RequireRectTransform().SizeDelta = new System.Numerics.Vector2(RowWidth, RowHeight);
        var layout = row.AddComponent<LayoutElement>();
        layout.PreferredWidth = RowWidth;
        layout.PreferredHeight = RowHeight;
        // The group sits on the row's root, not on the face, so the fade that LetterListEntry
        // applies to a read letter covers the shadow too.
        var group = row.AddComponent<CanvasGroup>();
        // The shadow below starts at 5 and is 104 high, ending at 109, which is 1 past the row's
        // 108. RowOverhang has to follow if the shadow is moved or resized.
        row.AddComponent<DrawsWithinRect>().Margin = RowOverhang;
        Box("Row Shadow", row, 0, 5, RowWidth, RowHeight - 4, Color.Black.WithAlpha(0.25f), 22);
        var face = At("Row Face", row, 0, 0, RowWidth, RowHeight - 4).With<Image>(i => { i.Color = MailPalette.Paper; i.CornerRadius = 22; });
        Box("Row Fold", face, 0, RowHeight - 30, RowWidth, 26, MailPalette.PaperShade, 22);
        Box("Row Edge", face, 0, 0, 10, RowHeight - 4, MailPalette.AirmailRed, 5);
        MailArt.Envelope(face, 24, 24, 70, 52);
        var entry = row.AddComponent<LetterListEntry>();
        entry.entryCanvasGroup = group;
        // The three text lines end at 110 + 250 = 360, just short of the gift at 440 - 74 = 366; a
        // longer title shrinks instead of running under it.
        entry.titleLabel = new AnyTextLabel(Line(face, "Title", 110, 12, 250, 36, 22, MailPalette.Ink, bold: true));
        entry.dateLabel = new AnyTextLabel(Line(face, "Age", 110, 46, 250, 24, 16, MailPalette.InkMuted));
        entry.expirationLabel = new AnyTextLabel(Line(face, "Expiry", 110, 70, 250, 24, 16, MailPalette.Expiry, bold: true));
        // Drawn for every row; LetterListEntry.Initialize hides it when the letter has no rewards.
        entry.claimableRoot = MailArt.Gift(face, RowWidth - 74, 28, 46);
        var button = face.AddComponent<Button>();
        button.TargetGraphic = face.GetComponent<Image>();
        // Click reads the entry's letter at the time of the tap and does nothing while that is
        // still null, so it can be wired before Initialize runs.
        button.OnClick.AddListener(entry.Click);
        return entry;
    }

    public static SceneObject BuildLetter()
    {
        var root = Root(UIConstants.popup_mail_letter);
        var view = root.AddComponent<MailLetterPopup>();
        view.registerBackAction = true;
        ScreenLayout.TapOutsideCloses(root, view._Despawn);
        // The shadow takes no raycasts, so a tap on its visible rim is not caught by it.
        ScreenLayout.Place("Paper Shadow", root, 5, LetterTop + 10, LetterWidth, LetterHeight).With<Image>(i => { i.Color = Color.Black.WithAlpha(0.35f); i.CornerRadius = 30; i.RaycastTarget = false; });
        var paper = ScreenLayout.Place("Paper", root, 0, LetterTop, LetterWidth, LetterHeight).With<Image>(i => { i.Color = MailPalette.Paper; i.CornerRadius = 30; });
        var letter = paper.AddComponent<FullLetterView>();
        // MailLetterPopup.OnStart initialises the letter through this reference; without it the
        // labels, rewards and caption would stay as drawn here.
        view.letterView = letter;

        // The header: an airmail-blue band with its edging, a stamp over its corner.
        letter.headerImage = Box("Header", paper, 0, 0, LetterWidth, 118, MailPalette.AirmailBlue, 30);
        // Square-cornered strip over the header's last 30 units (88 to 118), hiding its rounded
        // lower corners so the band meets the paper in a straight edge.
        Box("Header Foot", paper, 0, 88, LetterWidth, 30, MailPalette.AirmailBlue, 0);
        MailArt.AirmailStripes(paper, "Header Stripes", 0, 10, LetterWidth, 16);
        Text("Header Caption", paper, 30, 40, 250, 56, Loc("mail/letter_header"), 30, Color.White, bold: true, alignment: TextHorizontalAlignment.Left);
        // The stamp sits left of the close button, leaning out over the header's foot.
        MailArt.Stamp(paper, LetterWidth - 196, 42, 92);

        letter.titleLabel = new AnyTextLabel(Line(paper, "Title", 30, 140, LetterWidth - 60, 64, 28, MailPalette.Ink, bold: true));
        letter.dateLabel = new AnyTextLabel(Line(paper, "Date", 30, 204, 300, 26, 17, MailPalette.InkMuted));
        Box("Rule", paper, 30, 238, LetterWidth - 60, 3, MailPalette.PaperEdge, 1.5f);
        // Line gives a single centred-by-default row of text, so the body turns wrapping on and
        // anchors to the top, making a short letter start right under the rule.
        var body = Line(paper, "Body", 30, 254, LetterWidth - 60, 220, 20, MailPalette.Ink);
        body.VerticalAlignment = TextVerticalAlignment.Top;
        body.WordWrap = true;
        letter.bodyLabel = new AnyTextLabel(body);

        var rewards = At("Rewards", paper, 30, 484, LetterWidth - 60, 84).With<Image>(i => { i.Color = MailPalette.PaperShade; i.CornerRadius = 20; i.RaycastTarget = false; });
        // The group places the reward widgets in a centred row without stretching or resizing
        // them. Padding leaves 84 - 20 = 64 units of height for a widget, so the spawner's scale
        // and this box need to agree.
        rewards.With<HorizontalLayoutGroup>(g =>
        {
            g.Padding = new Padding(10, 10, 10, 10);
            g.Spacing = 12;
            g.ChildAlignment = ChildAlignment.MiddleCenter;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
        });
        // FullLetterView spawns the widgets into this box and hides the whole box when the letter
        // has no rewards.
        letter.widgetContainer = rewards;
        letter.widgetSpawner = ShopRewardChips.Spawner(1.5f);

        // The claim colour and caption are only the starting look; FullLetterView.Initialize sets
        // both again according to whether the letter has rewards.
        var action = PillButton("Action", paper, 95, 586, LetterWidth - 190, 76, MailPalette.Claim, Loc(FullLetterView.KEY_CLAIM), 28, out var actionCaption);
        letter.actionLabel = new AnyTextLabel(actionCaption);
        letter.actionImage = action.SceneObject.GetComponent<Image>();
        // One listener serves both looks, since Claim itself checks the rewards to choose between
        // claiming and deleting.
        action.OnClick.AddListener(view.Claim);
        letter.footerImage = Box("Footer", paper, 0, LetterHeight - 72, LetterWidth, 72, MailPalette.PaperShade, 30);
        MailArt.AirmailStripes(paper, "Footer Stripes", 0, LetterHeight - 26, LetterWidth, 16);
        MailArt.Postmark(paper, 30, LetterHeight - 70, 40, MailPalette.AirmailBlue.WithAlpha(0.55f));
        Text("Signature", paper, LetterWidth - 250, LetterHeight - 72, 220, 44, Loc("mail/signature"), 18, MailPalette.InkMuted, alignment: TextHorizontalAlignment.Right);
        var close = PillButton("Close X", paper, LetterWidth - 64, 40, 48, 48, Color.White.WithAlpha(0.22f), "×", 30, out _);
        close.OnClick.AddListener(view._Despawn);
        // Activated last, so letterView and its labels are set before MailLetterPopup.OnStart
        // fills them and forces the layout.
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Makes an empty, left-aligned label for a view to fill later. It stays on one line and
    /// shrinks to fit, down to 60% of the given size: a row title of 22 can go to 13.2.
    /// </summary>
    private static Label Line(SceneObject parent, string name, float x, float top, float width, float height, float size, Color colour, bool bold = false)
    {
        var label = Text(name, parent, x, top, width, height, "", size, colour, bold, TextHorizontalAlignment.Left);
        label.WordWrap = false;
        label.AutoSize = true;
        label.MinFontSize = size * 0.6f;
        label.MaxFontSize = size;
        return label;
    }
}
