/*
 * Answers the game's static data requests from memory, so a test can play an airport built in
 * code. A path is split into airport id and part, the airport is created on its first request and
 * kept, and the part is picked from it. The factory must return a new model each time, because the
 * id asked for is written onto it.
 */
using Vantor;

namespace Orvia.Tests.State;

/// <summary>Static data that serves one airport model under every airport id asked for, each a fresh copy named by that id.</summary>
public sealed class AirportData(Func<AirportModel> model) : IAssetLoader
{
    private const string Prefix = "StaticData/Airports/";
    /// <summary>
    /// None of these endings is the ending of another, so the order of the search does not matter.
    /// </summary>
    private static readonly string[] Parts =
        ["_facilities", "_ranks", "_goals", "_cosmetics", "_aircraft", "_staff", "_workerRankUnlock", "_crewUnlock", "_rotating_shop", "_leaderboard", "_milestones"];

    private readonly Dictionary<string, AirportModel> served = [];

    public T? LoadJson<T>(string id)
    {
        if (!id.StartsWith(Prefix, StringComparison.Ordinal)) return default;
        var name = id[Prefix.Length..];
        // For "1_regional_ranks" the part is "_ranks" and the id "1_regional"; a name with no
        // known ending is the id itself and asks for the whole airport.
        var part = Parts.FirstOrDefault(p => name.EndsWith(p, StringComparison.Ordinal)) ?? "";
        var airportID = part.Length > 0 ? name[..^part.Length] : name;
        // Keeping the model makes the parts of one airport come from the same object, whatever
        // order they are requested in.
        if (!served.TryGetValue(airportID, out var airport))
        {
            airport = model();
            airport.id = airportID;
            served[airportID] = airport;
        }
        object? answer = part switch
        {
            "" => airport,
            "_facilities" => airport.facilities,
            "_ranks" => airport.ranks,
            "_goals" => airport.goals,
            "_cosmetics" => airport.cosmetics,
            "_aircraft" => airport.aircraftModels,
            "_staff" => airport.workerModels?.Values.ToList(),
            _ => null,
        };
        // A recognised part without data, or a request for another type than the one held, gives
        // the default instead of an exception.
        return answer is T typed ? typed : default;
    }

    public T? LoadAsset<T>(string id) where T : class => null;

    /// <summary>
    /// Calls back before returning, so a caller waiting for the asset is released at once with
    /// null.
    /// </summary>
    public void LoadAssetAsync<T>(string id, Action<T?>? callback) where T : class => callback?.Invoke(null);
}
