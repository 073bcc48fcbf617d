/*
 * Forwards each hit test to the wrapped raycaster and passes the elapsed Stopwatch ticks to the
 * callback; a throwing inner call records nothing.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Scenes;
using Engine.UI.Events;

namespace Orvia.Benchmarks.WindowFrame;

/// <summary>Times the event system's hit tests.</summary>
internal sealed class TimedRaycaster(IPointerRaycaster inner, Action<long> record) : IPointerRaycaster
{
    public void RaycastAll(Vector2 point, List<SceneObject> results)
    {
        var start = Stopwatch.GetTimestamp();
        inner.RaycastAll(point, results);
        record(Stopwatch.GetTimestamp() - start);
    }
}
