/*
 * Builds the object trees of two prompt popups in code and gives their builders to the template
 * registry. A builder makes the card through Card, adds the popup component to the root, then
 * fills the card with art, texts and buttons and returns the root. The component has to come
 * before the buttons, because their click handlers are methods bound to that instance. The
 * builders also store in the component the objects its OnStart works on later: the two link
 * buttons of the rating, the message label of the reminder.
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
/// The engagement prompts: a white card under a coloured band with a drawn badge (five gold stars for the
/// rating, a ringing bell for the reminders), the message, and two rounded buttons.
/// </summary>
public static class PromptPopupTemplates
{
    /// <summary>
    /// These keys go to PopupLayout.LocalizedText beside an English text. The reminder's message
    /// has no key here, since NotificationPromptPopup picks that one when it starts.
    /// </summary>
    public const string KeyRateTitle = "rate_us/title";
    public const string KeyRateBody = "rate_us/body";
    public const string KeyRateButton = "rate_us/rate_button";
    public const string KeyFeedbackButton = "rate_us/feedback_button";
    public const string KeyNotificationTitle = "notification_prompt/title";
    public const string KeyNotificationYes = "notification_prompt/yes_button";
    public const string KeyNotificationNo = "notification_prompt/no_button";

    /// <summary>
    /// VioletLight over Violet and CoralLight over Coral shade a band from top to bottom; GoldDeep
    /// is the shadow or edge under Gold.
    /// </summary>
    private static readonly Color Gold = new(1f, 0.78f, 0.18f, 1f);
    private static readonly Color GoldDeep = new(0.93f, 0.56f, 0.08f, 1f);
    private static readonly Color Violet = new(0.42f, 0.33f, 0.86f, 1f);
    private static readonly Color VioletLight = new(0.62f, 0.55f, 1f, 1f);
    private static readonly Color Coral = new(1f, 0.45f, 0.36f, 1f);
    private static readonly Color CoralLight = new(1f, 0.66f, 0.5f, 1f);
    private static readonly Color Sky = new(0.2f, 0.56f, 0.93f, 1f);
    private static readonly Color Mist = new(0.9f, 0.92f, 0.96f, 1f);

    /// <summary>
    /// The builders are passed as methods, not as finished trees, and a call to one makes a new
    /// root with its own popup component.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        PopupLayout.RegisterOnce(templates, UIConstants.popup_rate_us, BuildRateUs);
        PopupLayout.RegisterOnce(templates, UIConstants.popup_notification_prompt, BuildNotificationPrompt);
    }

    public static SceneObject BuildRateUs()
    {
        var (root, card) = Card("RateUs", 440, VioletLight, Violet);
        var popup = root.AddComponent<RateUsPopup>();
        // Five stars over the band, the middle one largest, like a review being given.
        float[] radius = [22, 27, 34, 27, 22];
        // Read in step with radius, by star index. The values mirror around 230, the card's
        // middle: 94 and 366 are both 136 away, 160 and 300 both 70.
        float[] centre = [94, 160, 230, 300, 366];
        for (var i = 0; i < 5; i++)
        {
            // Heights grow downward, so a larger lift sets a star lower: the centres lie at 102,
            // 92, 84, 92 and 102, which makes an arch.
            var lift = i == 2 ? 0 : i is 1 or 3 ? 8 : 18;
            // The shadow is placed before its star so that the star covers it, leaving a rim 2 to
            // the right and 3 below.
            StarShape.Build($"StarShadow{i}", card, centre[i] + 2, 84 + lift + 3, radius[i], GoldDeep);
            StarShape.Build($"Star{i}", card, centre[i], 84 + lift, radius[i], Gold);
        }
        PopupLayout.LocalizedText("Title", card, 24, 160, 412, 44, KeyRateTitle, "<b>Enjoying Orvia?</b>", 26, Ink);
        PopupLayout.LocalizedText("Body", card, 36, 204, 388, 70, KeyRateBody, "A quick rating helps other players find their way to the tower.", 17, Slate);
        // The field receives the button's holder, so when RateUsPopup.OnStart hides it for a link
        // that does not parse, face, shadow and caption vanish together.
        popup.rateButton = ActionButton(card, "RateUs", 60, 290, 340, Gold, GoldDeep, KeyRateButton, "<b>Rate us</b>", popup.RateUs, Ink);
        popup.feedbackButton = ActionButton(card, "Feedback", 60, 360, 340, Mist, Color.Lerp(Mist, Ink, 0.25f), KeyFeedbackButton, "<b>Send feedback</b>", popup.GiveFeedBack, Ink);
        // Closing from the band goes through neither RateUs nor GiveFeedBack, so it opens no link.
        PopupLayout.BandCloseButton(card, popup._Despawn, Paper);
        return root;
    }

    /// <summary>
    /// Unlike the rating card, this one gets no close button on its band; Yes and No are the ways
    /// out built here.
    /// </summary>
    public static SceneObject BuildNotificationPrompt()
    {
        var (root, card) = Card("NotificationPrompt", 430, CoralLight, Coral);
        var popup = root.AddComponent<NotificationPromptPopup>();
        Bell(card);
        PopupLayout.LocalizedText("Title", card, 24, 160, 412, 44, KeyNotificationTitle, "<b>Never miss a flight</b>", 26, Ink);
        // The label starts empty because its text depends on the spawn arguments.
        // NotificationPromptPopup.OnStart chooses the key and writes through MainTextLabel;
        // without this assignment the body would stay blank.
        popup.MainTextLabel = PopupLayout.LocalizedText("Body", card, 36, 204, 388, 76, null, "", 17, Slate);
        // Yes dispatches the permission request before closing, while No just closes. The edge is
        // the face colour taken 30 % of the way to black.
        ActionButton(card, "Yes", 60, 292, 340, Green, Color.Lerp(Green, Color.Black, 0.3f), KeyNotificationYes, "<b>Remind me</b>", popup.Yes, Paper);
        ActionButton(card, "No", 60, 360, 340, Mist, Color.Lerp(Mist, Ink, 0.25f), KeyNotificationNo, "<b>Not now</b>", popup.No, Ink);
        return root;
    }

    /// <summary>The shared card: shadow, white body, a gradient band with soft clouds.</summary>
    private static (SceneObject Root, SceneObject Card) Card(string name, float height, Color bandTop, Color bandBottom)
    {
        // The clouds are added before the caller's content, so stars or bell lie over them.
        // Callers parent their content to the card but return the root.
        var (root, card) = PopupLayout.BandedCard(name, height, bandTop, bandBottom, Paper);
        PopupLayout.BandCloud(card, 24, 24, 1.2f, Paper.WithAlpha(0.22f));
        PopupLayout.BandCloud(card, 18, 104, 1f, Paper.WithAlpha(0.22f));
        return (root, card);
    }

    /// <summary>A white disc holding a gold bell with its clapper, and two ringing arcs beside it.</summary>
    private static void Bell(SceneObject card)
    {
        // The badge is centred on the card (176 + 54 = 230). The pieces inside use its own
        // coordinates, where the middle is 54: the dome, for example, sits at 32 + 22. Corner
        // radii of half the size turn squares into discs.
        var badge = PopupLayout.Place("Badge", card, 176, 22, 108, 108);
        badge.With<Image>(i => { i.Color = Paper; i.CornerRadius = 54; i.RaycastTarget = false; });
        PopupLayout.Place("Ring", badge, 8, 8, 92, 92).With<Image>(i => { i.Color = CoralLight.WithAlpha(0.3f); i.CornerRadius = 46; i.RaycastTarget = false; });
        PopupLayout.Place("Knob", badge, 48, 22, 12, 12).With<Image>(i => { i.Color = GoldDeep; i.CornerRadius = 6; i.RaycastTarget = false; });
        PopupLayout.Place("Dome", badge, 32, 28, 44, 44).With<Image>(i => { i.Color = Gold; i.CornerRadius = 22; i.RaycastTarget = false; });
        // Starts at 50, the dome's widest height (28 + 22), and has the same width, so its square
        // top runs on from the round dome without a step.
        PopupLayout.Place("Skirt", badge, 32, 50, 44, 20).With<Image>(i => { i.Color = Gold; i.RaycastTarget = false; });
        PopupLayout.Place("Rim", badge, 24, 66, 60, 10).With<Image>(i => { i.Color = GoldDeep; i.CornerRadius = 5; i.RaycastTarget = false; });
        PopupLayout.Place("Clapper", badge, 47, 74, 14, 14).With<Image>(i => { i.Color = GoldDeep; i.CornerRadius = 7; i.RaycastTarget = false; });
        PopupLayout.Place("Shine", badge, 40, 36, 8, 22).With<Image>(i => { i.Color = Paper.WithAlpha(0.5f); i.CornerRadius = 4; i.RaycastTarget = false; });
        // The two arcs mirror around the middle: their centres, 15 and 93, are both 39 from 54.
        PopupLayout.Place("WaveLeft", badge, 12, 40, 6, 22).With<Image>(i => { i.Color = Coral; i.CornerRadius = 3; i.RaycastTarget = false; });
        PopupLayout.Place("WaveRight", badge, 90, 40, 6, 22).With<Image>(i => { i.Color = Coral; i.CornerRadius = 3; i.RaycastTarget = false; });
        // The dot of a new reminder.
        var dot = PopupLayout.Place("Dot", badge, 70, 20, 22, 22);
        dot.With<Image>(i => { i.Color = Coral; i.CornerRadius = 11; i.RaycastTarget = false; });
        PopupLayout.Text("One", dot, 0, 0, 22, 22, "<b>1</b>", 14, Paper);
    }

    /// <summary>
    /// Returns the holder rather than the clickable face, so a caller can show or hide the whole
    /// button at once.
    /// </summary>
    private static SceneObject ActionButton(SceneObject card, string name, float x, float top, float width, Color colour, Color edge, string key, string text, Action onClick, Color ink)
    {
        // The height of 59 is the face's 54 plus the 5 by which the shadow shows below it.
        var holder = PopupLayout.Place(name + "Holder", card, x, top, width, 59);
        PopupLayout.Place("Shadow", holder, 0, 5, width, 54).With<Image>(i => { i.Color = edge; i.CornerRadius = 18; i.RaycastTarget = false; });
        var button = PopupLayout.Place(name, holder, 0, 0, width, 54);
        // The shadow switches its raycast target off but the face does not, as the face carries
        // the Button and must receive the touch.
        button.With<Image>(i => { i.Color = colour; i.CornerRadius = 18; });
        button.AddComponent<Button>().OnClick.AddListener(onClick);
        PopupLayout.LocalizedText("Caption", button, 0, 0, width, 54, key, text, 20, ink);
        return holder;
    }

}
