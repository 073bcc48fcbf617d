/*
 * Classifies aircraft: visibility is set once per AircraftModel, type and size on each
 * AircraftRankModel row.
 */
namespace Orvia;

/// <summary>Where an aircraft is listed.</summary>
public enum Visibility
{
    visible = 0,
    whenEventActive = 1,
    ownedOnly = 2,
    hideEverywhere = 3,
}

public enum AircraftType
{
    propeller = 0,
    jet = 1,
}

public enum AircraftSize
{
    small = 0,
    medium = 1,
    large = 2,
}
