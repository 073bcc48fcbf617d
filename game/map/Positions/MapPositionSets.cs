using Engine.Diagnostics;
using Newtonsoft.Json;

namespace Orvia;

/// <summary>
/// The position sets a map carries, facility sets and cosmetic sets, as the terminal map searches them:
/// the facility sets first, then the cosmetic sets, each set in order.
/// </summary>
public sealed class MapPositionSets
{
    public const string AssetName = "MapPositions";

    public List<MapPositionData> FacilitiesPositions = [];

    public List<MapPositionData> CosmeticsPositions = [];

    public MapPosition? GetPositionForItem(string id, string? contentLock, MapPositionRules rules) =>
        GetPositionFromFacilitiesList(id, contentLock, rules) ?? GetPositionFromCometicsList(id, contentLock, rules);

    public MapPosition? GetPositionFromFacilitiesList(string id, string? contentLock, MapPositionRules rules) =>
        FacilitiesPositions.Select(set => set.GetPositionForItem(id, contentLock, rules)).FirstOrDefault(p => p is not null);

    public MapPosition? GetPositionFromCometicsList(string id, string? contentLock, MapPositionRules rules) =>
        CosmeticsPositions.Select(set => set.GetPositionForCosmeticItem(id, contentLock, rules)).FirstOrDefault(p => p is not null);

    /// <summary>Reads the sets from a map's position file; a damaged file is logged and gives empty sets.</summary>
    public static MapPositionSets Parse(string? json, string source)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Error($"[MapPositionSets] {source} is empty; the map shows no items");
            return new MapPositionSets();
        }

        try
        {
            var sets = JsonConvert.DeserializeObject<MapPositionSets>(json, Vantor.JsonSerializer.settings) ?? new MapPositionSets();
            foreach (var entry in sets.FacilitiesPositions.Concat(sets.CosmeticsPositions).SelectMany(s => s.ItemPositions))
            {
                if (entry.positions.Count == 0) Log.Warning($"[MapPositionSets] {source}: \"{entry.ID}\" lists no position and is skipped");
            }

            return sets;
        }
        catch (JsonException e)
        {
            Log.Error($"[MapPositionSets] {source} is not a valid position file ({e.Message}); the map shows no items");
            return new MapPositionSets();
        }
    }
}
