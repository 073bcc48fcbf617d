using Orvia.Economy;
using Vantor;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// Turns the home airport of a fresh game into a late game through the game's own purchase paths: the
/// top rank, then every facility the rank allows opened (fused ones too) at its top rank and top level,
/// every aircraft the rank allows bought, every staff card owned at its top rank and every cosmetic
/// bought at its top rank the content allows. The wallet is filled first so every price is met.
/// </summary>
internal static class LateGame
{
    private const double Plenty = 1e300;

    public readonly record struct Built(int Rank, int Facilities, int Aircraft, int AircraftModels, int Staff, int Cosmetics);

    public static Built Build(AirportController airport)
    {
        var model = airport.model!;
        var state = GameState.current;
        airport.rank = (model.ranks?.Count ?? 1) - 1;
        Fill(state);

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

        // The aircraft's requirements follow the rank through its messages, which setting the rank above does not
        // send: they are built again on the rank as it now is.
        foreach (var row in model.aircraftModels ?? [])
        {
            foreach (var rank in row?.ranks ?? [])
            {
                rank.Dispose();
                rank.Initialize();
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

        foreach (var (id, worker) in model.workerModels ?? [])
        {
            if (worker is null || worker.ranks.Count == 0) continue;
            airport.staffRanks[id] = worker.ranks.Count - 1;
        }
        airport.BuildModifiers();

        foreach (var cosmetic in model.cosmetics ?? [])
        {
            if (cosmetic?.id is null) continue;
            var top = -1;
            for (var level = 0; level < cosmetic.ranks.Count && cosmetic.Enabled(level); level++) top = level;
            if (top >= 0) airport.cosmeticRank[cosmetic.id] = top;
        }

        return new Built(airport.rank + 1,
            airport.facilities.Count(),
            airport.aircrafts.generators.Count,
            model.aircraftModels?.Count ?? 0,
            airport.staffRanks.Count,
            airport.cosmeticRank.Count);
    }

    private static void Fill(GameState state)
    {
        foreach (var currency in Enum.GetValues<AirportCurrency>().Where(c => c != AirportCurrency.invalid))
        {
            var have = state.GetCurrency(currency);
            if (have < Plenty) state.AddCurrency(currency, Plenty - have);
        }
    }
}
