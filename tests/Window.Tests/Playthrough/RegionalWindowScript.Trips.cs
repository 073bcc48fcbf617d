using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia.Frontend;
using static Window.Tests.SceneQuery;

namespace Window.Tests;

/// <summary>
/// Trips: a few steps in a row that lead away from the main screen and back (the mail, the record, the settings, the
/// developer menu), started only while the main screen is calm. Each step names what it waits for or taps; one whose
/// target did not come ends the trip and is noted by name in <see cref="tripFailures"/>, which the test fails on.
/// </summary>
internal sealed partial class RegionalWindowScript
{
    private IEnumerator<PlayerStep>? trip;
    private string tripName = "";
    private bool tripLost;

    /// <summary>What a trip waited for in vain or could not find to tap, by name.</summary>
    public List<string> tripFailures { get; } = [];

    /// <summary>The trip's next step, or none once it is over.</summary>
    private PlayerStep? NextTripStep()
    {
        if (trip is null) return null;
        if (trip.MoveNext()) return trip.Current;
        trip.Dispose();
        trip = null;
        return null;
    }

    private PlayerStep StartTrip(string name, IEnumerable<PlayerStep> steps)
    {
        tripName = name;
        tripLost = false;
        trip = steps.GetEnumerator();
        return NextTripStep() ?? PlayerStep.Wait(1);
    }

    /// <summary>Trips given up at their first step because the game put something else in front; they are made again later.</summary>
    public int tripsInterrupted { get; private set; }

    /// <summary>
    /// Waits in short steps until the condition holds; one that does not come within the frames ends the trip, as a
    /// failure, or with <paramref name="interruptible"/> as an interruption to be tried again later.
    /// </summary>
    private IEnumerable<PlayerStep> Await(string name, Func<bool> condition, int maxFrames, bool interruptible = false)
    {
        for (var waited = 0; !condition(); waited += 5)
        {
            if (waited >= maxFrames && interruptible)
            {
                tripLost = true;
                tripsInterrupted++;
                Engine.Diagnostics.Log.Info($"[RegionalWindowScript] The trip to {tripName} waits for later: {name} did not come within {maxFrames} frames");
                yield break;
            }
            if (waited >= maxFrames)
            {
                Lost($"{name} did not come within {maxFrames} frames");
                yield break;
            }
            yield return PlayerStep.Wait(5);
        }
    }

    /// <summary>A tap on the target's centre; none when it is not on the screen, which ends the trip.</summary>
    private PlayerStep? TapOn(string name, SceneObject? target)
    {
        if (target is not { ActiveInHierarchy: true } || !OnScreen(target))
        {
            Lost($"{name} is not on the screen");
            return null;
        }
        return PlayerStep.Tap(Centre(target));
    }

    private void Lost(string what)
    {
        tripLost = true;
        tripFailures.Add($"{tripName} at frame {frame()}: {what}");
        Engine.Diagnostics.Log.Warning($"[RegionalWindowScript] The trip to {tripName} ended at frame {frame()}: {what}");
    }

    /// <summary>
    /// The main screen with nothing over it: no popup, presentation, video or settling purchase, and the menu button
    /// is what a tap on it reaches.
    /// </summary>
    private bool Calm(MainScreenView main)
    {
        if (Settling() || trip is not null || Find<RankUpPopup>() is not null || Find<RewardPopup>() is not null) return false;
        if (MenuButton(main) is not { } menu || !OnScreen(menu)) return false;
        for (var hit = Engine.UI.Events.EventSystem.Current?.RaycastTopMost(Centre(menu)); hit is not null; hit = hit.Parent)
            if (hit == menu) return true;
        return false;
    }

    private static SceneObject? MenuButton(MainScreenView main) =>
        main.SceneObject.GetComponentsInChildren<Button>().Select(b => b.SceneObject)
            .FirstOrDefault(o => o.ActiveInHierarchy && (o.Name == "Menu Button" || o.Parent?.Name == "Menu Button"));

    private static SceneObject? MenuEntry(string key) =>
        Shown<MenuPopup>()?.SceneObject.GetComponentsInChildren<Button>().Select(b => b.SceneObject).FirstOrDefault(o => o.Name == key && o.ActiveInHierarchy);

    /// <summary>
    /// The main screen's menu opened and one of its entries tapped. A gift popping in at the moment of the tap keeps the
    /// menu from coming: the trip is then made later.
    /// </summary>
    private IEnumerable<PlayerStep> FromMenu(string key)
    {
        var main = Find<MainScreenView>();
        if (TapOn("the main screen's menu button", main is null ? null : MenuButton(main)) is not { } open) yield break;
        yield return open;
        foreach (var step in Await("the menu", () => MenuEntry(key) is not null, 120, interruptible: true)) yield return step;
        if (tripLost) yield break;
        yield return PlayerStep.Wait(20);
        if (TapOn($"the menu's {key} button", MenuEntry(key)) is not { } entry) yield break;
        yield return entry;
    }
}
