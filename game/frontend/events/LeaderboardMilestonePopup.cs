/*
 * Builds one row per reward tier and per milestone when the popup starts, then applies the
 * player's standing to the tier rows. That standing comes from a backend answer, from figures
 * stored in the reward record, or from a last-place fallback, and all three end in leadersResponse
 * and SetupSlider. The rows must exist before SetupSlider runs, because it pairs them with the
 * tier models by index and returns early when there are none. Tab presses only switch visibility
 * and colours, while the frame update drives the countdown and closes the popup when time runs
 * out.
 */
using System.Collections;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Backend;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The event's two reward tables on two tabs: milestones by airport rank and tiers by final place, with
/// what the player has reached marked, the pointer and slider at the player's place, the points to the
/// next tier and the time left. Opened from the event airport, from the preview, and at the event's end
/// (then from the ended record alone, without a backend call or a timer).
/// </summary>
public class LeaderboardMilestonePopup : UIEntityView
{
    /// <summary>
    /// Sent after SetupSlider has returned, and not sent for a preview.
    /// </summary>
    public const string MESSAGE_LEADERBOARD_POPUP_INITIALIZED = "leaderboardPopupInitialized";
    public const string ARG_AIRPORT_MODEL = "airportModel";
    public const string ARG_EVENT_OBJECT = "eventObject";
    public const string ARGS_POPUP_IS_PREVIEW = "popupIsPreview";
    public const string ARGS_IS_EVENT_ENDED_POPUP = "isEventEndedPopup";
    public const string ARG_EVENT_REWARDS = "eventRewards";

    public Label? airportTitle, timerLabel, rankHeaderLabel, pointerLabel, pointsToNextRankLabel, walletPointLabel;
    public SceneObject? pointerObject, leaderboardContainer, milestoneContainer, leaderboardPointsTilNextRank, walletPointObj;
    public Image? shadeImage, leaderboardButtonImage, milestoneButtonImage;
    public Color pressedColour = Color.White, depressedColour = Color.FromBytes(150, 170, 190);
    public Slider? leaderboardSlider;
    public ScrollRect? leaderboardScrollRect, milestoneScrollRect;
    public List<SceneObject> pressedLeaderboardObjs = [], depressedLeaderboardObjs = [], pressedMilestoneObjs = [], depressedMilestoneObjs = [];
    /// <summary>
    /// Called once per tier with the container as its argument; the entry it returns is then filled
    /// through Initialize. While it is null no tier rows are built, and SetupSlider does nothing.
    /// </summary>
    public Func<SceneObject, EventLeaderboardEntry>? leaderboardTemplate;
    public Func<SceneObject, EventMilestoneEntry>? milestoneTemplate;

    public readonly List<EventLeaderboardEntry> leaderboardEntries = [];
    public readonly List<EventMilestoneEntry> milestoneEntries = [];
    public AirportModel? airportModel;
    public EventRewardsModel? eventRewardsModel;
    public EventObject? eventObject;
    public GetUserLeaderboardResponse? leadersResponse;
    public EventRewardsData? eventRewardsData;
    public bool isPreview, hasLeaderboardAutoScrolled, isEventEndedPopup;
    /// <summary>
    /// greatestAbsolute is the largest position among the tiers given as a fixed place, and decides
    /// whether the pointer shows a place or a share. leaderboardIndex is the best tier reached,
    /// where a lower index is a better tier.
    /// </summary>
    public int leaderboardIndex, greatestAbsolute, currentRank;
    public double points;
    /// <summary>
    /// Shared by the wallet, threshold, pointer and timer texts. Each writer sets its own keys just
    /// before localizing, so "points" holds whichever amount was written last.
    /// </summary>
    public readonly NumberReplacer number = new();
    public readonly TextReplacer replacement = new();

    /// <summary>The standing request this popup still waits for; a late answer to an older one is dropped.</summary>
    private int pendingStatusRequest;

    /// <summary>
    /// True when there are rewards to show but no event object. The entries receive the value while
    /// they are built, so eventObject and eventRewardsModel have to be assigned before that.
    /// </summary>
    public bool shouldDisableDeepLinks => eventObject is null && eventRewardsModel is not null;

