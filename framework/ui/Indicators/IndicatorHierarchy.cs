using System.Collections;

namespace Vantor.UI;

/// <summary>
/// A prioritised list of badges of which at most <see cref="numberOfActiveIndicatorsAtOnce"/> show at
/// once, highest priority first. It takes over the badges' message listeners, so that any change
/// re-applies the priority rule to the whole list.
/// </summary>
public class IndicatorHierarchy : BaseBehaviour, IMessageObserver
{
    public List<UIIndicator?> indicators = [];
    public int numberOfActiveIndicatorsAtOnce = 1;

    /// <summary>The default wiring: every badge among the children, inactive ones included.</summary>
    public virtual void Reset() => indicators = [.. GetComponentsInChildren<UIIndicator>(includeInactive: true)];

    protected override void OnStart()
    {
        StartRoutine(ReassignObservers());
        Refresh();
    }

    private IEnumerator ReassignObservers()
    {
        foreach (var indicator in indicators.ToArray())
        {
            if (indicator is null) continue;
            while (!indicator.areListenersRegistered)
            {
                if (!indicator.IsAlive) yield break;
                yield return null;
            }
            indicator.UnregisterObservers();
            indicator.RegisterObservers(this, Refresh);
        }
    }

    protected override void OnUpdate()
    {
        foreach (var indicator in indicators)
        {
            if (indicator is null || !indicator.IsAlive) continue;
            if (indicator.PollForRefresh())
            {
                Refresh();
                return;
            }
        }
    }

    public virtual void Refresh()
    {
        var shown = 0;
        foreach (var indicator in indicators)
        {
            if (indicator is null || !indicator.IsAlive) continue;
            var show = indicator.ShouldShow() && shown < numberOfActiveIndicatorsAtOnce;
            if (show)
            {
                indicator.Refresh();
                shown++;
            }
            if (show != indicator.SceneObject.ActiveInHierarchy) indicator.SceneObject.SetActive(show);
        }
    }
}
