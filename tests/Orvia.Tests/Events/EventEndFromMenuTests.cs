/*
 * Drives the developer menu by simulated input only: EventEndInGameTests starts the game and joins
 * the event, then a key press, taps and typed text lead to the End Event row, whose tap must open
 * the ended popup and drop the event from the joined ones.
 */
using Engine.Hosting;
using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Events;

/// <summary>A tester ends the running event from the developer menu, through keys and taps, and sees the ended popup.</summary>
public sealed class EventEndFromMenuTests
{
    [Fact]
    public void End_Event_in_the_menu_ends_the_joined_event_and_opens_the_ended_popup()
    {
        using var game = EventEndInGameTests.Start();
        var eventID = EventEndInGameTests.JoinAndPlay(game);
        var host = game.Host;
        var menu = DebugUI.instance!;

        host.PressKeys(Key.Tab);
        Assert.True(menu.isUIVisible);
        Assert.True(host.Tap(menu.filterInput!.SceneObject), "the filter field could not be tapped");
        host.Type("end event");
        host.RunFrames(2);
        // The row is looked up by name in the observer's group, not by what is on screen, so its
        // visibility under the filter is asserted separately.
        var row = menu.FindPanel<ActionPanel>(null)!.GetCategoryView(EventObserver.DEBUG_GROUP).FindEntry("End Event")!;
        Assert.True(row.SceneObject.ActiveInHierarchy, "the End Event row is not shown under the filter");
        Assert.True(host.Tap(row.SceneObject), "the End Event row could not be tapped");

        // A missing popup, or one spawned but not yet visible, keeps the wait going.
        Assert.True(game.RunUntil(() => UISystem.instance!.GetEntityByID(UIConstants.popup_event_ended) is { state: UIEntityState.visible }, 300),
            "the event-ended popup did not open");
        Assert.False(GameState.current.participatingEvents.ContainsKey(eventID));
    }
}
