using Vantor;

namespace Orvia;

/// <summary>What every producer tells about itself, whatever its kind.</summary>
public interface IGenerator
{
    HashedString? id { get; }

    /// <summary>Levels bought plus levels held for free.</summary>
    int level { get; }

    /// <summary>The rank, clamped to the rank rows.</summary>
    int rank { get; }
}
