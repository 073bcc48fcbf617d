namespace Orvia;

/// <summary>A set of item positions on the map, searched by key.</summary>
public sealed class MapPositionData
{
    public List<MapItemPosition> ItemPositions = [];

    public MapItemPosition? ReturnItemIfExist(string id) => ItemPositions.FirstOrDefault(p => p.ID == id);

    /// <summary>A facility's position: with no lock given, any open position will do.</summary>
    public MapPosition? GetPositionForItem(string id, string? contentLock, MapPositionRules rules) =>
        Find(id, position => UsePosition(position, contentLock, rules));

    /// <summary>A cosmetic's position: the given lock must be the position's own, and no lock matches only no lock.</summary>
    public MapPosition? GetPositionForCosmeticItem(string id, string? contentLock, MapPositionRules rules) =>
        Find(id, position => UseCosmeticPosition(position, contentLock, rules));

    public static bool UsePosition(MapPosition position, string? contentLock, MapPositionRules rules) =>
        rules.AirportRank >= position.AirportRank
        && (contentLock is null || contentLock == position.requiredContentLock)
        && LockOpen(position, rules);

    public static bool UseCosmeticPosition(MapPosition position, string? contentLock, MapPositionRules rules) =>
        rules.AirportRank >= position.AirportRank
        && contentLock == position.requiredContentLock
        && LockOpen(position, rules);

    private static bool LockOpen(MapPosition position, MapPositionRules rules) =>
        string.IsNullOrEmpty(position.requiredContentLock) || rules.IsContentUnlocked(position.requiredContentLock);

    /// <summary>The last usable position of the first entry of the key that has any, else that entry's first.</summary>
    private MapPosition? Find(string id, Func<MapPosition, bool> usable)
    {
        foreach (var entry in ItemPositions)
        {
            if (entry.ID != id) continue;
            for (var i = entry.positions.Count - 1; i >= 0; i--)
            {
                if (usable(entry.positions[i])) return entry.positions[i];
            }

            if (entry.positions.Count > 0) return entry.positions[0];
        }

        return null;
    }
}
