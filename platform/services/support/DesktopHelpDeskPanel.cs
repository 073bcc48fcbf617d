using Engine.Diagnostics;
using Engine.Scenes;
using Vantor;

namespace Platform.Services;

/// <summary>
/// The desktop stand-in for the help centre: the desktop has no help-desk panel to show, so opening logs
/// the request, stays open for one frame (long enough for the bridge to see it open) and closes.
/// </summary>
public class DesktopHelpDeskPanel : Component, IHelpDeskPanel
{
    public bool isOpen => IsAlive && SceneObject.ActiveSelf;

    public virtual void Open()
    {
        SceneObject.SetActive(true);
        Log.Info($"[{GetType().Name}] Opened; the desktop shows no help-desk panel");
    }

    protected override void OnUpdate() => SceneObject.SetActive(false);
}
