using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// "popup_event_preview": one running event before the player joins: its name and description, splash
/// and three characters, the milestone rewards marked for preview and the time left. Join starts the
/// event; the popup closes itself when the event runs out while it is open.
/// </summary>
public class EventPreviewPopup : UIEntityView
{
    public const string ARG_EVENT_OBJECT = "eventObject";
    public const string ARG_IS_DEBUG = "isDebug";
    public const string UNLOCK_EVENT_AT_BUTTON_LABEL = "world_map/button_unlock_at_rank";
    /// <summary>The number of <see cref="UNLOCK_EVENT_AT_BUTTON_LABEL"/>: the shown rank that opens live events.</summary>
    public const string KEY_UNLOCK_RANK = "unlockRank";
    public const string DRAWN_STAND_IN = "Drawn";
    private const string REFERENCER = "EventPreviewPopup";

    public SceneObject? rewardParent;
    public Func<SceneObject>? rewardEntry;
    public Image? leftCharacter, rightCharacter, middleCharacter, background, island;
    public Label? title, desc, timer;
    public Image? backgroundButtonImage;
    public Button? joinButton;
    public Label? joinButtonLabel;

    public int maxRewardsShown = 4;
    public List<Awardable> eventRewards = [];
    public OrviaEventData? orviaEventData;
    public EventObject? eventObject;
    public readonly NumberReplacer numbers = new();
    public bool isDebug;
    public HashedString? lteContentLock;

    public List<RewardWidget> rewardWidgets { get; } = [];

    private string airportID => orviaEventData?.airportID?.originalString ?? "";

    protected override void OnStart()
    {
        base.OnStart();
        eventObject = arguments.GetValue<EventObject?>(ARG_EVENT_OBJECT, null);
        isDebug = arguments.GetValue(ARG_IS_DEBUG, false);
        orviaEventData = OrviaEventData.Of(eventObject);
        if (title is not null) title.Text = LocalizationSystem.localizer.Localize(OrviaEventTagCategory.AIRPORT_NAME_PREFIX + airportID);
        if (desc is not null) desc.Text = LocalizationSystem.localizer.Localize("airport_description/" + airportID);
        // The island is drawn in the airport's own hue until the event's preview art arrives.
        var hue = WorldMapPalette.EventColour(airportID);
        if (island is not null) island.Color = hue;
        LoadPicture(leftCharacter, "character_left");
        LoadPicture(rightCharacter, "character_right");
        LoadPicture(middleCharacter, "character_middle");
        LoadPicture(background, "splashscreen");
        lteContentLock = OrviaEventTagCategory.RemoteContentLock(OrphanConstants.unlockLteContentLock);
        UpdateButtonJoin();
        SetupRewards();
    }

    /// <summary>Shows a sprite of the event's preview bundle in the image, in place of the drawn stand-in beside it.</summary>
    private void LoadPicture(Image? image, string asset)
    {
        if (image is null || string.IsNullOrEmpty(airportID) || !AssetBundleSystem.exists) return;
        var bundle = string.Format(System.Globalization.CultureInfo.InvariantCulture, WorldMapEntry.PREVIEW_BUNDLE_FORMAT, airportID);
        AssetBundleSystem.instance!.LoadAsset<Engine.Assets.Sprite>(bundle, asset, REFERENCER, sprite =>
        {
            if (sprite is null || !image.IsAlive) return;
            image.Sprite = sprite;
            image.Color = Color.White;
            image.SceneObject.Parent?.FindChild(DRAWN_STAND_IN)?.SetActive(false);
        });
    }

    protected override void OnDestroy()
    {
        if (AssetBundleSystem.exists) AssetBundleSystem.instance!.ReleaseAll(REFERENCER);
        base.OnDestroy();
    }

