using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Achievements;
using Orvia.Frontend;
using static Window.Tests.SceneQuery;

namespace Window.Tests;

/// <summary>
/// The home airport's record: while one of its milestones is completed and not claimed, the player goes to the
/// world map by the events tab, opens the passports and the home airport's passport, and taps each stamp that waits
/// for its claim (scrolled to with the wheel), photographs the record the first time, and goes back to the airport.
/// </summary>
internal sealed partial class RegionalWindowScript
{
    private const string HomeAirport = "1_regional";
    private const string RecordShot = "playthrough-record.png";

    /// <summary>Milestones claimed by tapping their stamp.</summary>
    public int milestonesClaimed { get; private set; }

    /// <summary>Record trips made.</summary>
    public int recordVisits { get; private set; }

    /// <summary>The home airport's milestones completed and not claimed yet.</summary>
    public static int MilestonesToClaim() =>
        OrviaAchievementService.Registered is { } service
            ? service.GetCompletedMilestoneCountByAirport(HomeAirport) - service.GetClaimedMilestoneCountByAirport(HomeAirport)
            : 0;

    private static AchievementsPanel? RecordPanel() => Find<AirportRecordPopup>()?._achievementsPanel;

    private static AchievementStampItem? StampToClaim() =>
        RecordPanel()?._achievementGroups.SelectMany(g => g._stampItems).FirstOrDefault(s => s.IsAlive && s.CurrentState == AchievementStampState.TapToClaim);

    private static SceneObject? ChildButton(Component? parent, string name) =>
        parent?.SceneObject.GetComponentsInChildren<Button>().Select(b => b.SceneObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    private PlayerStep? RecordTripStep() =>
        MilestonesToClaim() > 0 && BottomBarTabs.ShownFace("Events Tab") is not null && TripDue("record") ? StartTrip("the record", RecordTrip()) : null;

    private IEnumerable<PlayerStep> RecordTrip()
    {
        recordVisits++;
        if (TapOn("the events tab", BottomBarTabs.ShownFace("Events Tab")) is not { } map) yield break;
        yield return map;
        foreach (var step in Await("the world map's passports button", () => ChildButton(Find<WorldMapScreen>(), "Passports Button") is not null, 300)) yield return step;
        if (tripLost) yield break;
        yield return PlayerStep.Wait(20);
        if (TapOn("the passports button", ChildButton(Find<WorldMapScreen>(), "Passports Button")) is not { } passports) yield break;
        yield return passports;
        foreach (var step in Await("the passport list", () => ChildButton(Find<PassportListPopup>(), "Passport " + HomeAirport) is not null, 150)) yield return step;
        if (tripLost) yield break;
        yield return PlayerStep.Wait(20);
        if (TapOn("the home airport's passport", ChildButton(Find<PassportListPopup>(), "Passport " + HomeAirport)) is not { } passport) yield break;
        yield return passport;
        foreach (var step in Await("the home airport's record", () => RecordPanel() is { _achievementGroups.Count: > 0 }, 90)) yield return step;
        if (tripLost) yield break;
        yield return PlayerStep.Wait(40);
        if (ShotOnce(RecordShot) is { } shot) yield return shot;

        // Each waiting stamp in turn, bounded by the milestones there are; a stamp out of the list's view is scrolled to.
        for (var turns = 0; turns < 120 && StampToClaim() is { } stamp; turns++)
        {
            var hit = stamp._button?.SceneObject;
            if (hit is null) break;
            if (!OnScreen(hit, RecordPanel()?._scrollRect))
            {
                yield return ScrollTowards(hit, RecordPanel()?._scrollRect);
                continue;
            }
            milestonesClaimed++;
            AwaitChime($"a milestone of {stamp.SceneObject.Parent?.Name}", RecordClaimEvent);
            yield return PlayerStep.Tap(Centre(hit));
            // The stamp slams down before the next one is tapped.
            foreach (var step in Await("the stamp's landing", () => Find<AchievementStampAnimation>() is null, 120)) yield return step;
            if (tripLost) yield break;
            yield return PlayerStep.Wait(10);
        }
        yield return PlayerStep.Wait(20);
        if (TapOn("the record's close button", ChildButton(Find<AirportRecordPopup>(), "Close")) is not { } closeRecord) yield break;
        yield return closeRecord;
        foreach (var step in Await("the record to close", () => Find<AirportRecordPopup>() is null, 90)) yield return step;
        if (tripLost) yield break;
        if (ChildButton(Find<PassportListPopup>(), "Close") is { } closeList)
        {
            yield return PlayerStep.Tap(Centre(closeList));
            foreach (var step in Await("the passport list to close", () => Find<PassportListPopup>() is null, 90)) yield return step;
            if (tripLost) yield break;
        }
        yield return TapTab("Main Tab");
        foreach (var step in Await("the main screen again", () => Find<WorldMapScreen>() is not { SceneObject.ActiveInHierarchy: true }, 120)) yield return step;
    }
}
