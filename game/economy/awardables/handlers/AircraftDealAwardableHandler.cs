using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>Offers a deal on an owned aircraft of the current airport; the one component is the aircraft id. It owns nothing.</summary>
public class AircraftDealAwardableHandler : TerminalAwardableHandler
{
    public AircraftDealAwardableHandler() : base(AwardableKind.aircraftDeal)
    {
    }

    public override void Award(Awardable item, AwardContext context)
    {
        var count = item.components?.Length ?? 0;
        if (count != 1)
        {
            Log.Error($"[AircraftDealAwardableHandler] Awardable had {count}, expected 1");
            return;
        }
        var system = AircraftDealSystem.exists ? AircraftDealSystem.instance : null;
        if (system is null)
        {
            Log.Error($"[AircraftDealAwardableHandler] There is no aircraft deal system to offer the deal of {item}");
            return;
        }
        system.GiveDealForAircraft(item.components![0], true);
    }

    public override double GetAmountOwned(Awardable item) => 0;
}
