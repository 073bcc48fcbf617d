using System.Collections.Concurrent;
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// Carries work from other threads (SDK callbacks, for example) to the main thread: at most one
/// queued action runs per frame while the component is active, so a burst of N takes N frames.
/// </summary>
public sealed class MainThreadDispatch : Component
{
    public static readonly ConcurrentQueue<Action> Actions = new();

    /// <summary>Safe from any thread.</summary>
    public static void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Actions.Enqueue(action);
    }

    protected override void OnUpdate()
    {
        if (Actions.TryDequeue(out var action)) action();
    }
}
