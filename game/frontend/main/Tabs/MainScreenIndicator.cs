using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>The menu button's unread-mail badge: the mail badge, refreshed also as popups close and the vault grows.</summary>
public class MainScreenIndicator : MailIndicator
{
    public override void RegisterObservers(IMessageObserver observer, MessageListener refreshFunc)
    {
        base.RegisterObservers(observer, refreshFunc);
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_DESPAWNED, observer, refreshFunc);
        Messenger.RegisterObserver(VaultCapacityAwardableHandler.MESSAGE_VAULT_CAPACITY_CHANGED, observer, refreshFunc);
    }
}
