/*
 * Checks the unclaimed-milestone badges on the world map and in the passport list. The test queues
 * its waits, state changes, taps and screenshots on a TapScript, and they play when Capture runs.
 * Steps in between copy what the screens show into locals, which are asserted after the run.
 * Achievements and statistics are seeded before the map is spawned, so the plates are built with
 * milestones already waiting.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Achievements;
using Orvia.Frontend;
using Vantor;
using TestSupport;
using UISystem = Vantor.UISystem;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Achievements;

/// <summary>
/// The achievement badges in the window: with milestones of the event airport reached and not claimed,
/// its plate on the world map and its passport card carry the count; the home airport's, with none, do not.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class AchievementBadgeWindowTests
{
    private const string EventAirport = "lte_island";
    private static readonly Vector2 rest = new(270, 20);
    private readonly TapTargets targets = new();

    /// <summary>
    /// Looks only at objects that carry a Button, and gives null for a missing parent or name, so
    /// the tap helper can report the missing target.
    /// </summary>
    private static SceneObject? Child(Component? parent, string name) =>
        parent?.SceneObject.GetComponentsInChildren<Button>().Select(b => b.SceneObject).FirstOrDefault(o => o.Name == name);

    /// <summary>
    /// Hidden badges are included, so a badge that exists but is switched off can be told from one
    /// that is absent, which throws.
    /// </summary>
    private static AchievementIndicator Badge(Component? holder, string what) =>
        holder?.SceneObject.GetComponentInChildren<AchievementIndicator>(includeInactive: true) ?? throw new Xunit.Sdk.XunitException(what + " has no achievement badge");

    [SkippableFact]
    public void The_event_airports_plate_and_passport_show_its_unclaimed_milestones()
    {
        using var window = WindowSession.Open("achievement-badges");
        window.InstallPublishedDownloads();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);
        string? plateCount = null, cardCount = null;
        // Starts as true so that the final check fails if the step that reads the plate never ran.
        var homePlateShown = true;

        script.Until(StudioAnswers.RunningEventListed, 300);
        script.At(() =>
        {
            Assert.True(SystemLoader.instance is { isLoadingComplete: true }, "the game's systems were not ready in time");
            // The last arguments, 2 and 1, add up to the "3" expected on both the plate and the
            // passport card.
            ReachedAchievements.Add("island_rank", EventAirport, 3, 2);
            ReachedAchievements.Add("island_planes", EventAirport, 2, 1);
            GameState.current.EventStatistics[EventAirport] = new EventStatistics { AirportVariationsPossible = 3 };
            StatSystem.instance!.SetStat(PassportListPopup.PARTICIPATION_STAT_PREFIX + EventAirport, 1);
            UISystem.instance!.Spawn(UIConstants.screen_world_map);
        });
        // Waits for the badge itself to be active, not just for the map to open, because the next
        // step reads its label once.
        script.Until(() => Find<WorldMapScreen>()?.GetWorldMapEntry(EventAirport)?.nameContainerView?.SceneObject.GetComponentInChildren<AchievementIndicator>(includeInactive: true) is { indicatorRoot.ActiveInHierarchy: true }, 300);
        script.At(() =>
        {
            var map = Find<WorldMapScreen>() ?? throw new Xunit.Sdk.XunitException("the world map did not open");
            var island = Badge(map.GetWorldMapEntry(EventAirport)?.nameContainerView, "the event's plate");
            // A hidden badge is recorded as null, so the later comparison with "3" fails both for
            // a wrong count and for a badge that is not shown.
            plateCount = island.indicatorRoot!.ActiveInHierarchy ? island.IndicatorLabel!.text : null;
            homePlateShown = Badge(map.GetWorldMapEntry("1_regional")?.nameContainerView, "the home plate").indicatorRoot!.ActiveInHierarchy;
        });
        script.Shot("achievement-badge-world-map.png");
        script.Tap(() => targets.Centre(Child(Find<WorldMapScreen>(), "Passports Button"), "the passports button"));
        script.Step(150);
        script.At(() =>
        {
            // SingleOrDefault also makes the step throw if the event airport is listed twice.
            var card = Find<PassportListPopup>()?.spawners.SingleOrDefault(s => s.AirportId == EventAirport)?.card;
            var badge = Badge(card, "the event's passport");
            cardCount = badge.indicatorRoot!.ActiveInHierarchy ? badge.IndicatorLabel!.text : null;
        });
        script.Shot("achievement-badge-passports.png");

        script.Capture(window);

        targets.AssertNothingMissing();
        Assert.Equal("3", plateCount);
        Assert.False(homePlateShown, "the home plate shows a badge with nothing to claim");
        Assert.Equal("3", cardCount);
        runtime.Shutdown();
    }
}
