using Engine.Diagnostics;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// Dispatches each component, in order, as a message; a component may carry parameters after "?"
/// ("requestContentUnlock?contentID=…").
/// </summary>
public class MessageAwardableHandler : TerminalAwardableHandler
{
    public MessageAwardableHandler() : base(AwardableKind.message)
    {
    }

    public override void Award(Awardable item, AwardContext context)
    {
        foreach (var name in item.components ?? [])
        {
            if (string.IsNullOrEmpty(name))
            {
                Log.Error($"[MessageAwardableHandler] Skipping an empty message name in {item}");
                continue;
            }
            Messenger.Dispatch(name);
        }
    }

    public override double GetAmountOwned(Awardable item) => 0;
}
