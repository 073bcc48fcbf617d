using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Builds the profit-boost screen, registered as the template of the "screen_boost" entity: a night-sky
/// backdrop, the ×2 badge, the state pill, the time left over a fill bar, the watch button and the
/// no-ads offer, laid out on the 540 × 960 portrait screen.
/// </summary>
public static class BoostScreenTemplate
{
    public const string EntityID = "screen_boost";

    /// <summary>The height of everything the screen lays out, from the title to the offer's bottom edge plus a margin.</summary>
    public const float ContentHeight = 840f;
    private const string BodyName = "Body";
    private const string BadgePath = BodyName + "/Content/Badge";

    public static readonly Color SkyTop = Hex("#141A3A"), SkyBottom = Hex("#2B1F5C");
    public static readonly Color Card = Hex("#232B55");
    public static readonly Color Gold = Hex("#FFC93C"), GoldDeep = Hex("#F59F00");
    public static readonly Color ActiveGreen = Hex("#2FB36B"), InactiveGrey = Hex("#5C6384");
    public static readonly Color BarTrack = Hex("#10142C"), Ink = Hex("#F1F3FF"), Muted = Hex("#A9B0D6");
    public static readonly Color WatchButton = Hex("#2F9E44"), NoAdsButton = Hex("#3B4A8F");

    public static void Register(TemplateRegistry templates) => templates.Register(UITemplatePath.Of(EntityID), Build);

