using Vantor;

namespace Orvia;

/// <summary>A requirement a list can show: the key of its line and the live condition that tells whether it is met.</summary>
public interface IDescribableRequirement
{
    string? descriptionKey { get; }

    NumberCondition? condition { get; }
}
