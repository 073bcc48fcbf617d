using System.Globalization;
using Vantor;

namespace Orvia.Tests.Simulation.Goals;

/// <summary>Game quantities a test sets by name; every live number of that name follows.</summary>
public static class TestValues
{
    private static readonly Dictionary<string, double> values = [];

    public static event Action<string>? Changed;

    public static event Action<string, double>? Bumped;

    public static double Get(string key) => values.GetValueOrDefault(key);

    public static void Set(string key, double value)
    {
        values[key] = value;
        Changed?.Invoke(key);
    }

    /// <summary>Counts an event for every live counter of that name.</summary>
    public static void Bump(string key, double delta = 1) => Bumped?.Invoke(key, delta);

    public static void Reset()
    {
        values.Clear();
        Changed = null;
        Bumped = null;
    }
}

/// <summary>A number that reads a test value by name, like a facility level read from the airport.</summary>
[TypeActivatorID("TestValue")]
public sealed class TestValueNumber : DynamicNumber
{
    private string key = string.Empty;

    public override void Initialize(string? argument)
    {
        key = argument ?? string.Empty;
        value = TestValues.Get(key);
        TestValues.Changed += OnChanged;
    }

    public override void Dispose()
    {
        TestValues.Changed -= OnChanged;
        base.Dispose();
    }

    private void OnChanged(string changed)
    {
        if (changed == key) value = TestValues.Get(key);
    }
}

/// <summary>A counter of events since its creation, like aircraft landings; its owner saves and restores it.</summary>
[TypeActivatorID("TestCounter")]
public sealed class TestCounterNumber : DynamicNumber, IPersistentDynamicNumber
{
    private string key = string.Empty;

    public override void Initialize(string? argument)
    {
        key = argument ?? string.Empty;
        TestValues.Bumped += OnBumped;
    }

    public void SetValue(double value) => this.value = value;

    public override void Dispose()
    {
        TestValues.Bumped -= OnBumped;
        base.Dispose();
    }

    private void OnBumped(string bumped, double delta)
    {
        if (bumped == key) value += delta;
    }
}

internal static class TestNumberText
{
    public static string Of(double value) => value.ToString(CultureInfo.InvariantCulture);
}
