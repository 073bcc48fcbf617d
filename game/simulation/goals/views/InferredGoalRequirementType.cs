/*
 * Tags each goal step with its kind; FacilityStaffRequired also marks an aircraft rank's staff
 * condition.
 */
namespace Orvia;

public enum InferredGoalRequirementType
{
    FacilityLevel = 0,
    FacilityRank = 1,
    FacilityCashRequired = 2,
    FacilityStaffRequired = 3,
    CosmeticRankRequired = 4,
    AirportRank = 5,
    AircraftCashRequired = 6,
    AircraftRankRequired = 7,
}
