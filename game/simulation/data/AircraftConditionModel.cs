using Vantor;

namespace Orvia;

/// <summary>A condition of an aircraft rank, with the text of its requirement line.</summary>
public class AircraftConditionModel : NumberConditionModel
{
    public string? descLocalizationKey;
}
