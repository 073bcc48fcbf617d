/*
 * Keeps a running total fed by three facility messages, which all pass through IsMatch before they
 * count. Level purchases add the quantity they report, while openings and fusions share a handler
 * that adds one.
 */
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>Counts the levels bought of a facility (any when none is named); an opening or a fusion counts one.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class FacilityLevelUpDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "FacilityLevelUp";

    public HashedString? specificFacility;

    public override void Initialize(string? argument)
    {
        specificFacility = NumberArguments.Parse(argument).GetText(ARG_FACILITY);
        Observe(FacilityController.MESSAGE_FACILITY_LEVELS_BOUGHT, OnLevelsBought);
        Observe(AirportController.MESSAGE_FACILITY_OPENED, OnOpenedOrConsumed);
        Observe(AirportController.MESSAGE_FACILITY_CONSUMED, OnOpenedOrConsumed);
    }

    public void SetValue(double value) => Restore(value);

    private void OnLevelsBought(SmartDictionary parameters)
    {
        if (!IsMatch(parameters)) return;
        var levels = MessageParameters.Number(parameters, FacilityController.PARAM_LEVELS_BOUGHT) ?? 0;
        // A bulk purchase of 10 levels adds 10; a missing, zero or negative quantity still adds 1,
        // because the message itself reports a purchase.
        value += levels > 0 ? levels : 1;
    }

    private void OnOpenedOrConsumed(SmartDictionary parameters)
    {
        if (IsMatch(parameters)) value += 1;
    }

    /// <summary>
    /// The facility is read under the same parameter key for all three messages, so their senders
    /// must agree on it.
    /// </summary>
    private bool IsMatch(SmartDictionary parameters) =>
        FacilityMatches(MessageParameters.Object<FacilityController>(parameters, FacilityController.PARAM_FACILITY_CONTROLLER), specificFacility);
}
