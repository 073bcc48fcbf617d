namespace Orvia;

/// <summary>
/// Stands in for the rotating staff-card shop's restock (<c>RotationalCardClock.RestockRotatingShop</c>),
/// which is not built yet. That shop is this seam's one owner: it replaces the call with its own when it
/// lands and removes this class. Until then a rank-up has no shop to restock; rank-up tests count the calls.
/// </summary>
public static class RotatingShopSeam
{
    /// <summary>Fills the rotating staff-card shop with new cards.</summary>
    public static Action restockRotatingShop = () => { };

    /// <summary>Back to the absent shop, where a game or test starts.</summary>
    public static void Reset() => restockRotatingShop = () => { };
}