    public bool isLeaderboardTabSelected { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        // An argument that is absent or of another type ends up as null here, and the later steps
        // choose their source by these nulls.
        eventRewardsData = arguments.GetValue<object?>(ARG_EVENT_REWARDS, null) as EventRewardsData;
        airportModel = arguments.GetValue<object?>(ARG_AIRPORT_MODEL, null) as AirportModel;
        eventRewardsModel = eventRewardsData?.eventRewardsModel ?? airportModel?.eventRewards;
        var airportID = airportModel?.id?.originalString ?? eventRewardsData?.airportID?.originalString ?? "";
        OwnedFacilityView.SetText(airportTitle, OwnedFacilityView.Localize("airport_name/" + airportID));
        isPreview = arguments.GetValue(ARGS_POPUP_IS_PREVIEW, false);
        isEventEndedPopup = arguments.GetValue(ARGS_IS_EVENT_ENDED_POPUP, false);
        eventObject = arguments.GetValue<object?>(ARG_EVENT_OBJECT, null) as EventObject;
        // Set before the milestone rows are created, since each row is handed this rank and the
        // scroll target is found with it. The rank stored in the reward record wins over the
        // current airport's.
        currentRank = eventRewardsData?.rankReached ?? GameState.current.currentAirport?.rank ?? 0;
        CreateLeaderboardEntries(airportID);
        CreateMilestoneEntries(airportID);
        // With an event object the standing is requested; without one it is taken from the record.
        // A record that doesn't know the position uses the group size instead, so a group of 50
        // puts the player at place 50, the last. With neither source leadersResponse stays null.
        if (eventObject is not null) RequestLeaderboardStatus();
        else if (eventRewardsData is { } data)
            InitializeLeaderboards(data.doesKnowLeaderboardPosition ? data.lastKnownLeaderboardPosition : data.lastKnownLeaderboardSize, data.lastKnownLeaderboardSize, data.lastKnownPoints);
        // Tints the shade with the airport's own colour but keeps the alpha it already had. If the
        // model, the key or the parse fails, the colour stays as it was.
        if (GameplayDataSystem.instance?.LoadAirportModel(airportID) is { } fresh && shadeImage is not null
            && fresh.orphanData?.GetValue<string?>("tertiaryColor", null) is { } tertiary && ColorUtility.TryParseHtmlString(tertiary, out var shade))
            shadeImage.Color = shade with { A = shadeImage.Color.A };
        if (!isPreview && airportModel is not null)
        {
            // An ended event's airport has lost its points: the record keeps what the player had.
            points = eventRewardsData?.lastKnownPoints ?? GameState.current.wallet[airportModel.pointCurrency];
            number["points"] = points;
            replacement["pointName"] = OwnedFacilityView.Localize("point/" + airportID);
            OwnedFacilityView.SetText(walletPointLabel, OwnedFacilityView.Localize("leaderboard_points_wallet", number, replacement));
        }
        PressMilestone();
    }

    /// <summary>
    /// Asks for the standing behind the wait popup. The wait popup is closed by this popup's own answer,
    /// or when the popup goes, so an answer that never comes or comes for another asker cannot leave it up.
    /// </summary>
    private void RequestLeaderboardStatus()
    {
        if (OrviaEventBackendSystem.instance is not { } backend)
        {
            // An empty status carries no response, so this runs the same last-place fallback as a
            // failed request.
            OnLeaderboardCallback(default);
            return;
        }
        var request = ++pendingStatusRequest;
        // Spawned before the request goes out, so that an answer delivered during the call itself
        // still finds the wait popup to close.
        GameUI.Spawn(UIConstants.popup_simple_wait);
        backend.GetLeaderboardStatus(status =>
        {
            if (request != pendingStatusRequest || !EngineObject.IsLive(this)) return;
            OnLeaderboardCallback(status);
        });
    }

