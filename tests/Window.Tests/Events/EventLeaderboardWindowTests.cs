using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Backend;
using Orvia.Frontend;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Events;

/// <summary>
/// At the event airport the ranking strip over the facility list opens the leaderboard; its tiers read as a
/// name over a different placement line, and nothing in the popup runs past its panel.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class EventLeaderboardWindowTests
{
    private static SceneObject? Strip => Find<MainScreenTopBar>()?.leaderboardStrip;

    [SkippableFact]
    public void The_ranking_strip_opens_the_leaderboard_whose_tiers_read_a_name_and_a_placement()
    {
        using var window = WindowSession.Open("event-leaderboard");
        window.InstallPublishedDownloads();
        var script = new TapScript(window.StartGame(), new Vector2(-10, -10));
        var rows = new List<(string title, string placement)>();
        var outside = new List<string>();

        script.Until("the running event on the studio server's list", StudioAnswers.RunningEventListed, 420);
        script.At(() =>
        {
            var running = OrviaEventBackendSystem.instance!.GetActiveEvents().FirstOrDefault() ?? throw new Xunit.Sdk.XunitException("no running event listed");
            Assert.True(WorldService.instance!.StartEvent(running.EventID));
        });
        script.Until("the event airport's main screen", () => GameState.current.currentAirportID?.originalString == "lte_island" && Find<MainScreenView>() is { isLoaded: true }, 240);
        script.Step(30);
        script.Tap("the event airport's ranking strip", () => Strip);
        script.Until("the leaderboard popup", () => Find<LeaderboardMilestonePopup>() is not null, 60);
        script.Step(40);
        script.At(() =>
        {
            var popup = Find<LeaderboardMilestonePopup>() ?? throw new Xunit.Sdk.XunitException("tapping the ranking strip opened no leaderboard");
            popup.PressLeaderboard();
        });
        script.Until("the leaderboard's tiers", () => Find<LeaderboardMilestonePopup>() is { isLeaderboardTabSelected: true, leaderboardEntries.Count: > 0 }, 40);
        script.At(() =>
        {
            var popup = Find<LeaderboardMilestonePopup>()!;
            foreach (var entry in popup.leaderboardEntries)
                rows.Add((entry.titleLabel?.Text ?? "", entry.placementLabel?.Text ?? ""));
            // Every shown picture and text of the popup keeps within its panel (the card's drop shadow sits beside it by design).
            var card = popup.SceneObject.FindChild("Card") ?? throw new Xunit.Sdk.XunitException("the leaderboard has no card");
            var panel = card.RequireRectTransform().WorldRect;
            // The bottom bar is drawn over every popup: the card keeps above it.
            var bar = HeadlessMainScreen.BottomBarRect();
            if (panel.Y < bar.YMax) outside.Add($"the card {panel} runs under the bottom bar {bar}");
            foreach (var graphic in card.GetComponentsInChildren<Graphic>())
            {
                if (!graphic.SceneObject.ActiveInHierarchy || graphic.Color.A8 == 0 || graphic.SceneObject.Name == "Shadow" || IsInScrolledList(graphic.SceneObject)) continue;
                var box = graphic.SceneObject.RequireRectTransform().WorldRect;
                if (box.X < panel.X - 1 || box.XMax > panel.XMax + 1 || box.Y < panel.Y - 1 || box.YMax > panel.YMax + 1)
                    outside.Add($"{graphic.SceneObject.Name} {box}");
            }
        });
        script.Shot("event-leaderboard.png");
        script.Step(2);
        script.Capture(window);

        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.False(string.IsNullOrWhiteSpace(r.title) || string.Equals(r.title, r.placement, StringComparison.OrdinalIgnoreCase), $"the tier \"{r.title}\" repeats as its placement \"{r.placement}\""));
        Assert.True(outside.Count == 0, "past the leaderboard's panel: " + string.Join("; ", outside));
    }

    /// <summary>The rows of a scroll view run past the panel by design; its mask cuts them.</summary>
    private static bool IsInScrolledList(SceneObject obj)
    {
        for (var at = obj.Parent; at is not null; at = at.Parent)
            if (at.GetComponent<Engine.UI.Widgets.ScrollRect>() is not null) return true;
        return false;
    }
}