    /// <summary>A new screen, stretched over its parent once placed in a layer.</summary>
    public static SceneObject Build()
    {
        var root = UIObject.Create("Boost Screen");
        root.SetActive(false);
        root.RequireRectTransform().Stretch();
        var screen = root.AddComponent<BoostScreen>();
        screen.registerBackAction = true;

        var sky = Stretch(UIObject.Create("Sky", root)).With<GradientImage>(g => { g.Mode = GradientMode.Vertical; g.Color = SkyBottom; g.SecondColor = SkyTop; });
        screen.backgroundImage = Stretch(UIObject.Create("Background", root)).With<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; }).GetComponent<Image>();
        _ = sky;

        var body = Body(root);
        // Over the scrolling body, so it stays in reach wherever the content is scrolled to.
        var close = Place("Close", root, 470, 28, 52, 52).With<Image>(i => { i.Color = Hex("#FFFFFF22"); i.CornerRadius = 26; });
        Text(close, "Label", null, 0, 0, 52, 52, 26, Ink, bold: true).Text = "X";
        close.AddComponent<Button>().OnClick.AddListener(screen._Despawn);

        Text(body, "Title", "boost_screen/title", 0, 28, 540, 44, 34, Gold, bold: true);
        Text(body, "Subtitle", "boost_screen/subtitle", 60, 76, 420, 48, 18, Muted);

        // The badge: the multiplier on a glowing disc.
        var badge = Place("Badge", body, 160, 140, 220, 220);
        Place("Glow", badge, -18, -18, 256, 256).With<Image>(i => { i.Color = Hex("#FFC93C22"); i.CornerRadius = 128; i.RaycastTarget = false; });
        Place("Disc", badge, 0, 0, 220, 220).With<Image>(i => { i.Color = GoldDeep; i.CornerRadius = 110; i.RaycastTarget = false; });
        screen.ductImage = Place("Face", badge, 10, 10, 200, 200).With<Image>(i => { i.Color = Gold; i.CornerRadius = 100; i.RaycastTarget = false; }).GetComponent<Image>();
        Place("Shine", badge, 62, 16, 96, 20).With<Image>(i => { i.Color = Hex("#FFFFFF40"); i.CornerRadius = 10; i.RaycastTarget = false; });
        Text(badge, "Multiplier", "boost_screen/multiplier", 0, 36, 220, 110, 88, Hex("#3B2A00"), bold: true);
        Text(badge, "Caption", "boost_screen/profits", 0, 146, 220, 32, 22, Hex("#3B2A00"), bold: true);

        // The card: state, time left and its bar.
        var card = Place("Card", body, 40, 392, 460, 232).With<Image>(i => { i.Color = Card; i.CornerRadius = 24; });
        var activePill = Pill(card, "Active Pill", "boost_screen/active", ActiveGreen);
        var inactivePill = Pill(card, "Inactive Pill", "boost_screen/inactive", InactiveGrey);
        screen.boostActiveObjects = [activePill];
        screen.boostInactiveObjects = [inactivePill];
        var remaining = Text(card, "Remaining", null, 0, 70, 460, 70, 56, Ink, bold: true);
        screen.adBoostRemainingLabel = new AnyTextLabel(remaining);
        Place("Bar Track", card, 40, 152, 380, 22).With<Image>(i => { i.Color = BarTrack; i.CornerRadius = 11; });
        screen.adBoostRemainingProgressFill = Place("Bar Fill", card, 43, 155, 374, 16).With<Image>(i =>
        {
            i.Sprite = BoostScreenIcons.White;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.Color = Gold;
            i.CornerRadius = 8;
            i.RaycastTarget = false;
        }).GetComponent<Image>();
        Text(card, "Limit", "boost_screen/limit", 20, 188, 420, 30, 18, Muted);

        // The watch button with its video mark, and the offer below it.
        var watch = Place("Watch Button", body, 70, 644, 400, 92).With<Image>(i => { i.Color = WatchButton; i.CornerRadius = 46; });
        Place("Highlight", watch, 40, 6, 320, 20).With<Image>(i => { i.Color = Hex("#FFFFFF1F"); i.CornerRadius = 10; i.RaycastTarget = false; });
        screen.watchAdBoostButton = watch.AddComponent<Button>();
        screen.watchAdBoostButton.TargetGraphic = watch.GetComponent<Image>();
        screen.watchAdBoostButton.OnClick.AddListener(screen.WatchAdBoost);
        screen.watchAdIcon = Place("Video Icon", watch, 36, 18, 56, 56).With<Image>(i => { i.Sprite = BoostScreenIcons.Play; i.PreserveAspect = true; i.RaycastTarget = false; }).GetComponent<Image>();
        Text(watch, "Label", "boost_screen/watch", 100, 0, 270, 92, 30, Ink, bold: true);

        var noAds = Place("No Ads Button", body, 110, 756, 320, 64).With<Image>(i => { i.Color = NoAdsButton; i.CornerRadius = 32; });
        screen.noAdsButton = noAds.AddComponent<Button>();
        screen.noAdsButton.OnClick.AddListener(screen.NoAdsButtonClick);
        Text(noAds, "Label", "boost_screen/no_ads", 0, 0, 320, 64, 22, Ink, bold: true);

        screen.animator = root.AddComponent<Animator>();
        screen.animator.Controller = CreateAnimator();
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Inactive holds the badge small and still; Active breathes it; a successful extension pops it once
    /// and returns to Active.
    /// </summary>
    public static AnimatorController CreateAnimator()
    {
        var controller = new AnimatorController("Boost Screen")
            .AddParameter(BoostScreen.PARAM_IS_BOOST_ACTIVE, AnimatorParameterType.Bool)
            .AddParameter(BoostScreen.TRIGGER_AD_BOOST_SUCCESSFUL, AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var isActive = new AnimatorCondition(BoostScreen.PARAM_IS_BOOST_ACTIVE, AnimatorConditionMode.If);
        var isInactive = new AnimatorCondition(BoostScreen.PARAM_IS_BOOST_ACTIVE, AnimatorConditionMode.IfNot);
        var succeeded = new AnimatorCondition(BoostScreen.TRIGGER_AD_BOOST_SUCCESSFUL, AnimatorConditionMode.If);

        layer.AddState(new AnimatorState("Inactive", BadgeScale("inactive", [new(0f, 0.9f), new(1f, 0.9f)]), loop: true))
            .AddTransition(new AnimatorTransition("Active", [isActive], duration: 0.2f))
            .AddTransition(new AnimatorTransition("Success", [succeeded]));
        layer.AddState(new AnimatorState("Active", BadgeScale("active", [new(0f, 1f), new(0.8f, 1.05f), new(1.6f, 1f)]), loop: true))
            .AddTransition(new AnimatorTransition("Inactive", [isInactive], duration: 0.2f))
            .AddTransition(new AnimatorTransition("Success", [succeeded]));
        layer.AddState(new AnimatorState("Success", BadgeScale("success", [new(0f, 1f), new(0.15f, 1.25f), new(0.45f, 1f)]), loop: false))
            .AddTransition(new AnimatorTransition("Active", [isActive], exitTime: 1f, duration: 0.1f))
            .AddTransition(new AnimatorTransition("Inactive", [isInactive], exitTime: 1f, duration: 0.1f));
        return controller;
    }

    private static AnimationClip BadgeScale(string name, Keyframe[] keys)
    {
        var curve = new AnimationCurve(keys);
        return new AnimationClip(name, [new AnimationTrack(BadgePath, "scale.x", curve), new AnimationTrack(BadgePath, "scale.y", curve)]);
    }

    /// <summary>
    /// The screen's content above the bottom bar, which stays up over this screen: it scrolls when the
    /// window (or its safe area) is shorter than the content, so no button is ever out of reach.
    /// </summary>
    private static SceneObject Body(SceneObject root)
    {
        var area = ScreenLayout.Stretch(BodyName, root, bottom: MainScreenTemplate.BottomBarHeight).With<RectMask>();
        // A clear image lets the whole area take drags and wheel turns.
        area.AddComponent<Image>().Color = Color.Clear;
        var content = UIObject.Create("Content", area);
        var rect = content.RequireRectTransform();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, ContentHeight);
        var scroll = area.AddComponent<ScrollRect>();
        scroll.Content = rect;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        return content;
    }

    private static SceneObject Pill(SceneObject card, string name, string key, Color colour)
    {
        var pill = Place(name, card, 150, 24, 160, 40).With<Image>(i => { i.Color = colour; i.CornerRadius = 20; i.RaycastTarget = false; });
        Text(pill, "Label", key, 0, 0, 160, 40, 18, Ink, bold: true);
        return pill;
    }

    private static SceneObject Stretch(SceneObject obj)
    {
        obj.RequireRectTransform().Stretch();
        return obj;
    }

    /// <summary>
    /// A child placed by its top-left corner, (x, top) from the parent's top-left, w × h, as the layout
    /// above reads; the screen's own placement is centred, so a wide window keeps the screen in the middle.
    /// </summary>
    private static SceneObject Place(string name, SceneObject parent, float x, float top, float width, float height)
    {
        var parentWidth = parent.RequireRectTransform().SizeDelta.X is > 0 and var w ? w : ScreenLayout.ReferenceResolution.X;
        return ScreenLayout.Place(name, parent, x + width / 2 - parentWidth / 2, top, width, height);
    }

    private static Label Text(SceneObject parent, string name, string? key, float x, float top, float width, float height, float size, Color colour, bool bold = false)
    {
        var label = Place(name, parent, x, top, width, height).With<Label>(l =>
        {
            l.Text = key is null ? string.Empty : LocalizationSystem.localizer.Localize(key);
            l.FontSize = size;
            l.Font = bold ? FontStyles.Bold(null) : null;
            l.Color = colour;
            l.HorizontalAlignment = TextHorizontalAlignment.Center;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.RaycastTarget = false;
        }).GetComponent<Label>()!;
        return label;
    }
}
