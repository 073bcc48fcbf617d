using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Frontend;

namespace Window.Tests.Aircraft;

/// <summary>
/// On the aircraft screen after the real boot, a tap on an aircraft's requirements strip opens the
/// requirements box below it: one row per requirement of the aircraft's first rank, each met or not; a tap
/// beside the box closes it.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class AircraftRequirementsWindowTests
{
    /// <summary>The first aircraft on offer that shows its requirements in place of a price.</summary>
    private static AircraftView? Locked() =>
        SceneQuery.Find<AircraftScreen>()?.unownedEntries.FirstOrDefault(e => e.IsAlive && e.hasRequirementsRoot is { ActiveInHierarchy: true });

    [SkippableFact]
    public void A_tap_on_an_aircrafts_requirements_lists_them_all_and_a_tap_beside_closes_the_box()
    {
        using var window = WindowSession.Open("aircraft-requirements");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(270, 20));

        script.Step(260);
        script.Tap("the Aircraft Tab", () => EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Parent?.Name == "Aircraft Tab" && b.SceneObject.ActiveInHierarchy)?.SceneObject);
        script.Until("an aircraft on offer with its requirements", () => Locked() is not null, 40);
        AircraftView? locked = null;
        script.At(() => locked = Locked());
        script.Tap("an aircraft's requirements", () => Locked()?.hasRequirementsRoot);
        script.Until("the requirements box", () => SceneQuery.Find<RequirementsBlockTooltip>() is not null, 30);
        script.Shot("aircraft-requirements-1-box.png");
        int rows = -1, expected = -2, met = -1;
        script.At(() =>
        {
            var box = SceneQuery.Find<RequirementsBlockTooltip>();
            rows = box?.rows.Count ?? -1;
            met = box?.rows.Count(r => r.checkImage!.SceneObject.ActiveInHierarchy) ?? -1;
            expected = locked?.rankModel?.conditionInits.Count ?? -2;
        });
        script.Tap(() => new Vector2(270, 40));
        script.Step(30);
        script.Shot("aircraft-requirements-2-closed.png");
        var closed = false;
        script.At(() => closed = SceneQuery.Find<RequirementsBlockTooltip>() is null);
        script.Step(2);

        script.Capture(window);

        Assert.Equal(expected, rows);
        Assert.True(rows >= 1, "the box listed no requirement");
        Assert.True(met < rows, "every requirement of a locked aircraft read as met");
        Assert.True(closed, "a tap beside the box did not close it");
    }
}
