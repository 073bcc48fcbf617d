using Engine.Diagnostics;
using Engine.Scenes;

namespace Orvia.Frontend;

/// <summary>The crew slots of an owned entry: one per staff member who can serve the aircraft, owned or not.</summary>
public partial class AircraftView
{
    public Func<SceneObject, CrewView>? crewTemplate;
    public SceneObject? crewContainer;
    public readonly List<CrewView> crewViews = [];

    private void BuildCrew(AircraftController aircraft)
    {
        if (crewTemplate is null || crewContainer is null) return;
        foreach (var worker in aircraft.GetPossibleWorkers())
        {
            var view = crewTemplate(crewContainer);
            view.Initialize(worker, null, false);
            crewViews.Add(view);
        }
        // Each slot pages through all of them in the details it opens.
        foreach (var view in crewViews) view.SetCrewViewsForScrolling(crewViews);
    }

    private void RefreshCrew()
    {
        foreach (var view in crewViews)
        {
            if (view is null) Log.Error("[AircraftView] Null object in crewViews");
            else view.Refresh();
        }
    }
}
