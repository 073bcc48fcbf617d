using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>The view of one reward item; it calls the callback once, when everything it loads is in place.</summary>
public interface IRewardWidget
{
    Awardable item { get; }

    IRewardContext? RewardContext { get; }

    void Initialize(Awardable item, Action? callback, IRewardContext? context);
}
