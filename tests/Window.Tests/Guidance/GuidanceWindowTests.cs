using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Frontend;
using Vantor;
using Vantor.Guidance;
using Vantor.Storyboard;

namespace Window.Tests.Guidance;

/// <summary>
/// Guidance in the window after the real boot, followed with the scripted pointer: the pointer waits on the
/// check-in desks' buy button while a level is affordable, a goal that finishes meanwhile takes it to its
/// luggage, the taps on that luggage and around it are reported when the goal is claimed, and the pointer
/// moves back to the buy button. The tutorial's clips hide it while they hold the screen.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class GuidanceWindowTests
{
    private const string CheckIn = "checkin@1_regional";
    private const string Security = "security@1_regional";
    private static readonly Vector2 rest = new(270, 20);

    private static GuidanceSystem System => GuidanceSystem.instance!;

    private static string? Active => System.activeTarget?.id?.originalString;

    private static Button BuyButton() =>
        EngineObject.FindFirstObjectOfType<MainScreenView>()!.ownedFacilities.First(v => v.controller?.id == CheckIn).buyLevelButton!;

    private static GoalView? Luggage(string goalID) =>
        EngineObject.FindObjectsOfType<GoalView>().FirstOrDefault(v => v.controller?.model?.id == goalID && v.SceneObject.ActiveInHierarchy && !v.IsAnimatingOut);

    /// <summary>Whether the pointer shows just outside that object: its centre within its own size of the object's edge.</summary>
    private static bool PointerOn(Component? target)
    {
        if (target is not { IsAlive: true } || !System.IsIndicatorVisible) return false;
        var pointer = System.pointerObject!.RequireRectTransform().WorldRect;
        var around = target.SceneObject.RequireRectTransform().WorldRect;
        var reach = Math.Max(pointer.Width, pointer.Height);
        return pointer.Center.X > around.X - reach && pointer.Center.X < around.XMax + reach
            && pointer.Center.Y > around.Y - reach && pointer.Center.Y < around.YMax + reach;
    }

    [SkippableFact]
    public void The_pointer_leads_from_the_buy_button_to_a_finished_goal_and_back_and_reports_the_taps_on_the_way()
    {
        using var window = WindowSession.Open("guidance");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);
        var taps = new TapTargets();
        var reports = new List<SmartDictionary>();
        var cash = "cash@" + GameState.DefaultAirportID;

        script.Step(200);
        script.At(() =>
        {
            Messenger.RegisterObserver(CommonMessages.MESSAGE_UI_INTERACTION, new Token(), p =>
            {
                if (p.GetValue("uiType", "") == GuidanceSystem.UI_TYPE_GUIDANCE) reports.Add(p);
            });
            GameState.current.wallet[cash] = 5000;
        });
        // The buy target waits out its delay before the pointer shows.
        script.Step(60);
        var hiddenDuringDelay = true;
        script.At(() => hiddenDuringDelay = !System.IsIndicatorVisible);
        script.Step(400);
        string? firstActive = null;
        var onBuy = false;
        script.At(() => (firstActive, onBuy) = (Active, PointerOn(BuyButton())));
        script.Shot("guidance-pointer.png");

        // Security opens (as from the map): its goal is finished, and that earlier target takes the pointer.
        script.At(() => GameState.current.currentAirport!.OpenFacility(Security));
        script.Step(150);
        string? secondActive = null;
        var onLuggage = false;
        var buyTargetWaits = false;
        script.At(() =>
        {
            secondActive = Active;
            onLuggage = PointerOn(Luggage("open_security"));
            buyTargetWaits = System.GetGuidanceTargetController("buy_levels_checkin") is { state: GuidanceTargetState.incomplete, isRunning: false };
        });
        script.Shot("guidance-pointer-luggage.png");

        // Taps while the luggage leads: one beside it, one on it while it takes no tap, one that opens it,
        // one on the details' claim button, which ends the target.
        script.Tap(() => new Vector2(10, 470));
        script.Step(20);
        script.At(() => Luggage("open_security")!.buttonComponent!.Interactable = false);
        script.Step(2);
        script.Tap(() => taps.Centre(Luggage("open_security")?.SceneObject, "the open-security luggage"));
        script.Step(10);
        script.At(() => Luggage("open_security")!.buttonComponent!.Interactable = true);
        script.Step(2);
        script.Tap(() => taps.Centre(Luggage("open_security")?.SceneObject, "the open-security luggage"));
        script.Step(60);
        script.Tap(() => taps.Centre(EngineObject.FindFirstObjectOfType<GoalDetailsPopup>()?.button?.SceneObject, "the goal details' claim button"));
        // The claim lands once the details have closed and the reward has flown.
        script.Step(150);
        var hiddenAfterClaim = false;
        string? afterClaim = null;
        script.At(() => (hiddenAfterClaim, afterClaim) = (!System.IsIndicatorVisible || !PointerOn(Luggage("open_security")), Active));
        script.Step(600);
        var backOnBuy = false;
        script.At(() => backOnBuy = PointerOn(BuyButton()));
        script.Shot("guidance-pointer-back.png");

        script.Capture(window);
        taps.AssertNothingMissing();

        Assert.True(hiddenDuringDelay, "the pointer showed before its delay");
        Assert.Equal("buy_levels_checkin", firstActive);
        Assert.True(onBuy, "the pointer is not on the check-in desks' buy button");
        Assert.Equal("claim_goal_open_security", secondActive);
        Assert.True(onLuggage, "the pointer did not move to the finished goal's luggage");
        Assert.True(buyTargetWaits, "the buy target did not wait behind the goal");
        var report = Assert.Single(reports);
        Assert.Equal("claim_goal_open_security", report.GetValue("uiName", ""));
        // On it: the tap that opened it; on it while it took no tap: one; elsewhere: beside it and the claim button.
        Assert.Equal("1:1:2", report.GetValue("uiAction", ""));
        Assert.True(System.IsTargetComplete("claim_goal_open_security"));
        Assert.True(hiddenAfterClaim, "the pointer stayed on the claimed luggage");
        Assert.NotEqual("claim_goal_open_security", afterClaim);
        Assert.True(backOnBuy, "the pointer did not come back to the buy button");
    }

    [SkippableFact]
    public void The_pointer_stays_hidden_while_a_tutorial_clip_holds_the_screen_and_shows_once_it_is_gone()
    {
        using var window = WindowSession.Open("guidance-tutorial");
        var runtime = window.StartGame(tutorial: true);
        var script = new TapScript(runtime, rest);
        var cash = "cash@" + GameState.DefaultAirportID;

        script.Step(200);
        script.At(() => GameState.current.wallet[cash] = 5000);
        script.Step(480);
        bool clipRunning = false, ready = false, hidden = false;
        script.At(() =>
        {
            clipRunning = StoryboardSystem.instance?.activeSequence?.primaryClip is UIClipController { state: StoryboardClipState.running };
            ready = System.activeTarget?.primaryAction is { state: GuidanceActionState.running };
            hidden = !System.IsIndicatorVisible;
        });
        script.Shot("guidance-hidden-by-tutorial.png");
        script.At(() =>
        {
            // The tutorial is ended (as a save migration ends one) and its stage closed.
            foreach (var sequence in StoryboardSystem.instance!.Sequences.ToList())
                if (sequence.id is { } id) StoryboardSystem.instance.CancelSequence(id, "test");
            Vantor.UISystem.instance!.DespawnID(UIConstants.tut_skit);
            Vantor.UISystem.instance.DespawnID(UIConstants.tut_overlay);
        });
        script.Step(480);
        var shown = false;
        script.At(() => shown = System.IsIndicatorVisible);
        script.Shot("guidance-after-tutorial.png");

        script.Capture(window);
        Assert.True(clipRunning, "no tutorial clip was running");
        Assert.True(ready, "no guidance action was running under the tutorial");
        Assert.True(hidden, "the pointer showed over the tutorial's clip");
        Assert.True(shown, "the pointer did not show once the tutorial was gone");
    }

    [SkippableFact]
    public void The_pointer_leads_to_the_events_tab_while_an_event_can_be_joined_and_then_to_the_event_plate()
    {
        using var window = WindowSession.Open("guidance-event");
        window.InstallPublishedDownloads();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);
        var taps = new TapTargets();
        var cash = "cash@" + GameState.DefaultAirportID;
        SceneObject? JoinButton() => EngineObject.FindObjectsOfType<WorldMapEntryNameContainer>()
            .Select(p => p.tagContainer).FirstOrDefault(t => t is { IsAlive: true } && t.ActiveInHierarchy && t.Name == "Join Button");

        script.Until(StudioAnswers.RunningEventListed, 420);
        script.At(() =>
        {
            Assert.True(Orvia.Backend.OrviaEventBackendSystem.instance is { dataSettings.isLogin: true } backend && backend.GetActiveEvents().Any(), "no running event listed in time");
            GameState.current.wallet[cash] = 0;
        });
        // A running event is not pointed at while the player's rank has not opened events yet.
        script.Step(300);
        string? activeWhileLocked = null;
        script.At(() =>
        {
            activeWhileLocked = Active;
            // Nothing to buy and events open: joining the event is what is left to point at.
            LockedContentSystem.instance!.UnlockContent("events/lte");
            LockedContentSystem.instance.UnlockContent("events/intro");
            EngineObject.FindFirstObjectOfType<BottomBarEventIndicators>()!.Refresh();
        });
        script.Step(400);
        string? activeOnMain = null;
        var onTab = false;
        script.At(() => (activeOnMain, onTab) = (Active, PointerOn(BottomBarTabs.ShownFace("Events Tab")?.GetComponent<Button>())));
        script.Shot("guidance-events-tab.png");

        script.Tap(() => taps.Centre(BottomBarTabs.ShownFace("Events Tab"), "the events tab"));
        // The map flies to the new event first; the plate's action waits out its delay after that.
        script.Step(500);
        var onPlate = false;
        var plateFound = false;
        string? primary = null;
        script.At(() =>
        {
            plateFound = JoinButton() is not null;
            onPlate = PointerOn(JoinButton()?.GetComponent<Button>());
            primary = System.activeTarget?.primaryAction?.model?.name;
        });
        script.Shot("guidance-event-plate.png");

        script.Capture(window);
        taps.AssertNothingMissing();
        Assert.NotEqual("join_event", activeWhileLocked);
        Assert.Equal("join_event", activeOnMain);
        Assert.True(onTab, "the pointer is not on the events tab");
        Assert.True(plateFound, "no event plate's join button on the world map");
        Assert.Equal("tap_event_plate", primary);
        Assert.True(onPlate, "the pointer is not on the event plate's button");
    }

    private sealed class Token : IMessageObserver;
}
