using Engine.Diagnostics;

namespace Vantor.UI;

/// <summary>
/// The base of components that follow the safe area insets of the nearest <see cref="SafeAreaCalculator"/>
/// on their object or above it: they recompute when enabled and whenever the calculator reports.
/// </summary>
public abstract class SafeAreaComponent : BaseBehaviour
{
    public enum HorizontalComponent
    {
        left = 0,
        right = 1,
        both = 2,
    }

    public enum VerticalComponent
    {
        top = 0,
        bottom = 1,
        both = 2,
    }

    protected SafeAreaCalculator? calculator { get; private set; }

    protected override void OnEnable()
    {
        calculator = GetComponentInParent<SafeAreaCalculator>(includeInactive: true);
        if (calculator is null)
        {
            Log.Warning("Could not find SafeAreaCalculator");
            return;
        }
        // Each enabling subscribes again; the event drops repeats of the same handler only at destruction.
        calculator.onSafeAreaChanged -= OnSafeAreaChanged;
        calculator.onSafeAreaChanged += OnSafeAreaChanged;
        Recalculate();
    }

    protected override void OnDestroy()
    {
        if (calculator is not null) calculator.onSafeAreaChanged -= OnSafeAreaChanged;
        base.OnDestroy();
    }

    public abstract void Recalculate();

    public void _Recalculate() => Recalculate();

    protected virtual void OnSafeAreaChanged(SafeAreaCalculator source) => Recalculate();

    public float GetHorizontalComponent(HorizontalComponent component)
    {
        var area = calculator?.safeArea ?? default;
        return component switch
        {
            HorizontalComponent.left => area.left,
            HorizontalComponent.right => area.right,
            HorizontalComponent.both => area.left + area.right,
            _ => 0f,
        };
    }

    public float GetVerticalComponent(VerticalComponent component)
    {
        var area = calculator?.safeArea ?? default;
        return component switch
        {
            VerticalComponent.top => area.top,
            VerticalComponent.bottom => area.bottom,
            VerticalComponent.both => area.top + area.bottom,
            _ => 0f,
        };
    }
}
