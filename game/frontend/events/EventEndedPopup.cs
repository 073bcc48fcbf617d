using Engine.Animation;
using Engine.Mathematics;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// <c>popup_event_ended</c>: the event is over and the rank reached, over the event airport's splash art and
/// in its colours. Closing it leads the event observer on to the way home and the rewards.
/// </summary>
public class EventEndedPopup : UIEntityView
{
    public const string ARG_EVENT_REWARDS = "eventRewards";
    public const string PARAM_DONE_LOADING = "Done Loading";
    public const string SPLASH_ASSET = "splashscreen";
    public const string PREVIEW_BUNDLE_FORMAT = "airports/{0}_preview";

    public Label? airportNameLabel, rankLabel;
    public AssetBundledImage? backgroundImage;
    public Animator? animator;
    public Image? primaryImage, tertiaryImage;

    public EventRewardsData? record { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        record = arguments.GetValue<object?>(ARG_EVENT_REWARDS, null) as EventRewardsData;
        if (record is null) return;
        // The record keeps the rank as an index; the player counts ranks from one, as the top bar shows them.
        var numbers = new NumberReplacer { ["rank"] = record.rankReached + 1 };
        var airportID = record.airportID?.originalString ?? "";
        OwnedFacilityView.SetText(airportNameLabel, OwnedFacilityView.Localize("airport_name/" + airportID, numbers));
        OwnedFacilityView.SetText(rankLabel, OwnedFacilityView.Localize("event_end/rank_reached", numbers));
        if (backgroundImage is not null)
            backgroundImage.LoadImage(string.Format(System.Globalization.CultureInfo.InvariantCulture, PREVIEW_BUNDLE_FORMAT, airportID), SPLASH_ASSET, null, sprite =>
            {
                // The drawn splash stands in for missing art, so the popup never waits on a sprite that will not come.
                if (EngineObjectAlive(this)) animator?.SetBool(PARAM_DONE_LOADING, true);
            });
        else animator?.SetBool(PARAM_DONE_LOADING, true);
        ApplyAirportColours(HashedString.IsNullOrEmpty(record.airportID) ? null : GameplayDataSystem.instance?.LoadAirportModel(record.airportID!), primaryImage, tertiaryImage);
    }

    private static bool EngineObjectAlive(EventEndedPopup popup) => Engine.Scenes.EngineObject.IsLive(popup);

    /// <summary>Tints the images with the airport's colours: the primary one with its alpha, the tertiary one keeping the image's own alpha.</summary>
    public static void ApplyAirportColours(AirportModel? model, Image? primary, Image? tertiary)
    {
        if (model?.orphanData is not { } data) return;
        if (primary is not null && data.GetValue<string?>("primaryColor", null) is { } p && ColorUtility.TryParseHtmlString(p, out var primaryColour))
            primary.Color = primaryColour;
        if (tertiary is not null && data.GetValue<string?>("tertiaryColor", null) is { } t && ColorUtility.TryParseHtmlString(t, out var tertiaryColour))
            tertiary.Color = tertiaryColour with { A = tertiary.Color.A };
    }
}
