using System.Globalization;
using Engine.Diagnostics;
using Vantor;

namespace Orvia;

/// <summary>
/// Switches the current airport's ad boost on and off with the game clock: an ad remover keeps it
/// on for good, otherwise it lasts until the airport's boost expiry time.
/// </summary>
public class AdGameClock : BaseBehaviour, IUpdateWithGameClock
{
    public const string MESSAGE_AD_BOOSTS_CHANGED = "adBoostsChanged";

    // The value last reported as unusable, so a bad remote variable is logged once, not every frame;
    // kept with the game state it was read for, so a new game (a reset, the next test) reports it again.
    private static (GameState State, double Value)? reportedBadMultiplier;

    public void UpdateWithGameClock(DateTime now) => RefreshAdMultiplier(now);

    /// <summary>
    /// Sets the airport's boost multiplier for this time; when it changes, the airport rebuilds its
    /// modifiers and "adBoostsChanged" is dispatched.
    /// </summary>
    public static void RefreshAdMultiplier(DateTime now)
    {
        var state = GameState.current;
        var airport = state?.currentAirport;
        if (state is null || airport is null) return;

        var boosted = state.hasAdRemover || UtcTime.Ensure(now) <= UtcTime.Ensure(airport.adBoostExpireTime);
        var multiplier = boosted ? ReadBoostMultiplier() : 1;
        if (multiplier == airport.currentAdBoostMultiplier) return;

        airport.currentAdBoostMultiplier = multiplier;
        airport.BuildModifiers();
        Messenger.Dispatch(MESSAGE_AD_BOOSTS_CHANGED);
    }

    // A multiplier below 1 (the value is missing or mistyped) would cut the airport's output while
    // boosted, down to nothing for 0; it is reported and the boost is left at 1.
    private static double ReadBoostMultiplier()
    {
        var value = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables)
            ? variables!.GetDouble(OrphanConstants.adBoostMultiplier, 0)
            : 0;
        if (value >= 1 && !double.IsPositiveInfinity(value)) return value;
        if (reportedBadMultiplier is not { } reported || !ReferenceEquals(reported.State, GameState.current) || !reported.Value.Equals(value))
        {
            reportedBadMultiplier = (GameState.current, value);
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "[AdGameClock] The remote variable \"{0}\" is {1}; the ad boost needs a multiplier of at least 1 and stays at 1",
                OrphanConstants.adBoostMultiplier, value));
        }
        return 1;
    }
}
