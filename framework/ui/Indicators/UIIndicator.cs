using Engine.Scenes;
using Engine.Diagnostics;

namespace Vantor.UI;

/// <summary>
/// A badge on a button or tab: shows itself, with its number, while its value is positive and its
/// content locks are open. Subclasses compute the value in <see cref="RefreshValue"/> and register,
/// in <see cref="RegisterObservers(IMessageObserver, MessageListener)"/>, the messages that change it.
/// </summary>
public class UIIndicator : BaseBehaviour, IMessageObserver
{
    public const string DEFAULT_VALUE_PARAMETER = "value";

    public SceneObject? indicatorRoot;
    public AnyTextLabel? IndicatorLabel;
    public List<string> contentLockIDs = [];
    public string? ValueLocalizationKey;
    public string ValueLocalizationParameter = DEFAULT_VALUE_PARAMETER;

    /// <summary>Set by a subclass once it has registered its message listeners; an indicator hierarchy waits for it.</summary>
    public bool areListenersRegistered;

    /// <summary>The current value; assigning it directly does not raise <see cref="OnValueChanged"/>.</summary>
    public int? Value;

    public event Action<UIIndicator, int?>? OnValueChanged;

    private static NumberReplacer? sharedNumberReplacer;

    private static NumberReplacer SharedNumberReplacer => sharedNumberReplacer ??= new NumberReplacer();

    /// <summary>The default wiring when the badge is set up: its own object and the text label on it, each only when unset.</summary>
    public virtual void Reset()
    {
        indicatorRoot ??= SceneObject;
        if (!IndicatorLabel) IndicatorLabel = AnyTextLabel.TryGetAnyTextLabel(SceneObject);
    }

    protected override void OnCreate()
    {
        areListenersRegistered = false;
        RegisterObservers();
        RefreshValue();
        RefreshUI();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnValueChanged = null;
    }

    public void SetValue(int? value)
    {
        if (value == Value) return;
        Value = value;
        OnValueChanged?.Invoke(this, value);
    }

    /// <summary>Computes the value again and shows it; the listener that messages call.</summary>
    public virtual void Refresh()
    {
        RefreshValue();
        RefreshUI();
    }

    public virtual void RefreshValue()
    {
    }

    public virtual void RefreshUI()
    {
        if (indicatorRoot is not null && indicatorRoot.IsAlive) indicatorRoot.SetActive(ShouldShow());
        if (!IndicatorLabel) return;
        // The method as a delegate once, not a new one at every refresh.
        if (TryFormat(formatValue ??= LocalizeValueString, out var text)) IndicatorLabel!.text = text ?? string.Empty;
    }

    private Func<string?>? formatValue;

    public virtual string? LocalizeValueString() =>
        GetDefaultLocalization(Value ?? 0, ValueLocalizationKey, ValueLocalizationParameter);

    /// <summary>
    /// The value as the label shows it: the bare number with no decimals, or the localised text with the
    /// number under <paramref name="replacementKey"/>. A key without a replacement key is a setup error.
    /// </summary>
    public static string GetDefaultLocalization(int value, string? localizationKey, string? replacementKey)
    {
        var localizer = LocalizationSystem.localizer;
        if (string.IsNullOrEmpty(localizationKey)) return localizer.FormatNumber(value, "F0");
        if (string.IsNullOrEmpty(replacementKey))
            throw new InvalidOperationException("ValueLocalizationParameter must not be null or empty if ValueLocalizationKey is also not null or empty.");
        var numbers = SharedNumberReplacer;
        numbers.Clear();
        numbers.Add(replacementKey, value);
        return localizer.Localize(localizationKey, numbers);
    }

    /// <summary>Runs a label formatter; a setup error is logged and leaves the label as it was.</summary>
    internal bool TryFormat(Func<string?> format, out string? text)
    {
        try
        {
            text = format();
            return true;
        }
        catch (Exception error) when (error is InvalidOperationException or NotImplementedException)
        {
            Log.Error($"[{GetType().Name}] {error.Message}");
            text = null;
            return false;
        }
    }

    public virtual bool ShouldShow() => AreContentLocksSatisfied() && Value is > 0;

    public virtual bool AreContentLocksSatisfied()
    {
        if (!LockedContentSystem.exists) return false;
        var locks = LockedContentSystem.instance!;
        foreach (var id in contentLockIDs)
        {
            if (!locks.IsContentUnlocked(id)) return false;
        }
        return true;
    }

    /// <summary>Registers this badge's own refresh for its messages.</summary>
    public void RegisterObservers() => RegisterObservers(this, Refresh);

    /// <summary>Registers the listener for every message that changes the value, under the observer, then sets <see cref="areListenersRegistered"/>.</summary>
    public virtual void RegisterObservers(IMessageObserver observer, MessageListener refreshFunc)
    {
    }

    public void UnregisterObservers() => UnregisterObservers(this, Refresh);

    public virtual void UnregisterObservers(IMessageObserver observer, MessageListener refreshFunc) => Messenger.RemoveObserver(observer);

    /// <summary>For values that change without a message (with time): refresh here and answer true when it did.</summary>
    public virtual bool PollForRefresh() => false;
}
