using Vantor.PlayerSupport.Actions;

namespace Vantor.PlayerSupport.Components;

/// <summary>
/// Sends each "Message" action's message once. Only the messages remote sources may send are
/// dispatched; the action is consumed either way, since a refused one would be refused again.
/// </summary>
public class SupportMessageDispatcher : SupportActionRunner<MessageAction>
{
    protected override string actionTag => MessageAction.Tag;

    public override void RunAction(MessageAction action)
    {
        RemoteMessages.TryDispatch(action.Message, nameof(SupportMessageDispatcher));
        SupportProfile?.ConsumeAction(action);
    }
}
