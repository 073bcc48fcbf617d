/*
 * Drives the developer menu of a running game with scripted taps and key presses and checks its
 * state after each step. The test first queues waits, taps, checks and screenshots on a TapScript;
 * they are played when Capture is called at the end, which is also where the key presses are
 * handed over. A key is tied to the value of script.frame read just before the wait for its
 * effect, so the order of the queued lines is the order of play. The static properties look the
 * menu up afresh on each call, because the queued lambdas run later than they are written.
 */
using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using Vantor;
using Vantor.Offers;

namespace Window.Tests.Debug;

/// <summary>
/// The developer menu over the main screen, through the real input path: Tab opens it, a filter is typed
/// into its field, a row's option list opens and an option is picked, the selector and then the digit key 1
/// switch panels, and Tab closes it again.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class DebugMenuWindowTests
{
    private const string Filter = "deal";
    private const string Islander = "islander";

    /// <summary>
    /// Gives null while DebugUI.exists is false, so a polled condition reads as not met yet instead
    /// of failing on a missing menu.
    /// </summary>
    private static DebugUI? Menu => DebugUI.exists ? DebugUI.instance : null;

    private static ActionPanel? Actions => Menu?.FindPanel<ActionPanel>(null);

    private static SceneObject? Row(string name) =>
        (Actions?.GetCategoryView(AircraftDealSystem.DEBUG_CATEGORY).FindEntry(name))?.SceneObject;

    /// <summary>
    /// Empty unless a modal ActionPanel is current, so Any() doubles as the test that an option
    /// list is open. The ordinary actions panel has the same type, and the modal flag is what tells
    /// the two apart.
    /// </summary>
    private static IEnumerable<DebugEntry> ModalRows =>
        Menu is { isCurrentPanelModal: true, currentPanel: ActionPanel modal } ? modal.GetCategoryView(AircraftDealSystem.DEBUG_CATEGORY).entries : [];

    [SkippableFact]
    public void Tab_opens_the_menu_over_the_main_screen_a_typed_filter_narrows_it_an_option_is_picked_and_Tab_closes_it()
    {
        using var window = WindowSession.Open("debug-menu");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(-10, -10));
        script.Until("the main screen", () => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true }, 900);
        script.Step(30);
        script.At(() =>
        {
            // A missing menu counts as visible through "?? true", so the check fails both when the
            // menu is absent and when it shows too early.
            Assert.False(Menu?.isUIVisible ?? true, "The menu is not there, or shows before Tab");
            // An aircraft of the airport's own, so the deal's option list has one to offer.
            Orvia.Economy.OrviaRewardSystem.Awarder!.Award("test", "test", null, new Awardable("aircraft", 1, null, $"aircraft={Islander}&rank=0"));
        });

        // Read before the wait is queued, so that the Tab press listed under this frame at Capture
        // comes at the start of the wait it has to satisfy.
        var openFrame = script.frame;
        script.Until("the open menu", () => Menu is { isUIVisible: true }, 60);
        script.Step(10);
        script.At(() =>
        {
            Assert.True(Menu!.root!.SceneObject.ActiveInHierarchy);
            Assert.Same(Actions, Menu.currentPanel);
            Assert.Equal("Actions", Menu.currentPanelLabel.text);
        });
        script.Shot("debug-menu-1-open.png");

        script.Tap("the filter field", () => Menu?.filterInput?.SceneObject);
        script.Step(4);
        var typeFrame = script.frame;
        script.Until("the typed filter", () => Menu?.filterText == Filter, 90);
        script.Step(10);
        script.At(() =>
        {
            // An entry is on screen only if its category is active as well, so both levels are
            // tested. The comparison below is in order, and "deal" finding "Deal" shows that the
            // filter ignores case.
            var shown = Actions!.categories.Values.Where(c => c.SceneObject.ActiveSelf)
                .SelectMany(c => c.entries.Where(e => e.SceneObject.ActiveSelf)).Select(e => e.text).ToList();
            Assert.Equal(["Give Aircraft Deal", "Give Aircraft Deal Silent", "Revoke Extra Deals"], shown);
        });
        script.Shot("debug-menu-2-filter.png");

        script.Tap("the Give Aircraft Deal row", () => Row("Give Aircraft Deal"));
        script.Until("the option list", () => ModalRows.Any(), 60);
        script.Step(10);
        var firstAircraft = "";
        script.At(() =>
        {
            // The list holds Close first and then the aircraft in the order of GetAircraftIDs.
            // That is why rows[1] is the first aircraft and why the tap further down skips one
            // row.
            var rows = ModalRows.Select(r => r.text).ToList();
            Assert.Equal("Close", rows[0]);
            Assert.Equal(AircraftDealSystem.GetAircraftIDs(), rows.Skip(1));
            Assert.Contains(rows, r => r.StartsWith(Islander, StringComparison.Ordinal));
            Assert.Equal("Give Aircraft Deal", Menu!.currentPanelLabel.text);
            firstAircraft = rows[1];
        });
        script.Shot("debug-menu-3-options.png");

        script.Tap("the first aircraft option", () => ModalRows.Skip(1).FirstOrDefault()?.SceneObject);
        // Leaving the modal list is not enough by itself: the current panel must also be the very
        // same Actions instance the test started from.
        script.Until("the actions panel again", () => Menu is { isCurrentPanelModal: false } menu && ReferenceEquals(menu.currentPanel, Actions), 60);
        script.Step(20);
        script.At(() => Assert.True(OfferService.instance!.FindActiveOffers(AircraftDealSystem.DEAL_CATEGORY).Any(), "Picking the aircraft gave no deal"));
        script.Shot("debug-menu-4-picked.png");

        script.Tap("the panel selector button", () => Menu?.root?.SceneObject.FindChild("Header/" + DebugMenuTemplate.SelectorButtonName));
        // Asks for full opacity and for input being accepted, so that the next tap is not sent to
        // a selector that is still partly transparent.
        script.Until("the open panel selector", () => Menu?.panelSelectCanvasGroup is { Alpha: 1f, Interactable: true }, 30);
        script.Step(5);
        script.Shot("debug-menu-5-selector.png");
        script.Tap("the Event panel's choice", () => Menu?.panelSelectContainer?.FindChild("Panel Choice - Event"));
        script.Until("the event panel", () => Menu?.currentPanel is EventDebugPanel, 30);
        script.Step(10);
        script.At(() => Assert.Equal(0f, Menu!.panelSelectCanvasGroup!.Alpha));
        script.Shot("debug-menu-6-event-panel.png");

        var digitFrame = script.frame;
        script.Until("the actions panel by its digit", () => Menu is { } menu && ReferenceEquals(menu.currentPanel, Actions), 30);
        script.Step(5);

        var closeFrame = script.frame;
        script.Until("the closed menu", () => Menu is { isUIVisible: false }, 60);
        script.Step(10);
        script.At(() => Assert.False(Menu!.root!.SceneObject.ActiveInHierarchy));
        script.Shot("debug-menu-7-closed.png");

        // Playback happens here, with the keys listed in frame order. The character '1' converts
        // to 49, which is also the X keysym of that digit. The keyboard cannot be null, since
        // Skip.If ended the test otherwise.
        script.Capture(window, pointer => new KeyScript(pointer, keyboard!,
            [(openFrame, KeyScript.TabKeysym), .. KeyScript.Typing(typeFrame, Filter), (digitFrame, '1'), (closeFrame, KeyScript.TabKeysym)]));
        // The variable is filled by a queued callback, so it can be checked only after Capture; an
        // empty value would mean that the callback did not get that far.
        Assert.NotEqual("", firstAircraft);
    }
}