    public void UpdateButtonJoin()
    {
        if (LockedContentSystem.IsLockOpen(lteContentLock)) return;
        SetUnlockRank();
        if (backgroundButtonImage is not null) MainScreenArt.PaintRaisedButton(backgroundButtonImage, MainScreenPalette.Disabled, Color.Lerp(MainScreenPalette.Disabled, Color.White, 0.35f));
        if (joinButton is not null) joinButton.Interactable = false;
        if (joinButtonLabel is not null) joinButtonLabel.Text = LocalizationSystem.localizer.Localize(UNLOCK_EVENT_AT_BUTTON_LABEL, numbers);
    }

    /// <summary>
    /// The rank the join button names is the one whose rank-up opens live events in the home airport's data,
    /// so the text cannot drift from the rule.
    /// </summary>
    private void SetUnlockRank()
    {
        var home = GameplayDataSystem.exists ? GameplayDataSystem.instance!.LoadAirportModel(OrviaEventTagCategory.REGIONAL_AIRPORT_ID) : null;
        if (ContentUnlockRank.Of(home, lteContentLock?.originalString) is { } rank)
        {
            numbers[KEY_UNLOCK_RANK] = rank;
            return;
        }
        Log.Warning($"[EventPreview] No rank-up of \"{OrviaEventTagCategory.REGIONAL_AIRPORT_ID}\" unlocks \"{lteContentLock?.originalString}\"; the join button names no rank");
    }

    /// <summary>Every reward of the rows marked for preview, in row order; the first few of them are shown.</summary>
    public static List<Awardable> PreviewRewards(AirportModel? model)
    {
        var rewards = new List<Awardable>();
        foreach (var row in model?.eventRewards?.milestoneRewardModels ?? [])
            if (row is { previewable: true }) rewards.AddRange(model!.GetMilestoneRewards(row));
        return rewards;
    }

    public void SetupRewards()
    {
        var model = !string.IsNullOrEmpty(airportID) && GameplayDataSystem.exists ? GameplayDataSystem.instance!.LoadAirportModel(airportID) : null;
        if (model is null)
        {
            Log.Error("[EventPreview] Could not find event \"" + airportID + "\"");
            return;
        }
        eventRewards = PreviewRewards(model);
        if (rewardParent is null || rewardEntry is null) return;
        foreach (var reward in eventRewards.Take(maxRewardsShown))
        {
            var entry = rewardEntry();
            entry.SetParent(rewardParent, keepWorldPosition: false);
            if (entry.GetComponentInChildren<RewardWidget>(includeInactive: true) is { } widget)
            {
                widget.Initialize(reward, null, null);
                rewardWidgets.Add(widget);
            }
        }
    }

    /// <summary>The key of the time left, or none below one second.</summary>
    public static string? TimerKey(TimeSpan span) =>
        span.TotalDays >= 1 ? "timer_dh" : span.TotalHours >= 1 ? "timer_hm" : span.TotalMinutes >= 1 ? "timer_ms" : span.TotalSeconds >= 1 ? "timer_s" : null;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (eventObject is null || TimeSystem.trustedTime is not { } now) return;
        var left = eventObject.EventEndDate - now;
        numbers.AddDefaultTimeSpanKeys(left);
        SetTime(left);
    }

    public void SetTime(TimeSpan span)
    {
        if (TimerKey(span) is { } key)
        {
            if (timer is not null) timer.Text = LocalizationSystem.localizer.Localize(key, numbers);
            return;
        }
        if (!isDebug && CanDespawn) Despawn(true);
    }

    public void SwitchToEvent()
    {
        if (TimeSystem.trustedTime is not { } now || eventObject is null) return;
        if (eventObject.timeWindow.IsTimeValid(now)) WorldService.instance?.StartEvent(eventObject.EventID);
        else OrviaEventTagCategory.ShowMessage(WorldMapEntry.KEY_DOESNT_EXIST);
    }

    public void SpawnLeaderboardMilestone()
    {
        var model = GameplayDataSystem.exists ? GameplayDataSystem.instance!.LoadAirportModel(airportID) : null;
        GameUI.Spawn(UIConstants.popup_leaderboard_milestone, new SmartDictionary
        {
            ["airportModel"] = model,
            ["popupIsPreview"] = true,
            ["eventObject"] = eventObject,
        });
    }
}
