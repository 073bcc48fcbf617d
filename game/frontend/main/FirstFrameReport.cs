using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Orvia.Frontend;

/// <summary>Logs, once, how long after the process started the scene drew its first frame: the boot's length as a player waits it.</summary>
public class FirstFrameReport : Component
{
    public const string LinePrefix = "[FirstFrameReport] First frame of the main scene ";

    private bool reported;

    protected override void OnLateUpdate()
    {
        if (reported) return;
        reported = true;
        var elapsed = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Log.Info(LinePrefix + string.Format(CultureInfo.InvariantCulture, "{0:0} ms after the process started", elapsed.TotalMilliseconds));
    }
}
