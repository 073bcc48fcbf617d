using System.Globalization;
using Engine.Diagnostics;
using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>
/// One condition of a started goal. While open it watches its row's live numbers; once met it keeps
/// the values of that moment in a frozen condition, so completion survives later drops and restarts.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class SubGoalController : IDisposable, IDescribableRequirement
{
    /// <summary>The left number's last value while open; at completion its value then.</summary>
    [JsonProperty("lhsValue", NullValueHandling = NullValueHandling.Ignore)]
    public double lhsValue;

    /// <summary>The right number's last value while open; at completion its value then.</summary>
    [JsonProperty("rhsValue", NullValueHandling = NullValueHandling.Ignore)]
    public double rhsValue;

    [JsonProperty("completed", NullValueHandling = NullValueHandling.Ignore)]
    public bool completed;

    /// <summary>True when read from a save: a persistent number is then given its saved value back.</summary>
    public bool isFromSaveFile;

    public SubGoalModel? model;

    /// <summary>The live condition, or a frozen one of two constants after completion.</summary>
    public NumberCondition? numberCondition;

    /// <summary>Raised after any flip of the condition, once this sub-goal has recorded its completion.</summary>
    public event Action<SubGoalController>? onConditionSatisfactionChanged;

    /// <summary>Raised whenever the left or right live number changes value.</summary>
    public event Action<SubGoalController>? onNumberValueChanged;

    /// <summary>The JSON reader's constructor.</summary>
    public SubGoalController() => isFromSaveFile = true;

    public SubGoalController(SubGoalModel? model)
    {
        isFromSaveFile = false;
        Initialize(model);
    }

    /// <summary>Localisation key of the requirement line.</summary>
    public string? descriptionKey => model?.descriptionKey;

    public NumberCondition? condition => numberCondition;

    public bool hasBothNumbers => numberCondition is { lhs: not null, rhs: not null };

    public bool isComplete => completed || (model is not null && hasBothNumbers && numberCondition!.isSatisfied);

    public bool isMalformed => model is null || (!completed && !hasBothNumbers);

    /// <summary>Binds the row and builds the condition; a row already bound is kept.</summary>
    public void Initialize(SubGoalModel? model)
    {
        if (this.model is not null) return;
        this.model = model;
        if (model is not null) ConstructNumberCondition();
    }

    /// <summary>Completes an open condition that is not met, freezing the last recorded values.</summary>
    public void ForceComplete()
    {
        if (completed || model is null || !hasBothNumbers || numberCondition!.isSatisfied) return;
        completed = true;
        ConstructNumberCondition();
    }

    /// <summary>Opens the sub-goal again and rebuilds its live condition from the row.</summary>
    public void ForceRecalculate()
    {
        completed = false;
        if (model is not null) ConstructNumberCondition();
        else DisposeCondition();
    }

    public void Dispose()
    {
        DisposeCondition();
        model = null;
        onConditionSatisfactionChanged = null;
        onNumberValueChanged = null;
        GC.SuppressFinalize(this);
    }

    private void ConstructNumberCondition()
    {
        DisposeCondition();
        if (model is null) return;
        if (!Enum.IsDefined(model.comparison))
        {
            // An unknown operator in the data cannot be compared; the sub-goal stays malformed.
            Log.Error($"[SubGoalController] Unknown comparison {(int)model.comparison} in the condition \"{model.lhsType}\" against \"{model.rhsType}\"");
            return;
        }
        if (completed)
        {
            numberCondition = new NumberCondition(
                DynamicNumber.CreateInstance(ConstantNumber.DYNAMIC_NUMBER_ID, lhsValue.ToString("R", CultureInfo.InvariantCulture)),
                DynamicNumber.CreateInstance(ConstantNumber.DYNAMIC_NUMBER_ID, rhsValue.ToString("R", CultureInfo.InvariantCulture)),
                MathTools.GetMathComparator(model.comparison));
            return;
        }

        var live = new NumberCondition(model);
        numberCondition = live;
        live.onSatisfactionChanged += OnNumberConditionSatisfied;
        if (!TrackNumber(live, live.lhs, isLeft: true)) return;
        TrackNumber(live, live.rhs, isLeft: false);
    }

    // Restores a persistent number from the save, then records its changes. False when restoring it
    // met the condition, which has then been replaced by a frozen one.
    private bool TrackNumber(NumberCondition live, DynamicNumber? number, bool isLeft)
    {
        if (number is null) return true;
        if (isFromSaveFile && number is IPersistentDynamicNumber persistent)
        {
            persistent.SetValue(isLeft ? lhsValue : rhsValue);
            if (!ReferenceEquals(numberCondition, live)) return false;
        }
        if (isLeft) lhsValue = number.value;
        else rhsValue = number.value;
        number.onValueChanged += isLeft ? OnLeftValueChanged : OnRightValueChanged;
        return true;
    }

    private void OnLeftValueChanged(DynamicNumber number)
    {
        if (!completed) lhsValue = number.value;
        onNumberValueChanged?.Invoke(this);
    }

    private void OnRightValueChanged(DynamicNumber number)
    {
        if (!completed) rhsValue = number.value;
        onNumberValueChanged?.Invoke(this);
    }

    // A flip either way means the condition has been met at some point: either it became true now,
    // or it was true when built and the goal was already complete through it.
    private void OnNumberConditionSatisfied(ICondition _)
    {
        if (!completed)
        {
            completed = true;
            if (numberCondition?.lhs is { } lhs) lhsValue = lhs.value;
            if (numberCondition?.rhs is { } rhs) rhsValue = rhs.value;
            ConstructNumberCondition();
        }
        onConditionSatisfactionChanged?.Invoke(this);
    }

    private void DisposeCondition()
    {
        if (numberCondition is null) return;
        numberCondition.onSatisfactionChanged -= OnNumberConditionSatisfied;
        numberCondition.Dispose();
        numberCondition = null;
    }
}
