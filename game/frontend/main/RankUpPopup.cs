using System.Collections;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// <c>popup_rank_up</c>: performs the rank-up the airport started and presents it. The screen fades to
/// black, the rank-up and its save happen under the shade, then the shade lifts on a newspaper announcing
/// the new rank; a tap moves on to the rewards, and the continue button closes the popup.
/// </summary>
public partial class RankUpPopup : UIEntityView
{
    public const string PARAM_REWARDS = "rewards";
    public const string PARAM_IS_LAST_EVENT_MILESTONE = "isLastEventMilestone";
    public const string SAVE_REASON = "rankUp";

    public float fadeInDuration = 0.5f, fadeOutDuration = 1f, initialAnimationDelay = 0.5f;
    public Image? introShade;
    public CanvasGroup? mainCanvasGroup;
    public Label? rankUpHeader, newspaperHeader, newRankLabel, continueLabel;
    public SceneObject? newspaperPage, rewardsPage, rewardsContainer, closeButton;
    public Action<SceneObject, Awardable, int>? rewardTemplate;

    public bool isLastMilestone, canAdvance, hasSpawnedSummary;
    public List<Awardable> rewards = [];
    public int rankReached;
    private float newspaperTime = -1f;
    private System.Numerics.Vector2 newspaperRest;

    protected override void OnStart()
    {
        base.OnStart();
        rewards = arguments.GetValue<List<Awardable>?>(PARAM_REWARDS, null) ?? [];
        isLastMilestone = arguments.GetValue(PARAM_IS_LAST_EVENT_MILESTONE, false);
        var airport = GameState.current.currentAirport;
        rankReached = (airport?.rank ?? 0) + 2;
        var numbers = new NumberReplacer { ["rank"] = rankReached };
        OwnedFacilityView.SetText(rankUpHeader, OwnedFacilityView.Localize("rank_up/header"));
        OwnedFacilityView.SetText(newspaperHeader, OwnedFacilityView.Localize("rank_up/newspaper/header_1", numbers));
        OwnedFacilityView.SetText(newRankLabel, isLastMilestone ? "MAX" : rankReached.ToString("F0", System.Globalization.CultureInfo.InvariantCulture));
        OwnedFacilityView.SetText(continueLabel, OwnedFacilityView.Localize("rank_up/continue"));
        rewardsPage?.SetActive(false);
        closeButton?.SetActive(false);
        newspaperPage?.SetActive(false);
        SetupStaffPhase(airport);
        if (rewardsContainer is not null && rewardTemplate is not null)
            for (var i = 0; i < rewards.Count; i++) rewardTemplate(rewardsContainer, rewards[i], i);
        StartRoutine(StartRoutine());
    }

    /// <summary>The intro: fade to black, rank up and save, then lift the shade on the newspaper.</summary>
    private IEnumerator StartRoutine()
    {
        if (mainCanvasGroup is not null) mainCanvasGroup.Alpha = 0f;
        introShade?.SceneObject.SetActive(true);
        yield return AnimateShade(fadeInDuration, 0f, 1f);
        GameState.current.currentAirport?.RankUp();
        SaveSystem.instance?.Save(SAVE_REASON);
        if (mainCanvasGroup is not null) mainCanvasGroup.Alpha = 1f;
        StartRoutine(AnimateShade(fadeOutDuration, 1f, 0f));
        yield return new WaitForSeconds(initialAnimationDelay);
        newspaperPage?.SetActive(true);
        newspaperTime = 0f;
        canAdvance = true;
        yield return new WaitForSeconds(Math.Max(0, fadeOutDuration - initialAnimationDelay));
        introShade?.SceneObject.SetActive(false);
    }

    public IEnumerator AnimateShade(float duration, float initial, float final)
    {
        if (introShade is null) yield break;
        introShade.Color = Color.Black with { A = initial };
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Engine.Time.DeltaTime;
            introShade.Color = Color.Black with { A = initial + (final - initial) * Math.Min(1f, elapsed / duration) };
        }
        introShade.Color = Color.Black with { A = final };
    }

    /// <summary>A tap on the popup: from the newspaper to the rewards summary.</summary>
    public void Advance()
    {
        if (!canAdvance || hasSpawnedSummary) return;
        if (SetupNewStaffCards()) return;
        ShowSummary();
    }

    public void ShowSummary()
    {
        hasSpawnedSummary = true;
        newspaperPage?.SetActive(false);
        newStaffPage?.SetActive(false);
        rewardsPage?.SetActive(true);
        closeButton?.SetActive(true);
        Messenger.Dispatch("rankUp:RewardSummary");
    }

    /// <summary>The continue button: closes the presentation.</summary>
    public void OnContinuePressed()
    {
        if (!hasSpawnedSummary) ShowSummary();
        else Despawn(true);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (newspaperTime < 0f || newspaperPage is null) return;
        // The newspaper drops in from above and lands with a small bounce over 0.6 s.
        var rect = newspaperPage.RequireRectTransform();
        if (newspaperTime == 0f) newspaperRest = rect.AnchoredPosition;
        newspaperTime += Engine.Time.DeltaTime;
        var t = Math.Min(1f, newspaperTime / 0.6f);
        var drop = (1f - t) * (1f - t) * 700f - MathF.Sin(t * MathF.PI) * 18f;
        rect.AnchoredPosition = newspaperRest + new System.Numerics.Vector2(0f, drop);
        if (t >= 1f)
        {
            rect.AnchoredPosition = newspaperRest;
            newspaperTime = -1f;
        }
    }
}
