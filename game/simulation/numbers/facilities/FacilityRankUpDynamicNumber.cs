/*
 * Raises a running total by one for each rank-upgrade message whose facility matches the one named
 * in the argument.
 */
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>Counts the rank-ups of a facility (any when none is named).</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class FacilityRankUpDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "FacilityRankUp";

    public HashedString? specificFacility;

    public override void Initialize(string? argument)
    {
        specificFacility = NumberArguments.Parse(argument).GetText(ARG_FACILITY);
        // The handler reads the facility from the message, not from the airport, and adds one
        // without looking at the rank reached.
        Observe(FacilityController.MESSAGE_FACILITY_RANK_UPGRADED, parameters =>
        {
            if (FacilityMatches(MessageParameters.Object<FacilityController>(parameters, FacilityController.PARAM_FACILITY_CONTROLLER), specificFacility))
                value += 1;
        });
    }

    public void SetValue(double value) => Restore(value);

}
