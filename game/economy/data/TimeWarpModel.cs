using Vantor;

namespace Orvia.Economy;

/// <summary>An inventory item that jumps the current airport forward by a fixed time.</summary>
public class TimeWarpModel
{
    /// <summary>The inventory item id.</summary>
    public HashedString? id;

    /// <summary>How far the warp jumps, in seconds.</summary>
    public double durationSeconds;
}
