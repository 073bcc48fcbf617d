using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Orvia.Frontend;

/// <summary>
/// Logs, once, how long after the process started the scene's first frame was shown (drawn and presented
/// by the host): the boot's length as a player waits it.
/// </summary>
public class FirstFrameReport : Component
{
    public const string LinePrefix = "[FirstFrameReport] First frame of the main scene ";

    /// <summary>Raised once, after the line is logged: the boot is over as the player sees it.</summary>
    public event Action? Reported;

    private bool drawing;
    private Engine.Hosting.EngineRuntime? runtime;

    protected override void OnLateUpdate()
    {
        if (drawing) return;
        drawing = true;
        runtime = Engine.Hosting.EngineRuntime.Current;
        if (runtime is null) Report();
        else runtime.Shown += Report;
    }

    protected override void OnDestroy()
    {
        if (runtime is not null) runtime.Shown -= Report;
        base.OnDestroy();
    }

    private void Report()
    {
        if (runtime is not null) runtime.Shown -= Report;
        runtime = null;
        var elapsed = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Log.Info(LinePrefix + string.Format(CultureInfo.InvariantCulture, "{0:0} ms after the process started", elapsed.TotalMilliseconds));
        var reported = Reported;
        Reported = null;
        reported?.Invoke();
    }
}
