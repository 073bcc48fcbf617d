using Orvia.Economy;
using Vantor;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// Turns the home airport of a fresh game into a late game as a player at the top rank has it, through the
/// game's own paths: the tutorial and guidance finished, every rank's goals claimed and every rank-up
/// performed (their rewards open the content), then every facility the rank allows opened (fused ones
/// too) at its top rank and top level, every aircraft the rank allows bought, every staff card owned at
/// its top rank and every cosmetic at its top rank the content allows. The wallet is topped up before
/// each purchase so every price is met, and afterwards holds what the climb earned, with cash for an
/// hour of the airport's output: a top-rank player's wallet, not a number no play reaches.
/// </summary>
internal static class LateGame
{
    // Enough to meet any price of the build; never left in the wallet.
    private const double Plenty = 1e300;
    private const double WalletHours = 1;

    public readonly record struct Built(int Rank, int Facilities, int Aircraft, int AircraftModels, int Staff, int Cosmetics);

    public static Built Build(AirportController airport)
    {
        var model = airport.model!;
        var state = GameState.current;
        LateGameTutorial.Finish();
        LateGameRanks.Climb(airport);
        var earned = Wallet(state);
        Fill(state);

        // A facility's higher ranks ask for staff cards: the staff comes first.
        foreach (var (id, worker) in model.workerModels ?? [])
        {
            if (worker is null || worker.ranks.Count == 0) continue;
            airport.staffRanks[id] = worker.ranks.Count - 1;
        }
        airport.BuildModifiers();

        // Fused facilities need their components at their top rank first: repeat while anything opens.
        for (var opened = true; opened;)
        {
            opened = false;
            foreach (var row in model.facilities ?? [])
            {
                if (row?.id is null) continue;
                var facility = airport.GetFacilityController(row.id);
                if (facility is null && airport.CanOpenFacility(row.id))
                {
                    Fill(state);
                    facility = airport.OpenFacility(row.id);
                    opened |= facility is not null;
                }
                if (facility is null) continue;
                while (!facility.isMaxRank && facility.areNextRankConditionsMet)
                {
                    Fill(state);
                    if (facility.level < facility.maxLevel) facility.BuyLevels(facility.maxLevel - facility.level);
                    Fill(state);
                    if (!facility.UpgradeRank()) break;
                    opened = true;
                }
                Fill(state);
                if (facility.level < facility.maxLevel) facility.BuyLevels(facility.maxLevel - facility.level);
            }
        }

        // An aircraft's conditions can ask for another aircraft or its rank: repeat while anything is bought.
        for (var bought = true; bought;)
        {
            bought = false;
            foreach (var row in model.aircraftModels ?? [])
            {
                Fill(state);
                if (airport.CanOpenAircraft(row)) bought |= airport.OpenAircraft(row);
            }
            foreach (var aircraft in airport.aircrafts.generators)
            {
                while (aircraft is { isMaxRank: false, areNextRankConditionsMet: true, model.isLinear: true })
                {
                    Fill(state);
                    if (!aircraft.UpgradeRank("benchmark", "late game")) break;
                    bought = true;
                }
            }
        }

        airport.BuildModifiers();

        // Cosmetics the map has placed are bought as its buy button buys them, rank by rank.
        foreach (var cosmetic in airport.cosmeticControllers) BuyCosmetic(state, cosmetic);
        foreach (var cosmetic in model.cosmetics ?? [])
        {
            if (cosmetic?.id is null || airport.GetCosmeticController(cosmetic.id.originalString) is not null) continue;
            // One the map has not placed yet reads its saved rank when it is: the number of ranks bought, so
            // the next one on sale is the first still locked.
            var bought = 0;
            while (bought < cosmetic.ranks.Count && cosmetic.Enabled(bought)) bought++;
            if (bought > 0) airport.cosmeticRank[cosmetic.id] = bought;
        }

        Settle(state, earned, airport.PrimaryOutputPerSecond() * 3600 * WalletHours);
        LookedAt(airport);

        return new Built(airport.rank + 1,
            airport.facilities.Count(),
            airport.aircrafts.generators.Count,
            model.aircraftModels?.Count ?? 0,
            airport.staffRanks.Count,
            airport.cosmeticRank.Count);
    }

    private static void BuyCosmetic(GameState state, CosmeticMapController cosmetic)
    {
        for (var bought = true; bought && cosmetic.isUpgradeable();)
        {
            Fill(state);
            var cost = cosmetic.GetRankCost(cosmetic.CurrentLevel);
            // A rank sold for diamonds asks the player first; the late game's diamonds are what the climb earned.
            bought = false;
            if (cost is null || cost.currencyID == Diamonds) return;
            cosmetic.BuyUpgrade(cost, paid => bought = paid);
            if (bought) cosmetic.UpdateCosmeticLevel();
        }
    }

    /// <summary>What leaving the aircraft and staff screens does: a long-time player has seen every card they hold.</summary>
    private static void LookedAt(AirportController airport)
    {
        foreach (var aircraft in airport.aircrafts.generators) aircraft.ClearUnseen();
        Messenger.Dispatch(Orvia.Frontend.AircraftScreen.MESSAGE_AIRCRAFT_SEEN);
        airport.unseenStaff.Clear();
        Messenger.Dispatch(Orvia.Frontend.StaffScreen.MESSAGE_WORKER_SEEN);
    }

    private static readonly HashedString Diamonds = "diamonds";

    private static AirportCurrency[] Currencies => [.. Enum.GetValues<AirportCurrency>().Where(c => c != AirportCurrency.invalid)];

    private static Dictionary<AirportCurrency, double> Wallet(GameState state) =>
        Currencies.ToDictionary(currency => currency, state.GetCurrency);

    /// <summary>Spends the build's top-ups back down to what the climb earned, cash to at least an hour's output.</summary>
    private static void Settle(GameState state, Dictionary<AirportCurrency, double> earned, double hourOfCash)
    {
        foreach (var currency in Currencies)
        {
            var keep = earned[currency];
            if (currency == AirportCurrency.cash && double.IsFinite(hourOfCash)) keep = Math.Max(keep, hourOfCash);
            var have = state.GetCurrency(currency);
            if (have <= keep) continue;
            // All of it out, then the kept amount in: beside 1e300 a kept amount is lost to rounding.
            state.RemoveCurrency(currency, have);
            if (keep > 0) state.AddCurrency(currency, keep);
        }
    }

    private static void Fill(GameState state)
    {
        foreach (var currency in Currencies)
        {
            var have = state.GetCurrency(currency);
            if (have < Plenty) state.AddCurrency(currency, Plenty - have);
        }
    }
}