    protected override void OnDestroy()
    {
        // Closes the wait popup only while this popup's own request is open. Zeroing the number
        // afterwards makes a late answer fail its check, as request numbers start at 1.
        if (pendingStatusRequest > 0) GameUI.DespawnID(UIConstants.popup_simple_wait);
        pendingStatusRequest = 0;
        base.OnDestroy();
    }

    private void CreateLeaderboardEntries(string airportID)
    {
        var tiers = eventRewardsModel?.leaderboardRewardModels ?? [];
        if (leaderboardTemplate is null || leaderboardContainer is null) return;
        for (var i = 0; i < tiers.Count; i++)
        {
            // Entry i belongs to tiers[i]; SetupSlider relies on this shared index, so neither
            // list may be sorted or filtered alone.
            var entry = leaderboardTemplate(leaderboardContainer);
            entry.Initialize(new SmartDictionary
            {
                [EventLeaderboardEntry.ARG_LEADERBOARD_REWARD_MODEL] = tiers[i],
                [EventLeaderboardEntry.ARG_LEADERBOARD_TIER_INDEX] = i,
                [EventLeaderboardEntry.ARG_LEADERBOARD_POPUP] = this,
                [RankBaseEntry.ARG_AIRPORT_ID] = (HashedString)airportID,
                [RankBaseEntry.ARG_DISABLE_DEEP_LINKS] = shouldDisableDeepLinks,
            });
            if (tiers[i].isAbsolute && tiers[i].position > greatestAbsolute) greatestAbsolute = tiers[i].position;
            leaderboardEntries.Add(entry);
        }
    }

