using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// The banner that drops in when a goal on the conveyor turns complete ("overlay_goal_complete_notifier"):
/// a check mark and the goal's short description. It lets every touch through and leaves on its own.
/// </summary>
public class GoalCompletedNotification : UIEntityView
{
    public const string ARG_COMPLETED_GOAL_MODEL = "completedGoalModel";
    public const string ARG_REPLACEMENT = "replacements";
    public const string ARG_SHORT_NUMBER_REPLACEMENT = "shortNumberReplacement";
    public const string ARG_ICON = "icon";

    /// <summary>How long the banner stays, in seconds.</summary>
    public const float DISPLAY_SECONDS = 2.5f;

    public const float Width = 440f, Height = 84f, Top = 286f;

    public Label? desc;
    public Image? icon;

    public static void Register(TemplateRegistry templates) =>
        templates.Register(UITemplatePath.Of(UIConstants.overlay_goal_complete_notifier), Build);

    protected override void OnStart()
    {
        base.OnStart();
        var model = arguments.GetValue<GoalModel?>(ARG_COMPLETED_GOAL_MODEL, null);
        var replacements = arguments.GetValue<TextReplacer?>(ARG_REPLACEMENT, null) ?? new TextReplacer();
        var numbers = arguments.GetValue<ShortNumberReplacer?>(ARG_SHORT_NUMBER_REPLACEMENT, null) ?? new ShortNumberReplacer();
        if (desc is not null && model?.shortDescriptionKey is { } key)
            OwnedFacilityView.SetText(desc, OwnedFacilityView.Localize(key, replacements, numbers));
        // A banner over the belt must never swallow the tap meant for the luggage under it.
        if (canvasGroup is not null)
        {
            canvasGroup.BlocksRaycasts = false;
            canvasGroup.Interactable = false;
        }
        Invoke(() => { if (CanDespawn) Despawn(true); }, DISPLAY_SECONDS);
    }

    private static Engine.Assets.Sprite? checkMark;

    /// <summary>A white check mark, painted once per process.</summary>
    private static Engine.Assets.Sprite CheckMark => checkMark ??= CurrencyIconPainter.PaintShape("check mark", p =>
        Segment(p, new(0.12f, 0.52f), new(0.4f, 0.24f)) < 0.09f || Segment(p, new(0.4f, 0.24f), new(0.88f, 0.78f)) < 0.09f ? Color.White : null);

    private static float Segment(System.Numerics.Vector2 p, System.Numerics.Vector2 a, System.Numerics.Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(System.Numerics.Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return System.Numerics.Vector2.Distance(p, a + ab * t);
    }

    private static SceneObject Build()
    {
        var root = UIObject.Create(UIConstants.overlay_goal_complete_notifier);
        root.RequireRectTransform().Stretch();
        var view = root.AddComponent<GoalCompletedNotification>();
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Panel(Place("Shadow", root, 2f, Top + 4f, Width, Height), Color.FromBytes(0, 0, 0, 80), 22f);
        var banner = Place("Banner", root, 0f, Top, Width, Height);
        Panel(banner, Color.FromBytes(255, 252, 240), 22f);
        Panel(Stretch("Rim", banner, 4f, 4f, 4f, 4f), Color.FromBytes(255, 246, 214), 18f);
        var badge = Place("Icon", banner, -Width / 2 + 48f, 12f, 60f, 60f);
        view.icon = Panel(badge, P.Claim, 30f);
        // The check mark, painted: two strokes meeting low on the left.
        var mark = Place("Check", badge, 0f, 12f, 36f, 36f).AddComponent<Image>();
        mark.Sprite = CheckMark;
        mark.Color = Color.White;
        Text(Place("Title", banner, 40f, 8f, Width - 120f, 30f), OwnedFacilityView.Localize("goal_complete_notifier/title"), GameFonts.Title, 22f, P.Claim, Engine.Text.TextHorizontalAlignment.Left);
        view.desc = Text(Place("Description", banner, 40f, 38f, Width - 120f, 40f), "", GameFonts.Body, 16f, P.CardText, Engine.Text.TextHorizontalAlignment.Left);
        view.desc.WordWrap = true;
        foreach (var image in root.GetComponentsInChildren<Image>(true)) image.RaycastTarget = false;
        return root;
    }
}
