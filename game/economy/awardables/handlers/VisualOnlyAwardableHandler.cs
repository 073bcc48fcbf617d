using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>A reward that is only shown: [0] names its widget, an optional [1] its rarity.</summary>
public class VisualOnlyAwardableHandler : TerminalAwardableHandler
{
    public VisualOnlyAwardableHandler() : base(AwardableKind.visualOnly)
    {
    }

    public override void Award(Awardable item, AwardContext context)
    {
    }

    public override double GetAmountOwned(Awardable item) => 0;

    public override RarityModel? GetRarity(Awardable item) =>
        item.components is { Length: >= 2 } components ? GetFrontendRarity(components[1]) : null;
}
