/*
 * Turns each time-warp message into hours by its id and adds them to a running total.
 */
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>Counts the hours skipped by time warps: 4 or 24 for the two warps sold, 1 for any other.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class HoursWarpedDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "HoursWarped";
    public const string TIME_WARP_4_HOURS = "timewarp_4hr";
    public const string TIME_WARP_24_HOURS = "timewarp_24hr";

    public override void Initialize(string? argument) => Observe(NumberMessages.TIME_WARP_USED, OnTimeWarpUsed);

    public void SetValue(double value) => Restore(value);

    private void OnTimeWarpUsed(SmartDictionary parameters)
    {
        var timeWarpID = MessageParameters.Text(parameters, NumberMessages.PARAM_TIME_WARP_ID);
        // A message without an id adds nothing, unlike an unknown id, which counts as 1.
        if (timeWarpID is null) return;
        // Using the 4-hour warp, the 24-hour warp and one other raises the total by 29.
        value += timeWarpID switch
        {
            TIME_WARP_4_HOURS => 4,
            TIME_WARP_24_HOURS => 24,
            _ => 1,
        };
    }
}
