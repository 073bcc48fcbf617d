namespace Orvia;

/// <summary>Per completed cycle, a chance of extra upgrade currency.</summary>
public readonly record struct PeriodicCurrencyGenerator(float chance, double amount);
