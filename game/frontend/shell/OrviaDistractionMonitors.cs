using Vantor;

namespace Orvia.Frontend;

/// <summary>The game's two attention queues side by side: the primary one (popups, deals, gifts) and the secondary one.</summary>
public sealed class OrviaDistractionMonitors : BehaviourSingleton<OrviaDistractionMonitors>
{
    public DistractionMonitor? primaryDistractionMonitor;

    public DistractionMonitor? secondaryDistractionMonitor;

    /// <summary>Calls the action with the primary, then the secondary monitor (those that exist).</summary>
    public void AllDistractionMonitorsForEach(Action<DistractionMonitor> action)
    {
        if (Engine.Scenes.EngineObject.IsLive(primaryDistractionMonitor)) action(primaryDistractionMonitor);
        if (Engine.Scenes.EngineObject.IsLive(secondaryDistractionMonitor)) action(secondaryDistractionMonitor);
    }

    public void AllAddView(HashedString view) => AllDistractionMonitorsForEach(monitor => monitor.AddView(view));

    public void AllRemoveView(HashedString view) => AllDistractionMonitorsForEach(monitor => monitor.RemoveView(view));

    /// <summary>Pushes the view on each monitor whose stack does not hold it yet.</summary>
    public void AllAddViewIfNew(HashedString view) => AllDistractionMonitorsForEach(monitor =>
    {
        if (!monitor.viewStack.Contains(view)) monitor.AddView(view);
    });
}
