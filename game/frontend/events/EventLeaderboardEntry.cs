/*
 * Fills one tier row from a dictionary of arguments and redraws its text when the reached state
 * changes. Initialize reads the tier's model, draws the row as not reached and adds its rewards.
 * Refresh can be called again later with the answer of HasReachedTier, which compares this row's
 * index with the tier of the player's place. SetupPoints stands apart and reveals the points
 * wallet on the row marked as the current position.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Backend;
using Vantor;

namespace Orvia.Frontend;

/// <summary>One leaderboard tier of the leaderboard popup: its name, its placement text and its rewards.</summary>
public class EventLeaderboardEntry : RankBaseEntry
{
    public const string ARG_LEADERBOARD_REWARD_MODEL = "leaderboardRewardModel";
    public const string ARG_LEADERBOARD_POPUP = "leaderboardPopup";
    public const string ARG_LEADERBOARD_POSITION = "leaderboardPosition";
    public const string ARG_LEADERBOARD_TIER_INDEX = "leaderboardTierIndex";

    public Label? pointsLabel;
    public SceneObject? pointsWallet;
    public LeaderboardRewardModel? rewardModel;
    public int leaderboardTierIndex;
    public LeaderboardMilestonePopup? popup;
    public readonly NumberReplacer number = new();
    public readonly TextReplacer replacement = new();

    public bool isReached { get; private set; }

    public override void Initialize(SmartDictionary args)
    {
        base.Initialize(args);
        // A missing or wrongly typed argument becomes null, and the row then shows position 0 and
        // adds no rewards.
        rewardModel = args.GetValue<object?>(ARG_LEADERBOARD_REWARD_MODEL, null) as LeaderboardRewardModel;
        popup = args.GetValue<object?>(ARG_LEADERBOARD_POPUP, null) as LeaderboardMilestonePopup;
        leaderboardTierIndex = args.GetValue(ARG_LEADERBOARD_TIER_INDEX, 0);
        Refresh(false);
        // Rewards are added here and not in Refresh, so repeated refreshes do not add the same
        // tiles twice.
        foreach (var reward in rewardModel?.awardables ?? []) InitializeReward(reward);
    }

    public void Refresh(bool hasReachedTier)
    {
        isReached = hasReachedTier;
        numbers["position"] = rewardModel?.position ?? 0;
        OwnedFacilityView.SetText(placementLabel, StaffView.Localize(hasReachedTier ? rewardModel?.currentPositionLocKey : rewardModel?.positionLocKey, numbers));
        OwnedFacilityView.SetText(titleLabel, StaffView.Localize(rewardModel?.id?.originalString));
    }

    /// <summary>
    /// The place reaches this tier or a better one. A place that no tier covers reaches none: counting every
    /// tier as reached would show a player outside the board at the top.
    /// </summary>
    public bool HasReachedTier(GetUserLeaderboardResponse response, int myPosition, IReadOnlyList<LeaderboardRewardModel>? tierModels)
    {
        var tier = LeaderboardUtility.GetTierFromServerResponse(myPosition, response.TotalMembers, tierModels);
        // Lower indexes are better tiers: a player in tier 2 has reached rows 2 and 3 but not rows
        // 0 and 1.
        return tier >= 0 && leaderboardTierIndex >= tier;
    }

    public void SetupPoints(bool isCurrentPosition)
    {
        // Without a current airport that has a model there is no point currency to look up, so the
        // wallet is left as it was.
        if (!isCurrentPosition || GameState.current.currentAirport is not { model: { } model } airport) return;
        number["points"] = GameState.current.wallet[model.pointCurrency];
        replacement["pointName"] = OwnedFacilityView.Localize("point/" + airport.id);
        OwnedFacilityView.SetText(pointsLabel, OwnedFacilityView.Localize("leaderboard_points_wallet", number, replacement));
        pointsWallet?.SetActive(true);
    }
}
