using Vantor;

namespace Orvia;

/// <summary>
/// Stands in for the world service's time warp, which is being built beside the shop and is this
/// seam's one owner: it sets the link when it starts and removes this class when it lands. Until then
/// no held warp is used, so a bought warp stays in the inventory and the shop shows it as the reward.
/// </summary>
public static class WorldServiceLinks
{
    /// <summary>Uses one held time warp of that id: the cash and customers it earned, (0, 0) when none was used.</summary>
    public static Func<HashedString, (double cash, double customers)> useTimewarp = _ => (0, 0);

    /// <summary>Puts the link back to its absent-service answer.</summary>
    public static void Reset() => useTimewarp = _ => (0, 0);
}
