using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The count of new help-desk replies to the player's requests, as a badge. It asks again whenever the
/// help-desk panels close, since the player may just have read them.
/// </summary>
public class ZendeskIndicator : UIIndicator, IMessageObserver
{
    public IHelpDeskRequestUpdates? supportProvider;

    protected override void OnCreate()
    {
        supportProvider ??= ZendeskApi.exists ? ZendeskApi.instance!.SceneObject.GetComponentInChildren<IHelpDeskRequestUpdates>(includeInactive: true) : null;
        base.OnCreate();
    }

    public override void RegisterObservers(IMessageObserver observer, MessageListener refresh)
    {
        base.RegisterObservers(observer, refresh);
        Messenger.RegisterObserver(ZendeskApi.MessageZendeskUiClosed, observer, refresh);
        areListenersRegistered = true;
    }

    public override void RefreshValue() => supportProvider?.GetUpdatesForRequests(OnGetRequestCallback);

    public void OnGetRequestCallback(HelpDeskRequestUpdates? response)
    {
        if (!IsAlive) return;
        SetValue(response?.newCommentsCount ?? 0);
        RefreshUI();
    }
}
