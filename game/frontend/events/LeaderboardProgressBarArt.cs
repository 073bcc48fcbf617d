using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The leaderboard progress bar as the event airport's main screen draws it: a strip on the row over the
/// facility list, shown in an event airport only, with the tiers on both ends of a coral fill, the place on
/// a chip between them, and the first place's reward at the best tier.
/// </summary>
public static class LeaderboardProgressBarArt
{
    public const float StripWidth = 196f, StripHeight = 52f;

    /// <summary>The strip, hidden: the top bar shows it while the current airport has a joined event.</summary>
    public static SceneObject BuildStrip(SceneObject parent, float x, float top)
    {
        var strip = Place("Leaderboard Progress", parent, x, top, StripWidth, StripHeight);
        Panel(strip, Color.FromBytes(18, 40, 84), 14f);
        Panel(Stretch("Rim", strip, 3f, 3f, 3f, 3f), Color.FromBytes(36, 72, 140), 11f);
        var bar = strip.AddComponent<LeaderboardProgressBar>();
        // The whole strip is the event airport's way to its leaderboard, as the top bar's leaderboard bar is.
        strip.GetComponent<Image>()!.RaycastTarget = true;
        strip.AddComponent<Engine.UI.Widgets.Button>().OnClick.AddListener(OpenLeaderboard);
        // The current tier starts at the left end; "number one" is centred clear of the reward at the right end.
        bar.currentTierLabel = Text(Place("Current Tier", strip, -20f, 6f, 148f, 20f), "", GameFonts.Title, 14f, Color.White, TextHorizontalAlignment.Left);
        bar.nextTierLabel = Text(Place("Next Tier", strip, 0f, 6f, 180f, 20f), "", GameFonts.Body, 14f, EventPopupTemplates.Sand, TextHorizontalAlignment.Right);
        var track = Place("Track", strip, 0f, 32f, 176f, 12f);
        Panel(track, Color.FromBytes(10, 26, 56), 6f);
        bar.progressBarContainer = track.RequireRectTransform();
        var fill = UIObject.Create("Fill", track);
        var rect = fill.RequireRectTransform();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.SizeDelta = new Vector2(0f, 0f);
        Panel(fill, EventPopupTemplates.Coral, 6f);
        bar.progressBarFill = rect;
        var arrow = Place("Arrow", strip, 4f, 5f, 58f, 22f);
        Panel(arrow, EventPopupTemplates.Lagoon, 10f);
        bar.currentProgressLabel = Text(Stretch("Place", arrow), "", GameFonts.Title, 14f, Color.White);
        bar.progressArrow = arrow;
        bar.currentTierLabel.SceneObject.SetAsLastSibling();
        var reward = EventPopupTemplates.RewardTile(null, 40f);
        reward.SetParent(strip, keepWorldPosition: false);
        var rewardRect = reward.RequireRectTransform();
        rewardRect.AnchorMin = rewardRect.AnchorMax = new Vector2(0.5f, 0.5f);
        rewardRect.AnchoredPosition = new Vector2(74f, 0f);
        bar.firstPlaceRewardWidget = reward.GetComponent<RewardWidget>();
        reward.SetActive(false);
        strip.SetActive(false);
        return strip;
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
