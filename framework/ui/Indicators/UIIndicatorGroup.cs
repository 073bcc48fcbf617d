/*
 * Combines several badges into one by reading their values live rather than keeping a total of its
 * own. Creation subscribes to the members' value events and runs a first refresh; a later member
 * change leads back into the same refresh. That refresh recomputes the members, then sets the
 * root's visibility and the label from those that would show themselves. Destruction removes the
 * subscriptions, so the member array should hold the same badges throughout.
 */
using Engine.Diagnostics;
using Engine.Scenes;

namespace Vantor.UI;

/// <summary>One badge standing for several: shown while any member would show, with their sum, highest or first value.</summary>
public class UIIndicatorGroup : BaseBehaviour, IMessageObserver
{
    public SceneObject? IndicatorRoot;
    public AnyTextLabel? IndicatorLabel;
    public UIIndicator[] UIIndicators = [];
    public ValueBehaviour Behaviour;
    public string? ValueLocalizationKey;
    public string ValueLocalizationParameter = UIIndicator.DEFAULT_VALUE_PARAMETER;

    /// <summary>The default wiring: the group's own object and the label on it (both overwritten).</summary>
    public virtual void Reset()
    {
        IndicatorRoot = SceneObject;
        IndicatorLabel = AnyTextLabel.TryGetAnyTextLabel(SceneObject);
    }

    protected override void OnCreate()
    {
        foreach (var member in UIIndicators)
        {
            if (member is not null) member.OnValueChanged += OnIndicatorValueChanged;
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var member in UIIndicators)
        {
            if (member is not null) member.OnValueChanged -= OnIndicatorValueChanged;
        }
    }

    public virtual bool ShouldShow() => ShowableMembers().Any();

    public virtual void Refresh()
    {
        // Must come first, since visibility and label both read member values. A member that
        // changes here through SetValue raises its event and re-enters Refresh; the nesting ends
        // once recomputing gives equal values, which SetValue ignores.
        RefreshManagedIndicatorValues();
        if (IndicatorRoot is not null && IndicatorRoot.IsAlive) IndicatorRoot.SetActive(ShouldShow());
        if (!IndicatorLabel) return;
        // An unhandled Behaviour or a localization key without its parameter throws here; the
        // label then keeps its previous text.
        try
        {
            IndicatorLabel!.text = LocalizeValue() ?? string.Empty;
        }
        catch (Exception error) when (error is InvalidOperationException or NotImplementedException)
        {
            Log.Error($"[{GetType().Name}] {error.Message}");
        }
    }

    public virtual void OnIndicatorValueChanged(UIIndicator indicator, int? value) => Refresh();

    public virtual void RefreshManagedIndicatorValues()
    {
        foreach (var member in UIIndicators) member?.RefreshValue();
    }

    public virtual string? LocalizeValue() =>
        UIIndicator.GetDefaultLocalization(GetValue() ?? 0, ValueLocalizationKey, ValueLocalizationParameter);

    public virtual int? GetValue() => Behaviour switch
    {
        ValueBehaviour.Sum => GetSummedValue(),
        ValueBehaviour.Highest => GetHighestValue(),
        ValueBehaviour.First => GetFirstValue(),
        _ => throw new NotImplementedException($"The value behaviour {Behaviour} is not implemented"),
    };

    public virtual int? GetSummedValue()
    {
        // Stays null when no member contributes, which LocalizeValue turns into 0. Showable values
        // 3 and 2 give 5.
        int? sum = null;
        foreach (var value in ShowableValues()) sum = (sum ?? 0) + value;
        return sum;
    }

    public virtual int? GetHighestValue()
    {
        int? highest = null;
        foreach (var value in ShowableValues()) highest = highest is null ? value : Math.Max(highest.Value, value);
        return highest;
    }

    public virtual int? GetFirstValue()
    {
        // Array order decides: showable values 2 then 7 return 2.
        foreach (var value in ShowableValues()) return value;
        return null;
    }

    private IEnumerable<UIIndicator> ShowableMembers() => UIIndicators.Where(m => m is not null && m.ShouldShow());

    private IEnumerable<int> ShowableValues()
    {
        foreach (var member in ShowableMembers())
        {
            // A subclass may override ShouldShow to show without a value; such a member counts for
            // visibility but adds no number.
            if (member.Value is { } value) yield return value;
        }
    }
}
