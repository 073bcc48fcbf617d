namespace Vantor;

/// <summary>
/// Operations that buttons and other scene events bind to: the back key, spawning and despawning by id or
/// tag, opening links and sending framework messages. Each does nothing when the system it needs is absent.
/// </summary>
public sealed class UIActionInvoker : BaseBehaviour
{
    public void InvokeBackAction()
    {
        if (BackActionListener.exists) BackActionListener.instance!.InvokeBackAction();
    }

    public void SpawnEntity(string entityID)
    {
        if (UISystem.exists) UISystem.instance!.Spawn(entityID);
    }

    public void DepawnEntityID(string entityID)
    {
        if (UISystem.exists) UISystem.instance!.DespawnID(entityID);
    }

    public void DespawnEntityTag(string tag)
    {
        if (UISystem.exists) UISystem.instance!.DespawnTag(tag);
    }

    /// <summary>Only addresses that pass the device's URL check are opened; others are logged and refused.</summary>
    public void OpenURL(string url) => NativeDevice.OpenURL(url);

    /// <summary>An in-app web view where the device offers one, else the system's browser.</summary>
    public void OpenWebViewOrBrowser(string url) => NativeDevice.OpenWebViewOrURL(url);

    public void SendVantorMessage(string message) => FrameworkMessageQuery.Dispatch(message, nameof(UIActionInvoker));
}
