using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Backend;
using Orvia.Frontend;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Events;

/// <summary>
/// The event airport's record (its passport) during the player's first event: no event has ended yet, so
/// the ranks at the end read "not yet" rather than rank 1, and the aircraft a milestone gives is its reward
/// aircraft, not "0 / 0", each of its planes drawn.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class EventRecordWindowTests
{
    [SkippableFact]
    public void During_the_first_event_the_record_shows_no_end_rank_and_the_milestone_aircraft()
    {
        using var window = WindowSession.Open("event-record");
        window.InstallPublishedDownloads();
        var script = new TapScript(window.StartGame(), new Vector2(-10, -10));
        string? lastRank = null, bestRank = null, rewardRatio = null, notYet = null;
        var rewardRow = new List<string>();
        var drawnPlanes = new List<bool>();

        script.Until("the running event on the studio server's list", StudioAnswers.RunningEventListed, 420);
        script.At(() =>
        {
            var running = OrviaEventBackendSystem.instance!.GetActiveEvents().FirstOrDefault() ?? throw new Xunit.Sdk.XunitException("no running event listed");
            Assert.True(WorldService.instance!.StartEvent(running.EventID));
        });
        script.Until("the event airport's main screen", () => GameState.current.currentAirportID?.originalString == "lte_island" && Find<MainScreenView>() is { isLoaded: true }, 240);
        script.Step(20);
        script.At(() => PassportItem.OpenRecord("lte_island", new PassportItem.Colours()));
        script.Until("the record's statistics", () => Find<AirportRecordPopup>()?.statisticsPanel is not null, 60);
        script.Tap("the statistics tab", () => Find<AirportRecordPopup>()?._statisticsTabButton?.SceneObject);
        script.Until("the statistics tab open", () => Find<AirportRecordPopup>() is { _currentTab: RecordPopupTab.statistics, statisticsPanel.SceneObject.ActiveSelf: true }, 30);
        script.At(() =>
        {
            var panel = Find<AirportRecordPopup>()?.statisticsPanel ?? throw new Xunit.Sdk.XunitException("the record showed no statistics");
            (lastRank, bestRank, rewardRatio) = (panel._lastRankLabel?.Text, panel._maxRankLabel?.Text, panel._rewardAircraftOwned?.Text);
            rewardRow.AddRange(panel.rewardPlaneKinds);
            drawnPlanes.AddRange(panel._rewardPlaneScrollRect!.Select(o => o.GetComponent<RewardPlaneItem>()?.drawn is not null));
            notYet = Vantor.LocalizationSystem.localizer.Localize("airport_record/not_yet");
        });
        script.Shot("event-record.png");
        script.Step(2);
        script.Capture(window);

        Assert.Equal(notYet, lastRank);
        Assert.Equal(notYet, bestRank);
        Assert.NotEqual("0 / 0", rewardRatio);
        Assert.NotEmpty(rewardRow);
        // Each reward plane shows its rank's aircraft, drawn, rather than a bare ring.
        Assert.Equal(rewardRow.Select(_ => true), drawnPlanes);
    }
}
