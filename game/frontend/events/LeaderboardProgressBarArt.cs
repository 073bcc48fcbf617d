using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>The leaderboard progress bar as the top bar draws it: tier labels on both ends of a coral fill, the place on an arrow, and the first place's reward.</summary>
public static class LeaderboardProgressBarArt
{
    public static LeaderboardProgressBar Build(SceneObject board)
    {
        var bar = board.AddComponent<LeaderboardProgressBar>();
        var row = Place("Progress", board, 40f, 46f, 380f, 50f);
        // As wide as the row: a tier name sits at its left end, clear of the track; "number one" spans the full bar.
        bar.currentTierLabel = Text(Place("Current Tier", row, 0f, 24f, 380f, 24f), "", GameFonts.Title, 15f, Color.White, TextHorizontalAlignment.Left);
        bar.nextTierLabel = Text(Place("Next Tier", row, 150f, 24f, 84f, 24f), "", GameFonts.Body, 15f, EventPopupTemplates.Sand, TextHorizontalAlignment.Right);
        var track = Place("Track", row, 20f, 30f, 180f, 14f);
        Panel(track, Color.FromBytes(10, 26, 56), 8f);
        bar.progressBarContainer = track.RequireRectTransform();
        var fill = UIObject.Create("Fill", track);
        var rect = fill.RequireRectTransform();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.SizeDelta = new Vector2(0f, 0f);
        Panel(fill, EventPopupTemplates.Coral, 8f);
        bar.progressBarFill = rect;
        var arrow = Place("Arrow", row, 0f, 0f, 96f, 24f);
        Panel(arrow, EventPopupTemplates.Lagoon, 10f);
        bar.currentProgressLabel = Text(Stretch("Place", arrow), "", GameFonts.Title, 15f, Color.White);
        bar.progressArrow = arrow;
        bar.currentTierLabel.SceneObject.SetAsLastSibling();
        var reward = EventPopupTemplates.RewardTile(null);
        reward.SetParent(board, keepWorldPosition: false);
        var rewardRect = reward.RequireRectTransform();
        rewardRect.AnchorMin = rewardRect.AnchorMax = new Vector2(0.5f, 1f);
        rewardRect.AnchoredPosition = new Vector2(200f, -60f);
        rewardRect.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        bar.firstPlaceRewardWidget = reward.GetComponent<RewardWidget>();
        reward.SetActive(false);
        return bar;
    }

    /// <summary>The current event airport's leaderboard and milestone popup.</summary>
    public static void OpenLeaderboard()
    {
        if (GameState.current.eventForCurrentAirport is not { } joined || GameState.current.currentAirport?.model is not { } model) return;
        GameUI.Spawn(UIConstants.popup_leaderboard_milestone, new SmartDictionary
        {
            [LeaderboardMilestonePopup.ARG_AIRPORT_MODEL] = model,
            [LeaderboardMilestonePopup.ARGS_POPUP_IS_PREVIEW] = false,
            [LeaderboardMilestonePopup.ARG_EVENT_OBJECT] = joined,
        });
    }
}
