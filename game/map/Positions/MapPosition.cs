using System.Numerics;

namespace Orvia;

/// <summary>One place an item may stand on the map, from an airport rank on and behind an optional content lock.</summary>
public sealed class MapPosition
{
    /// <summary>Lowest airport rank at which the position may be used.</summary>
    public int AirportRank;

    /// <summary>Drawing order: higher indices are drawn above.</summary>
    public int SortIndex;

    /// <summary>Content that must be unlocked for the position to be used; none for no lock. An empty text is a lock.</summary>
    public string? requiredContentLock;

    /// <summary>Local position of the item's view on the map: map units from the map's centre, y up.</summary>
    public float x;

    public float y;

    public Vector2 GetPosition() => new(x, y);

    public static int ComparePositionDepth(MapPosition a, MapPosition b) => a.SortIndex.CompareTo(b.SortIndex);
}

/// <summary>The candidate positions of one key (an item id, or a facility id + "_" + n for its extra views).</summary>
public sealed class MapItemPosition
{
    public string ID = string.Empty;

    /// <summary>In order; the first is the fallback when none may be used.</summary>
    public List<MapPosition> positions = [];
}

/// <summary>What decides whether a position may be used: the airport's rank and which content is unlocked.</summary>
public readonly record struct MapPositionRules(int AirportRank, Func<string, bool> IsContentUnlocked)
{
    /// <summary>The current airport's rank and the locked-content system; every lock is closed without that system.</summary>
    public static MapPositionRules Current => new(
        GameState.current.currentAirport?.rank ?? 0,
        id => Vantor.LockedContentSystem.exists && Vantor.LockedContentSystem.instance!.IsContentUnlocked(id));
}
