/*
 * Drives the staff screen in a running game with a scripted player and checks what it showed at
 * each stop. The test first queues waits, taps, screenshots and probes on a `TapScript`; `Capture`
 * then plays them in that order, and only afterwards do the assertions run. Probes copy what they
 * see into locals, because the popup and the screen are closed again by the end. Each tap looks up
 * its target through a lambda, so the widget is searched for when the tap is due and not when it
 * is queued.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Staff;

/// <summary>
/// The staff screen as a player reaches it: the bottom bar's staff tab with its badges opens it; the workers
/// tab shows owned, available and locked sections; the sort button walks its four orders; the crew tab
/// shows the crew; a card opens its details, which page to the next card of the tab; the home tab closes
/// the screen and every staff member counts as seen.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class StaffScreenWindowTests
{
    private const int StartFrames = 260;
    private static readonly Vector2 rest = new(270, 20);

    /// <summary>
    /// Matches the button's own name or its parent's, and skips inactive ones, so a hidden tab's
    /// button of the same name is not tapped. Null when nothing matches.
    /// </summary>
    private static SceneObject? ButtonNamed(string name) =>
        EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => (b.SceneObject.Name == name || b.SceneObject.Parent?.Name == name) && b.SceneObject.ActiveInHierarchy)?.SceneObject;

    /// <summary>
    /// Null when the UI system, the registered entity or the expected type is missing; the closing
    /// check reads that null as "screen gone".
    /// </summary>
    private static StaffScreen? Screen => Vantor.UISystem.instance?.GetEntityByID(UIConstants.screen_staff)?.entity as StaffScreen;

    private static bool Visible(SceneObject? obj) => obj is { ActiveInHierarchy: true };

    /// <summary>Whether the staff tab's badge of that kind shows its pill.</summary>
    private static bool TabBadgeShown<T>() where T : Vantor.UI.UIIndicator =>
        EngineObject.FindObjectsOfType<T>().Any(b => IsUnder(b.SceneObject, "Staff Tab") && Visible(b.indicatorRoot));

    /// <summary>
    /// Starts at the parent, so an object that itself bears the name does not count as under it.
    /// </summary>
    private static bool IsUnder(SceneObject obj, string name)
    {
        for (var at = obj.Parent; at is not null; at = at.Parent)
            if (at.Name == name) return true;
        return false;
    }

    [SkippableFact]
    public void The_staff_tab_opens_the_screen_which_sorts_switches_tabs_and_opens_details()
    {
        using var window = WindowSession.Open("staff-screen");
        using var log = new Engine.Diagnostics.LogCapture();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);
        var targets = new TapTargets();

        script.Step(StartFrames - 5);
        // Assigned inside the queued step, so it stays null until `Capture` has played that step.
        HashedString? upgradable = null;
        script.At(() =>
        {
            // One owned worker holds the cards and stars for its next level, and is new to the player.
            var airport = GameState.current.currentAirport!;
            // Up to three non-crew workers become owned at rank 0. The last of them is the one
            // made upgradable, so with three hired it is the third; with none, `hired[^1]` would
            // throw.
            var hired = airport.model!.workerModels!.Values.Where(w => w.staffType != StaffType.crew).Take(3).ToList();
            foreach (var w in hired) airport.staffRanks[w.id!] = 0;
            var worker = hired[^1];
            upgradable = worker.id;
            // Cards and currency are both credited with the full cost in `ranks[1]`, the level
            // after the rank 0 set above.
            airport.staffCardWallet.Change(worker.id!, worker.ranks[1].cardCost);
            GameState.current.AddCurrency(AirportCurrency.upgrade, worker.ranks[1].upgradeCurrencyCost);
            if (!airport.unseenStaff.Contains(worker.id!)) airport.unseenStaff.Add(worker.id!);
            // The lists were changed directly, so the message is dispatched by hand to tell its
            // listeners.
            Messenger.Dispatch(StaffDetailsPopup.MESSAGE_WORKER_SEEN);
        });
        script.Step(10);
        var tabBadges = (upgrade: false, fresh: false);
        script.At(() => tabBadges = (TabBadgeShown<StaffUpgradeIndicator>(), TabBadgeShown<NewStaffIndicator>()));
        script.Shot("staff-screen-0-tab-badges.png");
        script.Tap(() => targets.Centre(ButtonNamed("Staff Tab"), "the staff tab"));
        script.Step(40);
        script.Shot("staff-screen-1-workers.png");

        var opened = (screen: false, owned: 0, shownCrew: 0, count: "", sections: false);
        script.At(() =>
        {
            var s = Screen;
            // The -1 fallback keeps a missing screen from passing as "no crew shown", which
            // expects exactly 0.
            opened = (s is not null, s?.ownedCards.Count ?? 0, s?.allCards.Count(c => c.isCrew && c.SceneObject.ActiveSelf) ?? -1,
                s?.countOwnedStaffLabel?.Text ?? "", Visible(s?.lockedCardsRoot));
        });

        var sortLabels = new List<string>();
        var firstUpgradable = "";
        for (var i = 0; i < 4; i++)
        {
            script.Tap(() => targets.Centre(ButtonNamed("Sort Button"), "the sort button"));
            script.Step(8);
            // A `for` variable is shared by all closures of the loop, so a probe reading `i`
            // during playback would see 4. The copy keeps 0 to 3, and 2 is the third tap,
            // "Upgradable".
            var at = i;
            script.At(() =>
            {
                sortLabels.Add(Screen?.sortingLabel?.Text ?? "");
                if (at == 2) firstUpgradable = Screen?.ownedCards.FirstOrDefault()?.workerModel?.id?.originalString ?? "";
            });
            // Tests `i` directly because this runs while queueing, not during playback.
            if (i == 0) script.Shot("staff-screen-2-sorted-by-rarity.png");
        }

        script.Tap(() => targets.Centre(ButtonNamed("Crew Tab"), "the crew tab"));
        script.Step(20);
        script.Shot("staff-screen-3-crew.png");
        var crewTab = (crewShown: -1, workersShown: -1, count: "");
        script.At(() =>
        {
            var s = Screen;
            // Zero crew is acceptable here, but -1 from a missing screen fails the later `>= 0`
            // check.
            crewTab = (s?.allCards.Count(c => c.isCrew && c.SceneObject.ActiveSelf) ?? -1,
                s?.allCards.Count(c => !c.isCrew && c.SceneObject.ActiveSelf) ?? -1, s?.countOwnedStaffLabel?.Text ?? "");
        });

        script.Tap(() => targets.Centre(ButtonNamed("Workers Tab"), "the workers tab"));
        script.Step(20);
        script.Tap(() => targets.Centre(Screen?.ownedCards.FirstOrDefault()?.SceneObject, "the first owned card"));
        script.Step(40);
        script.Shot("staff-screen-4-details.png");
        var details = (first: "", paging: 0);
        script.At(() =>
        {
            var popup = Find<StaffDetailsPopup>();
            details = (popup?.workerModel?.id?.originalString ?? "", popup?.allCards?.Count ?? 0);
        });
        script.Tap(() => targets.Centre(Find<StaffDetailsPopup>()?.rightArrow?.SceneObject, "the details' right arrow"));
        script.Step(60);
        script.Shot("staff-screen-5-details-paged.png");
        var pagedTo = "";
        script.At(() => pagedTo = Find<StaffDetailsView>()?.workerModel?.id?.originalString ?? "");
        script.Tap(() => targets.Centre(ButtonNamed("Close Button"), "the details' close button"));
        script.Step(40);
        script.Tap(() => targets.Centre(ButtonNamed("Main Tab"), "the home tab"));
        script.Step(30);
        var closed = (gone: false, unseen: -1);
        // Without a current airport the count is -1, which fails the check for 0.
        script.At(() => closed = (Screen is null, GameState.current.currentAirport?.unseenStaff.Count ?? -1));
        script.Step(5);

        // Plays everything queued above; before this call the result locals still hold their
        // initial values.
        script.Capture(window);

        // Up to twelve distinct messages of level Error or higher. They add context to some
        // earlier failures and must be empty in the end.
        var errors = string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Error).Select(l => l.Message).Distinct().Take(12));
        Assert.True(tabBadges.upgrade && tabBadges.fresh, $"the staff tab's badges did not show the upgradable and the new worker ({tabBadges})");
        Assert.True(opened.screen, $"the staff tab opened no staff screen; {errors}");
        Assert.True(opened.owned > 0, "the staff screen shows no owned card");
        Assert.Equal(0, opened.shownCrew);
        // Accepts text such as "3 of 12 hired".
        Assert.Matches(@"^\d+ of \d+ hired$", opened.count);
        Assert.Equal(["Rarity", "Level", "Upgradable", "Facility"], sortLabels);
        // Had the setup step not run, this would compare null with an empty string and fail.
        Assert.Equal(upgradable?.originalString, firstUpgradable);
        Assert.True(crewTab.workersShown == 0 && crewTab.crewShown >= 0, $"the crew tab still shows workers ({crewTab})");
        Assert.NotEqual(opened.count, crewTab.count);
        Assert.False(string.IsNullOrEmpty(details.first), $"a tap on a card opened no details; {errors}");
        Assert.True(details.paging > 1, "the details got no cards of the tab to page through");
        Assert.True(pagedTo.Length > 0 && pagedTo != details.first, $"the right arrow did not page on from {details.first}");
        Assert.True(closed.gone && closed.unseen == 0, $"the home tab left the staff screen open or staff unseen ({closed})");
        Assert.True(errors.Length == 0, errors);
        // Comes last so that a more specific assertion reports first when a missing target has
        // upset later steps.
        targets.AssertNothingMissing();
    }
}
