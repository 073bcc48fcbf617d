using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.PopupLayout;

namespace Orvia.Frontend;

/// <summary>
/// The templates of the game's simple popups and the fade overlay, registered under their records'
/// paths: a white card centred on the screen with a band in the airport's theme colours, a title, a
/// body text and gradient buttons bound to the popup's answer. Default texts come from the language
/// file, and spawn arguments override them one by one.
/// </summary>
public static class SimplePopupTemplates
{
    public const float CardWidth = 440;
    public const float BandHeight = 76;

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(UITemplatePath.Of(UIConstants.popup_simple_okay), () => Okay(UIConstants.popup_simple_okay, wrap: true));
        templates.Register(UITemplatePath.Of(UIConstants.popup_simple_okay_no_wrap), () => Okay(UIConstants.popup_simple_okay_no_wrap, wrap: false));
        templates.Register(UITemplatePath.Of(UIConstants.popup_simple_yes_no), YesNo);
        templates.Register(UITemplatePath.Of(UIConstants.popup_simple_wait), () => Wait(UIConstants.popup_simple_wait));
        templates.Register(UITemplatePath.Of(UIConstants.popup_simple_wait_shade), () => Wait(UIConstants.popup_simple_wait_shade));
        templates.Register(UITemplatePath.Of(UIConstants.popup_simple_okay_cost_variant), OkayWithCost);
        templates.Register(UITemplatePath.Of(UIConstants.popup_save_cleared), SaveCleared);
        templates.Register(UITemplatePath.Of(UIConstants.overlay_fade_in_out), FadeOverlay);
    }

    private static string Loc(string key) => LocalizationSystem.localizer[key];

    private static void Themed(Image image)
    {
        var decorator = image.SceneObject.AddComponent<ColorThemeDecorator>();
        decorator.graphic = image;
        decorator.primaryColorKey = "themePrimary";
    }

    /// <summary>The root with its view, and the card with its band, title and body; the card's height fits the buttons below.</summary>
    private static (SceneObject root, SceneObject card, T view) Card<T>(string name, float height, bool wrap = true) where T : SimplePopup
    {
        var root = Stretched(name);
        root.SetActive(false);
        var view = root.AddComponent<T>();
        view.registerBackAction = true;

        var holder = Centred("Card Holder", root, CardWidth, height);
        Panel("Shadow", holder, 6, 10, CardWidth, height, Color.Black.WithAlpha(0.3f), 28);
        var card = Place("Card", holder, 0, 0, CardWidth, height).With<Image>(i => { i.Color = CardColour; i.CornerRadius = 28; });
        // The band takes the airport's theme where it has one, so an event airport's popups wear its
        // colours; a square strip under its rounded top keeps its lower edge straight.
        Themed(Panel("Band", card, 0, 0, CardWidth, BandHeight, BandColour, 28));
        Themed(Panel("Band Base", card, 0, BandHeight - 28, CardWidth, 28, BandColour, 0));
        view.titleLabel = new AnyTextLabel(PopupLayout.Text("Title", card, 24, 12, CardWidth - 48, BandHeight - 24, "", 28, Color.White, bold: true, wrap: false));
        view.bodyLabel = new AnyTextLabel(PopupLayout.Text("Body", card, 32, BandHeight + 16, CardWidth - 64, height - BandHeight - 112, "", 20, Ink, wrap: wrap));
        return (root, card, view);
    }

    private static Button ActionButton(SceneObject card, string name, float x, float width, float height, Action<GradientImage> look, out Label caption)
    {
        var obj = Place(name, card, x, height - 86, width, 62).With<GradientImage>(look).With<Button>();
        caption = PopupLayout.Text("Caption", obj, 0, 0, width, 62, "", 22, Color.White, bold: true, wrap: false);
        caption.SceneObject.RequireRectTransform().Stretch();
        return obj.GetComponent<Button>()!;
    }

    private static SceneObject Okay(string name, bool wrap) =>
        OkayPopup(name, 290, wrap, "popup_simple_title", null, "popup_okay", 220, OrviaUITools.SetRegularButtonGradient);

    /// <summary>A card with one button that answers yes; texts by key, the body empty without one.</summary>
    private static SceneObject OkayPopup(string name, float height, bool wrap, string titleKey, string? bodyKey, string buttonKey,
        float buttonWidth, Action<GradientImage> look) => OkayPopup<SimplePopup>(name, height, wrap, titleKey, bodyKey, buttonKey, buttonWidth, look, out _);

    private static SceneObject OkayPopup<TView>(string name, float height, bool wrap, string titleKey, string? bodyKey, string buttonKey,
        float buttonWidth, Action<GradientImage> look, out Button okayButton) where TView : SimplePopup
    {
        var (root, card, view) = Card<TView>(name, height, wrap);
        view.titleLabel!.text = Loc(titleKey);
        view.bodyLabel!.text = bodyKey is null ? "" : Loc(bodyKey);
        var okay = ActionButton(card, "Okay", (CardWidth - buttonWidth) / 2, buttonWidth, height, look, out var caption);
        caption.Text = Loc(buttonKey);
        view.yesOkayLabel = new AnyTextLabel(caption);
        okay.OnClick.AddListener(() => view.ReturnResult(true));
        okayButton = okay;
        root.SetActive(true);
        return root;
    }

    private static SceneObject YesNo()
    {
        const float height = 300;
        var (root, card, view) = Card<SimplePopup>(UIConstants.popup_simple_yes_no, height);
        view.titleLabel!.text = Loc("popup_simple_question_title");
        var no = ActionButton(card, "No", 32, 176, height, OrviaUITools.SetNegativeButtonGradient, out var noCaption);
        noCaption.Text = Loc("popup_no");
        view.noCancelLabel = new AnyTextLabel(noCaption);
        no.OnClick.AddListener(() => view.ReturnResult(false));
        var yes = ActionButton(card, "Yes", CardWidth - 32 - 176, 176, height, OrviaUITools.SetMoneyButtonGradient, out var yesCaption);
        yesCaption.Text = Loc("popup_yes");
        yesCaption.Color = Ink;
        view.yesOkayLabel = new AnyTextLabel(yesCaption);
        yes.OnClick.AddListener(() => view.ReturnResult(true));
        root.SetActive(true);
        return root;
    }

    private static SceneObject Wait(string name)
    {
        const float height = 250;
        var (root, card, view) = Card<SimplePopup>(name, height);
        // Nothing to answer: the back key waits with the player.
        view.backAction = UIEntityView.BackAction.doNothing;
        view.titleLabel!.text = Loc("popup_wait_title");
        view.bodyLabel!.text = Loc("popup_wait_body");
        for (var i = 0; i < 3; i++)
        {
            var dot = Panel($"Dot {i}", card, CardWidth / 2 - 46 + i * 36, height - 56, 20, 20, BandColour, 10).SceneObject;
            var bob = dot.AddComponent<AnimationBob>();
            bob.useAnchoredPosition = true;
            bob.yChange = 6;
            bob.duration = 0.9f;
            // Each dot a third of a wave behind the one before.
            bob.time = i * 0.3f;
        }
        root.SetActive(true);
        return root;
    }

    private static SceneObject OkayWithCost()
    {
        const float height = 300;
        var (root, card, view) = Card<SimplePopupWithCostView>(UIConstants.popup_simple_okay_cost_variant, height);
        view.titleLabel!.text = Loc("popup_simple_title");
        var holder = Place("Price", card, (CardWidth - 200) / 2, height - 86, 200, 62);
        var ticket = CostTicket.Create(holder, 200, 62);
        ticket.SceneObject.RequireRectTransform().Stretch();
        ticket.greyOutIfCantAfford = true;
        ticket.button?.OnClick.AddListener(() => view.ReturnResult(true));
        view.costUIView = ticket;
        root.SetActive(true);
        return root;
    }

    // Its okay button stays locked for a moment, so the notice is read.
    private static SceneObject SaveCleared()
    {
        var root = OkayPopup<ClearedSavePopup>(UIConstants.popup_save_cleared, 330, wrap: true, "popup_save_cleared_title", "popup_save_cleared_body", "popup_save_cleared_okay",
            240, OrviaUITools.SetActionButtonGradient, out var okay);
        root.GetComponent<ClearedSavePopup>()!.closeButton = okay;
        return root;
    }

    private static SceneObject FadeOverlay()
    {
        var root = Stretched("Fade");
        root.SetActive(false);
        var background = root.AddComponent<Image>();
        background.Color = Color.Black.WithAlpha(0f);
        var view = root.AddComponent<FadeInOutOverlay>();
        view.background = background;
        view.shouldFadeIn = true;
        root.SetActive(true);
        return root;
    }
}