    private void CreateMilestoneEntries(string airportID)
    {
        // Reversed, so the last milestone of the model becomes the top row. The scroll index
        // counts in this reversed order: with ranks 1 to 5 in the model and a current rank of 2,
        // the target is row 3. A preview, or a rank without a row, keeps row 0.
        var rows = (eventRewardsModel?.milestoneRewardModels ?? []).AsEnumerable().Reverse().ToList();
        if (milestoneTemplate is null || milestoneContainer is null) return;
        var current = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            var entry = milestoneTemplate(milestoneContainer);
            entry.Initialize(new SmartDictionary
            {
                [EventMilestoneEntry.ARGS_MILESTONE_INFO] = rows[i],
                [EventMilestoneEntry.ARGS_IS_PREVIEW] = isPreview,
                [RankBaseEntry.ARG_AIRPORT_ID] = (HashedString)airportID,
                [EventMilestoneEntry.ARGS_AIRPORT_MODEL] = airportModel,
                [EventMilestoneEntry.ARGS_CURRENT_RANK] = currentRank,
                [RankBaseEntry.ARG_DISABLE_DEEP_LINKS] = shouldDisableDeepLinks,
                [EventMilestoneEntry.ARGS_EVENT_REWARDS_OBJ] = eventRewardsData,
            });
            milestoneEntries.Add(entry);
            if (!isPreview && rows[i].rankRequired == currentRank) current = i;
        }
        if (milestoneScrollRect is not null) StartRoutine(WaitToScrollRect(milestoneScrollRect, current));
    }

    public IEnumerator WaitToScrollRect(ScrollRect scroll, int index)
    {
        // Waits one frame so the layout can size the new rows before they are measured.
        yield return null;
        if (scroll.Content is not { } content || index < 0 || index >= content.SceneObject.ChildCount) yield break;
        var child = content.SceneObject.Children[index].RequireRectTransform();
        var viewport = scroll.SceneObject.RequireRectTransform().Rect.Height;
        var span = Math.Max(0f, content.Rect.Height - viewport);
        // Distance from the content's top to the child's upper edge, for children anchored at the
        // top. With content 1000 high, a viewport of 400 and a child at Y -350, height 100 and
        // pivot 0.5, top is 300 and span 600, giving 0.5. A position of 1 is the top, also used
        // when everything fits.
        var top = -child.AnchoredPosition.Y - child.Rect.Height * (1f - child.Pivot.Y);
        scroll.VerticalNormalizedPosition = span <= 0f ? 1f : Math.Clamp(1f - top / span, 0f, 1f);
    }

    public void InitializeLeaderboards(int position, int size, double playerPoints)
    {
        // Wraps known figures as a backend response, so SetupSlider and FindMyPosition need no
        // separate path for them.
        leadersResponse = new GetUserLeaderboardResponse
        {
            GroupLimit = size,
            TotalMembers = size,
            User = new UserLeader { UserID = Identity.cloudUserID, Score = OrviaEventBackendSystem.ToScore(playerPoints), Position = position },
        };
        InitializeLeaderboards();
    }

    public void InitializeLeaderboards()
    {
        if (isPreview) return;
        SetupSlider();
        Messenger.Dispatch(MESSAGE_LEADERBOARD_POPUP_INITIALIZED);
    }

    public int FindMyPosition() =>
        string.IsNullOrEmpty(leadersResponse?.User?.UserID) ? leadersResponse?.TotalMembers ?? 0 : leadersResponse!.User!.Position;

    public void OnLeaderboardCallback(LeaderboardStatus status)
    {
        // Cleared first, so OnDestroy won't close a wait popup that is no longer this one's and a
        // repeated answer is ignored.
        pendingStatusRequest = 0;
        GameUI.DespawnID(UIConstants.popup_simple_wait);
        if (status.response is null)
        {
            InitializeLeaderboards(100, 100, GameState.current.GetCurrency(AirportCurrency.point));
            return;
        }
        leadersResponse = status.response;
        InitializeLeaderboards();
    }

    /// <summary>Marks the tiers reached, sets the slider and the pointer, and asks for the score of the next tier's threshold.</summary>
    public void SetupSlider()
    {
        var tiers = eventRewardsModel?.leaderboardRewardModels ?? [];
        var n = leaderboardEntries.Count;
        if (n == 0 || leadersResponse is null) return;
        var myPosition = FindMyPosition();
        LeaderboardRewardModel? next = null;
        var previousReached = false;
        var anyReached = false;
        // Walks from the last tier to the first, so the final reached tier seen is the best one.
        // next is the tier just before a reached one: if tiers 4 and 3 are reached but 2 is not,
        // next ends as tier 2.
        for (var i = n - 1; i >= 0; i--)
        {
            if (previousReached) next = tiers[i];
            previousReached = false;
            var entry = leaderboardEntries[i];
            if (!entry.HasReachedTier(leadersResponse, myPosition, tiers)) continue;
            previousReached = true;
            anyReached = true;
            entry.Refresh(true);
            entry.ViewComplete(true);
            // Spreads the tiers evenly over the slider, slightly short of the mark: tier 2 of 5
            // gives 2/4 - 0.02 = 0.48. A single tier avoids the division by zero, and first place
            // fills the slider below.
            if (leaderboardSlider is not null) leaderboardSlider.Value = n < 2 ? 1f : (float)(n - 1 - i) / (n - 1) - 0.02f;
            if (myPosition == 1 && leaderboardSlider is not null) leaderboardSlider.Value = 1f;
            else leaderboardPointsTilNextRank?.SetActive(!isPreview && eventObject is not null);
            leaderboardIndex = i;
        }
        // next is still null here only when index 0 is the sole tier reached; that tier then
        // serves as its own target.
        if (anyReached && next is null) next = tiers[leaderboardIndex];
        if (next is not null && eventObject?.EventID is { Length: > 0 } eventID && DravikBackendSystem.instance is { } backend)
        {
            // A percentage tier becomes a place, rounded up: 25 percent of 50 members is 12.5, so
            // place 13. The call below raises a result of 0 to place 1.
            var threshold = next.isAbsolute ? next.position : (int)MathF.Ceiling(next.position / 100f * leadersResponse.TotalMembers);
            backend.GetUserScoreByPosition(eventID, Math.Max(1, threshold), OnUserScoreCallback);
        }
        if (leaderboardIndex < leaderboardEntries.Count) leaderboardEntries[leaderboardIndex].SetupPoints(!isEventEndedPopup);
        if (leaderboardPointsTilNextRank is not null) leaderboardPointsTilNextRank.SetSiblingIndex(leaderboardIndex);
        RefreshPointerLabel(myPosition, greatestAbsolute);
        pointerObject?.SetActive(!isPreview);
        leaderboardPointsTilNextRank?.SetActive(myPosition != 1 && eventObject is not null);
    }

    public void OnUserScoreCallback(bool successful, GetUserByPositionResponse? response)
    {
        // The answer can arrive after the popup is gone, so nothing is touched before this check.
        if (!EngineObject.IsLive(this)) return;
        if (!successful || response?.User is null)
        {
            leaderboardPointsTilNextRank?.SetActive(false);
            return;
        }
        // One point more than the holder of the threshold place: a score of 500 against 420 own
        // points shows 81. Zero is the floor when the player is already ahead.
        number["points"] = Math.Max(0d, response.User.Score + 1 - points);
        OwnedFacilityView.SetText(pointsToNextRankLabel, OwnedFacilityView.Localize("leaderboard_points_required", number));
    }

    public void RefreshPointerLabel(int myPosition, int greatest)
    {
        // At least 1, so an empty or missing group cannot cause a division by zero.
        var total = Math.Max(1, leadersResponse?.TotalMembers ?? 1);
        number["position"] = (double)myPosition / total;
        var key = "leaderboard_pointer_label_percent";
        // Places covered by the fixed-place tiers are shown as a number, others as a share. With a
        // greatest of 10, place 7 shows 7, while place 30 of 120 passes 0.25 to the percent text.
        if (greatest >= myPosition)
        {
            number["position"] = myPosition;
            key = "leaderboard_pointer_label";
        }
        OwnedFacilityView.SetText(pointerLabel, OwnedFacilityView.Localize(key, number));
    }

    public void PressMilestone() => SelectTab(false);

    public void PressLeaderboard()
    {
        SelectTab(true);
        // Scrolls only on the first visit, so returning to the tab keeps the position the player
        // left.
        if (hasLeaderboardAutoScrolled) return;
        hasLeaderboardAutoScrolled = true;
        if (leaderboardScrollRect is not null) StartRoutine(WaitToScrollRect(leaderboardScrollRect, leaderboardIndex));
    }

    private void SelectTab(bool leaderboard)
    {
        isLeaderboardTabSelected = leaderboard;
        foreach (var obj in pressedLeaderboardObjs) obj.SetActive(leaderboard);
        foreach (var obj in depressedLeaderboardObjs) obj.SetActive(!leaderboard);
        foreach (var obj in pressedMilestoneObjs) obj.SetActive(!leaderboard);
        foreach (var obj in depressedMilestoneObjs) obj.SetActive(leaderboard);
        if (milestoneButtonImage is not null) milestoneButtonImage.Color = leaderboard ? depressedColour : pressedColour;
        if (leaderboardButtonImage is not null) leaderboardButtonImage.Color = leaderboard ? pressedColour : depressedColour;
        OwnedFacilityView.SetText(rankHeaderLabel, OwnedFacilityView.Localize(leaderboard ? "leaderboard_rank_header" : "milestone_rank_header"));
        walletPointObj?.SetActive(leaderboard && !isPreview);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // Without a trusted time the label keeps its last text and the popup cannot expire.
        if (eventObject is null || TimeSystem.trustedTime is not { } now) return;
        SetTime(eventObject.EventEndDate - now);
    }

    public void SetTime(TimeSpan span)
    {
        if (span.TotalSeconds < 1)
        {
            // Dropped before despawning, so OnUpdate stops calling in here if further frames run
            // before the popup is gone.
            eventObject = null;
            Despawn(true);
            return;
        }
        number.AddDefaultTimeSpanKeys(span);
        // The largest unit that is at least 1 picks the format: 26 hours uses days and hours, 59
        // minutes uses minutes and seconds.
        var key = span.TotalDays >= 1 ? "event_timer_dh" : span.TotalHours >= 1 ? "event_timer_hm" : span.TotalMinutes >= 1 ? "event_timer_ms" : "event_timer_s";
        OwnedFacilityView.SetText(timerLabel, OwnedFacilityView.Localize(key, number));
    }
}
