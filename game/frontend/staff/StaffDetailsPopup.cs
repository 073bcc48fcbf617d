/*
 * Shows one staff member and pages through a list of others. OnStart reads the arguments,
 * initializes the staff view and finds the member's place in the list; the arrow buttons then go
 * through Page, which moves the index, starts the Slide routine and updates the locked look. Slide
 * reads the index only once the content is out of sight, so the index has to be set before it gets
 * there. The workerModel and airportModel properties keep the member the popup was opened with,
 * while the index tells which one paging has reached.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// <c>popup_staff_details</c>: one staff member in detail, with its upgrade. With a list of staff views it
/// pages left and right, sliding the content out and the next member in; a locked member is shown darkened,
/// a locked crew member with the aircraft it waits for.
/// </summary>
public class StaffDetailsPopup : UIEntityView
{
    /// <summary>
    /// Keys of the arguments OnStart reads. A missing canUpgrade counts as true, and the other
    /// missing ones as null.
    /// </summary>
    public const string ARG_WORKER_MODEL = "workerModel";
    public const string ARG_AIRPORT_MODEL = "airportModel";
    public const string ARG_CAN_UPGRADE = "canUpgrade";
    public const string ARG_ALL_CARDS = "allCards";
    public const string ARG_ALL_STAFF_VIEW = "allStaffView";
    public const string ARG_REWARD_CONTEXT = "rewardContext";
    public const string MESSAGE_WORKER_SEEN = "workerSeen";
    public const string PARAM_WORKER_ID = "workerID";

    public Animator? animator;
    public StaffDetailsView? staffDetailsView;
    public RectTransform? popupContent, leftPosition, rightPosition;
    public Button? leftArrow, rightArrow;
    public StaffView? staffView;
    public Label? tooltipLabel;
    public SceneObject? tooltipObj;
    public Image? staffImage;
    public Color unownedColor = Color.FromBytes(40, 46, 70), ownedColor = Color.White;
    /// <summary>
    /// OnStart shows or hides upgradeObjects by canUpgrade. The two lock lists are switched in
    /// opposite directions for a locked member.
    /// </summary>
    public List<SceneObject> upgradeObjects = [], lockObjectsToTurnOff = [], lockObjectsToTurnOn = [];
    /// <summary>
    /// Step adds five times the frame time, so a value of 1 gives a full blend after about 0.2
    /// seconds, not after one.
    /// </summary>
    public float endTime = 1f;

    /// <summary>The staff screen's cards to page through; searched before <see cref="allStaffView"/>.</summary>
    public List<StaffCardView>? allCards { get; private set; }
    public List<StaffView>? allStaffView { get; private set; }
    public int index { get; private set; }
    public WorkerModel? workerModel { get; private set; }
    public AirportModel? airportModel { get; private set; }
    public bool canUpgrade { get; private set; } = true;

    /// <summary>
    /// Progress of the current half of a slide; Slide resets it before moving out and again before
    /// moving in.
    /// </summary>
    private float time;
    private Routine? slide;
    private readonly NumberReplacer numbers = new();
    private readonly TextReplacer texts = new();

    private int pagingCount => allCards?.Count ?? allStaffView?.Count ?? 0;

    /// <summary>
    /// True for an empty list as well: the arrows then show, but RefreshArrows disables both
    /// because the count is 0.
    /// </summary>
    private bool hasPagingList => allCards is not null || allStaffView is not null;

    /// <summary>The worker and airport of a paging entry: from the cards when given, else from the staff views.</summary>
    private (WorkerModel? worker, AirportModel? airport) PagingEntry(int at) =>
        allCards is not null ? (allCards[at].workerModel, allCards[at].airportModel) : (allStaffView![at].workerModel, allStaffView[at].airportModel);

    protected override void OnStart()
    {
        base.OnStart();
        workerModel = arguments.GetValue<WorkerModel?>(ARG_WORKER_MODEL, null);
        airportModel = arguments.GetValue<AirportModel?>(ARG_AIRPORT_MODEL, null);
        // ToList makes a copy of each list, so entries the caller adds or removes later do not
        // shift the paging index.
        allCards = arguments.GetValue<IEnumerable<StaffCardView>?>(ARG_ALL_CARDS, null)?.ToList();
        allStaffView = arguments.GetValue<List<StaffView>?>(ARG_ALL_STAFF_VIEW, null)?.ToList();
        var rewardContext = arguments.GetValue<IRewardContext?>(ARG_REWARD_CONTEXT, null);
        canUpgrade = arguments.GetValue(ARG_CAN_UPGRADE, true);
        if (staffDetailsView is not null) staffDetailsView.popup = this;
        staffView?.Initialize(workerModel, airportModel, false, canUpgrade, rewardContext);
        index = GetCurrentIndex(workerModel);
        foreach (var obj in upgradeObjects) obj.SetActive(canUpgrade);
        // The template builds the arrows hidden; they appear only when there is a list to page
        // through.
        leftArrow?.SceneObject.SetActive(hasPagingList);
        rightArrow?.SceneObject.SetActive(hasPagingList);
        MarkSeen();
        if (!hasPagingList) return;
        RefreshArrows();
        if (workerModel is not null) CheckAndDeactivateLockedObjects(workerModel);
    }

    /// <summary>
    /// Removes the member from the airport's unseen staff and announces it. Nothing happens without
    /// a worker id or a current airport, or when the popup was given a different airport's model; a
    /// null airportModel passes.
    /// </summary>
    private void MarkSeen()
    {
        var airport = GameState.current.currentAirport;
        if (workerModel?.id is not { } id || airport is null) return;
        if (airportModel is not null && airportModel != airport.model) return;
        // The rank is checked first, so a member with a negative rank stays in unseenStaff. Remove
        // returns false for an id that is not there, so reopening the popup sends no second
        // message.
        if (airport.GetWorkerRank(id) < 0 || !airport.unseenStaff.Remove(id)) return;
        Messenger.Dispatch(MESSAGE_WORKER_SEEN, new SmartDictionary { [PARAM_WORKER_ID] = id });
    }

    /// <summary>
    /// A missing list and a failed search both give -1, which ends as 0, so an unknown or null
    /// worker starts at the first entry.
    /// </summary>
    public int GetCurrentIndex(WorkerModel? worker)
    {
        if (worker?.id is not { } id) return 0;
        var found = allCards?.FindIndex(c => c.workerModel?.id == id) ?? -1;
        if (found < 0) found = allStaffView?.FindIndex(v => v.workerModel?.id == id) ?? -1;
        return Math.Max(0, found);
    }

    /// <summary>
    /// With three entries, index 0 disables left, index 1 enables both and index 2 disables right.
    /// </summary>
    private void RefreshArrows()
    {
        if (rightArrow is not null) rightArrow.Interactable = index < pagingCount - 1;
        if (leftArrow is not null) leftArrow.Interactable = index > 0;
    }

    public void PressedRight() => Page(+1);

    public void PressedLeft() => Page(-1);

    private void Page(int step)
    {
        // Paging during an upgrade would put another member into the view while the upgrade clip's
        // events are still to come.
        if (staffDetailsView?.isAnimatingUpgrade == true || !hasPagingList) return;
        var next = index + step;
        if (next < 0 || next > pagingCount - 1) return;
        index = next;
        // A quick second press replaces the running slide, and the new one carries on from the
        // content's present position. Pressing right twice from index 0 thus heads straight for
        // index 2 if the first slide had not yet swapped members.
        if (slide is not null) StopRoutine(slide);
        slide = StartRoutine(Slide(step > 0));
        if (PagingEntry(index).worker is { } worker) CheckAndDeactivateLockedObjects(worker);
        RefreshArrows();
    }

    /// <summary>Slides the content out to one side, shows the member at <see cref="index"/>, and slides it in from the other.</summary>
    private IEnumerator Slide(bool towardsLeft)
    {
        if (popupContent is null) yield break;
        // Stays off while this routine moves the content. If Page stops the routine midway, the
        // slide it starts next turns the animator on again at its end.
        if (animator is not null) animator.Enabled = false;
        // Without position markers the content leaves at 600 units to one side and returns from
        // the mirrored place.
        var outX = (towardsLeft ? leftPosition : rightPosition)?.LocalPosition.X ?? (towardsLeft ? -600f : 600f);
        var inX = (towardsLeft ? rightPosition : leftPosition)?.LocalPosition.X ?? -outX;
        var neutral = new Vector3(0f, popupContent.LocalPosition.Y, 1f);
        time = 0f;
        // The loop ends within 5 units of the target: with outX at -600 it runs until X drops
        // below -595.
        while (towardsLeft ? popupContent.LocalPosition.X >= outX + 5f : popupContent.LocalPosition.X <= outX - 5f)
        {
            Step(new Vector3(outX, neutral.Y, 1f));
            yield return null;
        }

        if (index < pagingCount)
        {
            var (worker, airport) = PagingEntry(index);
            staffView?.Initialize(worker, airport, false, true, null);
        }
        time = 0f;
        // Jumps to the opposite side while out of sight, so the new member arrives from the
        // direction the old one did not take.
        popupContent.LocalPosition = new Vector3(inX, neutral.Y, 1f);
        while (towardsLeft ? popupContent.LocalPosition.X - 5f >= 0f : popupContent.LocalPosition.X + 5f <= 0f)
        {
            Step(neutral);
            yield return null;
        }

        // The loop stops up to 5 units short, so the content is set exactly to the centre.
        popupContent.LocalPosition = neutral;
        if (animator is not null) animator.Enabled = true;
        slide = null;
    }

    /// <summary>
    /// Blends from the present position, not from the start, so the motion speeds up. At 60 frames
    /// a second and endTime 1, the blend is about 0.083 and then 0.167: from 0 towards -600 that
    /// gives -50, then about -142.
    /// </summary>
    private void Step(Vector3 towards)
    {
        time += 5f * Engine.Time.DeltaTime;
        var t = Math.Clamp(time / endTime, 0f, 1f);
        popupContent!.LocalPosition = Vector3.Lerp(popupContent.LocalPosition, towards, t);
    }

    /// <summary>The locked look: darkened portrait and the lock objects, with the crew tooltip for a locked crew member.</summary>
    public void CheckAndDeactivateLockedObjects(WorkerModel worker)
    {
        var locked = worker.GetLockState() == LockState.locked;
        foreach (var obj in lockObjectsToTurnOff) obj.SetActive(!locked);
        foreach (var obj in lockObjectsToTurnOn) obj.SetActive(locked);
        if (staffImage is not null)
        {
            staffImage.SetMaterialProperties(locked ? 0.65f : 0f);
            staffImage.Color = locked ? unownedColor : ownedColor;
        }
        // The aircraft is looked up only for a locked member; a null result hides the tooltip.
        var aircraft = locked ? worker.GetAircraftForCrew() : null;
        tooltipObj?.SetActive(aircraft is not null);
        if (aircraft is not null) SetupTooltip(worker, aircraft);
    }

    /// <summary>
    /// Picks one of three texts: the aircraft has no generator controller, it has one but the
    /// worker is not available yet, or the worker is available. Without a current airport there is
    /// no controller, so the first applies and the aircraft name is empty.
    /// </summary>
    public void SetupTooltip(WorkerModel worker, AircraftModel aircraft)
    {
        var airport = GameState.current.currentAirport;
        texts["aircraftName"] = airport is null ? "" : Localize(airport.aircrafts.GetNameLocalizationForAircraft(aircraft));
        texts["routeName"] = Localize(aircraft.routeNameLocalizationKey);
        var controller = aircraft.id is { } id ? airport?.aircrafts.GetGeneratorController(id) : null;
        if (controller is not null && worker.GetLockState() != LockState.available)
        {
            numbers["rankRequired"] = worker.GetCrewAircraftUnlockRank().rank;
            // A required rank of 5 with the controller at rank 3 leaves 2 upgrades.
            numbers["upgradesRemaining"] = numbers["rankRequired"] - controller.rank;
            OwnedFacilityView.SetText(tooltipLabel, Localize("crew_aircraft_not_ranked_enough_tooltip", texts, numbers));
            return;
        }
        OwnedFacilityView.SetText(tooltipLabel, Localize(controller is not null ? "crew_available_tooltip" : "crew_unlock_aircraft_tooltip", texts));
    }

    private static string Localize(string? key, params ITextFormatter[] formatters) => StaffView.Localize(key, formatters);
}
