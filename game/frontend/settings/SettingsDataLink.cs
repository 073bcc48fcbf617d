using Engine.Device;
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// A row that opens a link held by a remote variable. A row whose variable is missing or empty hides; one
/// whose value is not a safe link hides too, with a warning, so nothing unsafe ever reaches the opener.
/// </summary>
public class SettingsDataLink : SettingsEntry
{
    public string orphanKey = "";

    /// <summary>The variable's text; null when absent.</summary>
    public string? url =>
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables!.GetString(orphanKey, null) : null;

    protected override void OnStart()
    {
        base.OnStart();
        if (!TryGetLink(out _)) SceneObject.SetActive(false);
    }

    /// <summary>The link for this platform, when the variable holds a safe one; logs why it does not.</summary>
    public bool TryGetLink(out string link)
    {
        if (RemoteLink.TryResolve(url, ApplicationInfo.Platform.ToString(), out link, out var problem)) return true;
        if (problem is not null) Log.Warning($"[SettingsDataLink] The link \"{orphanKey}\" {problem}; it is not offered");
        return false;
    }

    /// <summary>In an in-app web view where the device has one, else in the system's handler.</summary>
    public void OpenURLFromOrphanVariables()
    {
        if (TryGetLink(out var link)) NativeDevice.OpenWebViewOrURL(link);
    }

    /// <summary>In the system's handler, the platform's own entry of a platform map (or its fallback).</summary>
    public void OpenURLFromOrphanVariables_InBrowser()
    {
        if (TryGetLink(out var link)) NativeDevice.OpenURL(link);
    }
}
