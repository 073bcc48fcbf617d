using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>A tooltip that names the rank that opens its content: the lock's rank when it has one, else its own fallback.</summary>
public class MinRankTooltip : TooltipSpawner
{
    public MinRankContentLock? contentLock;
    public int fallbackRank;

    /// <summary>The rank the tooltip names, read once when it starts.</summary>
    public int unlockRank { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        unlockRank = contentLock is { requiredRank: > 0 } rankLock ? rankLock.requiredRank : fallbackRank;
        AddNumberReplacement(new NumberReplacer { ["unlockRank"] = unlockRank });
    }
}
