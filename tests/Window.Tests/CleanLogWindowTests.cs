using Engine.Diagnostics;
using Orvia;
using Orvia.Frontend;
using UISystem = Vantor.UISystem;

namespace Window.Tests;

/// <summary>
/// A new player's first minutes log no warning: the tutorial tapped through, the map, the aircraft screen, the
/// shop and an event-ended popup, each named asset found under the name the content gives it.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class CleanLogWindowTests
{
    private const double GameSecondsPerFrame = 0.5;
    private static readonly DateTimeOffset start = new(2030, 1, 1, 9, 0, 0, TimeSpan.Zero);

    private static IEnumerable<PlayerStep> Do(Action action)
    {
        action();
        yield return PlayerStep.Wait(1);
    }

    private static IEnumerable<PlayerStep> FirstMinutes(TutorialSteps tutorial, TapTargets targets)
    {
        foreach (var step in tutorial.PlayAll(runTaps: 160)) yield return step;
        if (tutorial.failure is not null) yield break;
        yield return PlayerStep.Tap(targets.Centre(BottomBarTabs.ShownFace("Map Tab"), "the Map tab"));
        yield return PlayerStep.Wait(120);
        yield return PlayerStep.Tap(targets.Centre(BottomBarTabs.ShownFace("Aircraft Tab"), "the Aircraft tab"));
        yield return PlayerStep.Wait(120);
        yield return PlayerStep.Shot("clean-log-aircraft.png");
        yield return PlayerStep.Tap(targets.Centre(BottomBarTabs.ShownFace("Shop Tab"), "the Shop tab"));
        yield return PlayerStep.Wait(120);
        yield return PlayerStep.Shot("clean-log-shop.png");
        yield return PlayerStep.Tap(targets.Centre(BottomBarTabs.ShownFace("Main Tab"), "the Airport tab"));
        yield return PlayerStep.Wait(60);
        // The end of an event the player took part in, as its observer opens it.
        var record = new EventRewardsData { airportID = "lte_island", rankReached = 2 };
        foreach (var step in Do(() => UISystem.instance!.Spawn(UIConstants.popup_event_ended, new Vantor.SmartDictionary { [EventEndedPopup.ARG_EVENT_REWARDS] = record })))
            yield return step;
        yield return PlayerStep.Wait(120);
        yield return PlayerStep.Shot("clean-log-event-ended.png");
    }

    [SkippableFact]
    public void A_new_players_first_minutes_log_no_warning()
    {
        using var window = WindowSession.Open("clean-log");
        window.UseRepositoryContent();
        // The island's files, as a player who took part in its event holds them.
        window.InstallPublishedDownloads();
        var clock = window.UseFrameClock(start);
        var log = new MemoryLogSink();
        var tutorial = new TutorialSteps();
        var targets = new TapTargets();
        using (Log.BeginScope(log))
        {
            WindowPlayer.PlaySession(FirstMinutes(tutorial, targets), clock, GameSecondsPerFrame, null, null, out _, tutorial: true);
        }

        Assert.Null(tutorial.failure);
        targets.AssertNothingMissing();
        var warnings = log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message)
            .Distinct().ToList();
        Assert.True(warnings.Count == 0, "warnings:\n" + string.Join("\n", warnings));
    }
}
