using System.Collections;
using Engine.UI;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The staff card of the reward popup: it first shows the member's cards without the new ones, then
/// counts the new cards into its fill bar one by one, the count text swelling as each card lands.
/// </summary>
public class RewardStaffCardView : StaffCardView
{
    public StaffView? staffView;
    public float animationStartupDelay = 2f, animationDuration = 2f, textGrowthAmount = 1.05f, textOriginalAmount = 62.5f;

    /// <summary>New cards not yet counted in.</summary>
    public int cardsWithheldForAnimation { get; private set; }

    /// <summary>Cards the popup keeps out of the count (those of later reveals).</summary>
    public int cardsWithheld { get; set; }

    private Engine.Scenes.Routine? animation;

    public override double cardsOwned => base.cardsOwned - cardsWithheldForAnimation - cardsWithheld;

    public override void Initialize(Awardable reward, Action? callback, IRewardContext? context)
    {
        cardsWithheldForAnimation = (int)reward.quantity;
        if (reward.kind == "staffCard" && reward.components is { Length: > 0 }
            && StaffCardAwardableHandler.ParseAwardable(reward) is { workerModel: { } worker } parsed)
            staffView?.Initialize(worker, parsed.airportModel, false);
        newContentBehaviour = NewContentBehaviour.rewardable;
        base.Initialize(reward, callback, context);
        if (workerModel is null) return;
        if (animation is not null) StopRoutine(animation);
        animation = StartRoutine(AnimateCards());
    }

    public IEnumerator AnimateCards()
    {
        yield return new Engine.Scenes.WaitForSeconds(animationStartupDelay);
        if (cardsWithheldForAnimation <= 0) yield break;
        var tick = animationDuration / cardsWithheldForAnimation;
        var largest = textOriginalAmount > 0f ? textOriginalAmount : expLabel?.FontSize ?? 0f;
        var elapsed = 0f;
        while (cardsWithheldForAnimation > 0)
        {
            yield return null;
            elapsed += Engine.Time.DeltaTime;
            var t = tick <= 0f ? 1f : elapsed / tick;
            var needed = cardsNeeded;
            SetFill(isMaxRank || needed <= 0 ? 1f : Math.Clamp((float)(t / needed + cardsOwned / needed), 0f, 1f));
            if (!isMaxRank && expLabel is not null && largest > 0f) expLabel.FontSize = largest + t * (largest * textGrowthAmount - largest);
            if (elapsed < tick) continue;
            if (expLabel is not null && largest > 0f) expLabel.FontSize = largest;
            cardsWithheldForAnimation--;
            Refresh();
            elapsed = 0f;
        }
    }

    public override bool ShouldShowNewContentObject()
    {
        if (newContentBehaviour != NewContentBehaviour.rewardable) return base.ShouldShowNewContentObject();
        var rankNow = workerModel?.id is { } id ? GameplayDataSystem.GetWorkerRank(id) : rank;
        return item.quantity > 0 && item.quantity >= cardsOwned + cardsWithheldForAnimation && rankNow < 1;
    }
}
