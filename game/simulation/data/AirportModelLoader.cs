using System.Globalization;
using Vantor;

namespace Orvia;

/// <summary>
/// Reads an airport's main file and part files into one <see cref="AirportModel"/> and keeps it for
/// the loader's life. Only the home airport takes the A/B suffix, and only on the part files that
/// vary per group.
/// </summary>
public sealed class AirportModelLoader
{
    public const string HomeAirportID = "1_regional";
    public const string MainFileFormat = "StaticData/Airports/{0}";

    private readonly IAssetLoader reader;
    private readonly Func<string> airportSuffix;
    private readonly Dictionary<HashedString, AirportModel> cache = [];

    public AirportModelLoader(IAssetLoader reader, Func<string> airportSuffix)
    {
        this.reader = reader;
        this.airportSuffix = airportSuffix;
    }

    /// <summary>The cached model, or the one read now; none when the main file is missing (and nothing is cached).</summary>
    public AirportModel? LoadAirportModel(HashedString airportID)
    {
        var suffix = airportID == HomeAirportID ? airportSuffix() ?? string.Empty : string.Empty;
        if (cache.TryGetValue(airportID, out var cached)) return cached;

        var basePath = string.Format(CultureInfo.InvariantCulture, MainFileFormat, airportID);
        var model = reader.LoadJson<AirportModel>(basePath);
        if (model is null) return null;
        if (model.id != airportID)
        {
            // The file was asked for by this id; everything that keys the airport needs that id.
            Engine.Diagnostics.Log.Error($"[AirportModelLoader] The airport file \"{basePath}\" names the id \"{model.id}\"; reading it as \"{airportID}\"");
            model.id = airportID;
        }
        cache[airportID] = model;

        model.facilities = reader.LoadJson<List<FacilityModel>>(basePath + "_facilities" + suffix);
        model.ranks = reader.LoadJson<List<AirportRankModel>>(basePath + "_ranks" + suffix);
        model.goals = reader.LoadJson<List<GoalModel>>(basePath + "_goals" + suffix);
        model.cosmetics = reader.LoadJson<List<CosmeticMapModel>>(basePath + "_cosmetics" + suffix);
        model.aircraftModels = reader.LoadJson<List<AircraftModel>>(basePath + "_aircraft");
        model.workerModels = ToDictionary(reader.LoadJson<List<WorkerModel>>(basePath + "_staff" + suffix));
        model.workerUnlockRankModel = reader.LoadJson<List<WorkerUnlockModel>>(basePath + "_workerRankUnlock" + suffix);
        model.crewUnlockModel = reader.LoadJson<List<CrewUnlockModel>>(basePath + "_crewUnlock" + suffix);
        model.rotatingShopModels = reader.LoadJson<List<RotatingShopModel>>(basePath + "_rotating_shop" + suffix);
        model.eventRewards = new EventRewardsModel
        {
            leaderboardRewardModels = reader.LoadJson<List<LeaderboardRewardModel>>(basePath + "_leaderboard"),
            milestoneRewardModels = reader.LoadJson<List<MilestoneRewardModel>>(basePath + "_milestones"),
        };
        return model;
    }

    /// <summary>
    /// Drops every kept model read from that file (its main file or one of its parts), so the next request
    /// reads the files as they are now: a model read while its files were still arriving lacks the later ones.
    /// </summary>
    public void ForgetModelsReadFrom(string fileID)
    {
        foreach (var airportID in cache.Keys.ToList())
        {
            var basePath = string.Format(CultureInfo.InvariantCulture, MainFileFormat, airportID);
            if (fileID == basePath || fileID.StartsWith(basePath + "_", StringComparison.Ordinal)) cache.Remove(airportID);
        }
    }

    // A later row of an id already present replaces the earlier one; a row without an id has no key to be found by.
    private static Dictionary<HashedString, WorkerModel>? ToDictionary(List<WorkerModel>? rows)
    {
        if (rows is null) return null;
        var byID = new Dictionary<HashedString, WorkerModel>();
        foreach (var row in rows)
        {
            if (row.id is not null) byID[row.id] = row;
        }
        return byID;
    }
}
