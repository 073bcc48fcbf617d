/*
 * Turns a reached milestone into a short banner. Register files Build under the path of the same
 * template name that SpawnFor spawns. SpawnFor decides whether a toast is due and packs the text
 * key and its replacer into the spawn arguments. Build lays out the banner with an empty
 * description, which OnStart fills from those arguments before it starts the timer that removes
 * the toast.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Achievements;
using Vantor;
using static Orvia.Frontend.ScreenLayout;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// "overlay_achievement_complete_notifier": the toast that drops in when a milestone of an achievement is
/// reached, a stamp and the achievement's name. It lets every touch through and leaves on its own.
/// </summary>
public class AchievementCompletionNotifier : UIEntityView
{
    public const string ARG_ACHIEVEMENT_DESC = "achievementDesc";
    public const string ARG_REPLACEMENT = "replacement";
    public const string CONTENT_LOCK = "tutorial/achievements";

    /// <summary>How long the toast stays, in seconds.</summary>
    public const float DISPLAY_SECONDS = 2.5f;

    public const float Width = 440f, Height = 84f, Top = 380f;

    public Label? desc;

    public static void Register(TemplateRegistry templates)
    {
        // The check lets Register be called again without registering the path twice.
        var path = UITemplatePath.Of(UIConstants.overlay_achievement_complete_notifier);
        if (!templates.Contains(path)) templates.Register(path, Build);
    }

    /// <summary>
    /// Missing arguments are tolerated: without a replacer an empty one is used, and a null or
    /// empty key gives an empty description.
    /// </summary>
    protected override void OnStart()
    {
        base.OnStart();
        var replacer = arguments.GetValue<TextReplacer?>(ARG_REPLACEMENT, null) ?? new TextReplacer();
        var key = arguments.GetValue<string?>(ARG_ACHIEVEMENT_DESC, null);
        if (desc is not null) desc.Text = string.IsNullOrEmpty(key) ? "" : LocalizationSystem.localizer.Localize(key, replacer);
        if (canvasGroup is not null)
        {
            canvasGroup.BlocksRaycasts = false;
            canvasGroup.Interactable = false;
        }
        // CanDespawn is asked when the time is up, not when the timer is set, because the toast's
        // state may have changed by then. If it says no, this timer does not try again.
        Invoke(() => { if (CanDespawn) Despawn(true); }, DISPLAY_SECONDS);
    }

    /// <summary>
    /// The main screen's answer to a reached milestone: once achievements are unlocked, the toast with the
    /// achievement's name in its airport's words, beneath the other overlays of its layer.
    /// </summary>
    public static void SpawnFor(SmartDictionary parameters)
    {
        // Comparing with true also covers a missing LockedContentSystem: the result is then null
        // and no toast appears.
        if (LockedContentSystem.instance?.IsContentUnlocked(CONTENT_LOCK) != true) return;
        // Without a controller, or with one that has no model, there is no text to show and
        // nothing is spawned.
        if (parameters.GetValue<OrviaAchievementController?>(OrviaAchievementController.PARAM_ACHIEVEMENT, null)?.Model is not { } model) return;
        var replacer = AchievementTexts.FillAirportNames(new TextReplacer(), model.AirportID?.originalString ?? "");
        var notifier = UISystem.instance?.Spawn(UIConstants.overlay_achievement_complete_notifier, new SmartDictionary
        {
            [ARG_ACHIEVEMENT_DESC] = model.ShortDescriptionKey,
            [ARG_REPLACEMENT] = replacer,
        });
        // The entity may exist at once or arrive later, so both cases are handled; without the
        // onSpawned branch a late toast would stay above its neighbours. First sibling means drawn
        // first, hence beneath.
        if (notifier?.entity is { } spawned) spawned.SceneObject.SetAsFirstSibling();
        else if (notifier is not null) notifier.onSpawned += c => c.entity?.SceneObject.SetAsFirstSibling();
    }

    private static SceneObject Build()
    {
        var root = UIObject.Create(UIConstants.overlay_achievement_complete_notifier);
        root.RequireRectTransform().Stretch();
        var view = root.AddComponent<AchievementCompletionNotifier>();
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Panel(Place("Shadow", root, 2f, Top + 4f, Width, Height), Color.FromBytes(0, 0, 0, 80), 22f);
        var banner = Place("Banner", root, 0f, Top, Width, Height);
        Panel(banner, AirportRecordArt.Paper, 22f);
        // Inset by 4 with a radius of 18, that is 22 - 4, so the rim's corners run parallel to the
        // banner's.
        Panel(Stretch("Rim", banner, 4f, 4f, 4f, 4f), AirportRecordArt.Page, 18f);
        // Horizontal offsets count from the banner's middle: -220 + 48 puts the stamp's centre at
        // -172, near the left edge.
        var badge = Place("Stamp", banner, -Width / 2f + 48f, 8f, 68f, 68f).AddComponent<Image>();
        badge.Sprite = AirportRecordArt.TurnedStamp(-12f);
        badge.Color = MainScreenPalette.CantAfford;
        Text(Place("Title", banner, 40f, 8f, Width - 120f, 30f), WorldMapTemplate.Localize("achievement_complete_notifier/title"), GameFonts.Title, 21f, MainScreenPalette.CantAfford, Engine.Text.TextHorizontalAlignment.Left);
        view.desc = Text(Place("Description", banner, 40f, 38f, Width - 120f, 40f), "", GameFonts.Body, 18f, AirportRecordArt.Ink, Engine.Text.TextHorizontalAlignment.Left);
        view.desc.WordWrap = true;
        // This must follow the last image, as one added after the loop would keep its own raycast
        // setting. Passing true includes inactive objects.
        foreach (var image in root.GetComponentsInChildren<Image>(true)) image.RaycastTarget = false;
        return root;
    }
}
