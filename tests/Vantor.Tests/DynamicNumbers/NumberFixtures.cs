namespace Vantor.Tests.DynamicNumbers;

/// <summary>A number the test sets by hand, standing in for a game quantity such as a facility level.</summary>
[TypeActivatorID("TestLevel")]
public sealed class TestLevelNumber : DynamicNumber
{
    public override void Initialize(string? argument) =>
        value = argument is null ? 0 : double.Parse(argument, System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A persistent counter the test bumps by hand.</summary>
[TypeActivatorID("TestCounter")]
public sealed class TestCounterNumber : DynamicNumber, IPersistentDynamicNumber
{
    public override void Initialize(string? argument)
    {
    }

    public void SetValue(double value) => this.value = value;
}

/// <summary>A class without an id mark is known by its class name.</summary>
public sealed class UnmarkedNumber : DynamicNumber
{
    public override void Initialize(string? argument) => value = 42;
}

/// <summary>A settable condition for group tests.</summary>
public sealed class Switch(bool on) : ICondition, IDisposable
{
    private bool on = on;

    public bool Disposed { get; private set; }

    public event Action<ICondition>? onSatisfactionChanged;

    public bool isSatisfied => on;

    public void Set(bool value)
    {
        if (on == value)
            return;
        on = value;
        onSatisfactionChanged?.Invoke(this);
    }

    public void Dispose() => Disposed = true;
}
