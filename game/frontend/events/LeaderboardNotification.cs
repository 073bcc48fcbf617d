using System.Collections;
using System.Numerics;
using Engine.Assets;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// <c>overlay_leaderboard_notifier</c>: a banner that slides in from the top when the player's place moves
/// into a better tier, with the tier's reward icon and a text; it takes no taps and slides out on its own.
/// </summary>
public class LeaderboardNotification : UIEntityView
{
    public const string ARG_REPLACEMENT = "replacements";
    public const string ARG_SHORT_NUMBER_REPLACEMENT = "shortNumberReplacement";
    public const string ARG_DESCRIPTION = "description";
    public const string ARG_AWARDABLE = "awardable";

    /// <summary>Seconds the banner stays in before it slides out.</summary>
    public float showSeconds = 3f;

    public Label? desc;
    public Image? icon;
    public SceneObject? banner;

    protected override void OnStart()
    {
        base.OnStart();
        var numbers = arguments.GetValue<object?>(ARG_SHORT_NUMBER_REPLACEMENT, null) as NumberReplacer ?? new NumberReplacer();
        var awardable = arguments.GetValue<object?>(ARG_AWARDABLE, null) is Awardable given ? given : default;
        if (OrviaRewardSystem.Awarder?.GetHandlerForAwardable(awardable) is TerminalAwardableHandler handler && icon is not null)
            handler.GetIcon(awardable, null, texture =>
            {
                if (texture is not null && EngineObject.IsLive(icon)) icon.Sprite = new Sprite(texture);
            });
        OwnedFacilityView.SetText(desc, OwnedFacilityView.Localize(arguments.GetValue(ARG_DESCRIPTION, ""), numbers));
        if ((GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>()) is { } group)
        {
            group.BlocksRaycasts = false;
            group.Interactable = false;
        }
        StartRoutine(SlideInAndOut());
    }

    private IEnumerator SlideInAndOut()
    {
        if (banner is null) yield break;
        var rect = banner.RequireRectTransform();
        var rest = rect.AnchoredPosition;
        var hidden = rest + new Vector2(0f, 200f);
        for (var t = 0f; t < 0.35f; t += Engine.Time.DeltaTime)
        {
            rect.AnchoredPosition = Vector2.Lerp(hidden, rest, 1f - MathF.Pow(1f - t / 0.35f, 3f));
            yield return null;
        }
        rect.AnchoredPosition = rest;
        yield return new WaitForSeconds(showSeconds);
        for (var t = 0f; t < 0.3f; t += Engine.Time.DeltaTime)
        {
            rect.AnchoredPosition = Vector2.Lerp(rest, hidden, t / 0.3f);
            yield return null;
        }
        Despawn(false);
    }

    /// <summary>
    /// Announces a tier the place has newly reached: first place of an absolute tier, another absolute tier or
    /// a share of the board, with the tier's position and first reward.
    /// </summary>
    public static void Show(LeaderboardRewardModel tier, bool isFirstPlace)
    {
        var key = isFirstPlace && tier.isAbsolute ? "leaderboard_notification_top_one" : tier.isAbsolute ? "leaderboard_notification_absolute" : "leaderboard_notification_percent";
        GameUI.Spawn(UIConstants.overlay_leaderboard_notifier, new SmartDictionary
        {
            [ARG_DESCRIPTION] = key,
            [ARG_SHORT_NUMBER_REPLACEMENT] = new NumberReplacer { ["position"] = tier.position },
            [ARG_AWARDABLE] = tier.awardables.FirstOrDefault(),
        });
    }
}
