using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.UI.Events;

/// <summary>
/// Sends an event to the components of an object that implement the handler interface, or to the
/// nearest such object up the hierarchy. Only active and enabled components receive events; a handler
/// that throws is logged and the others still run.
/// </summary>
public static class EventRouter
{
    /// <summary>Sends to every receiving handler on the object itself; true when there was one.</summary>
    public static bool Execute<THandler>(SceneObject? target, Action<THandler> send) where THandler : class, IEventHandler =>
        Execute<THandler, Action<THandler>>(target, send, static (handler, send) => send(handler));

    [ThreadStatic] private static List<Component>? spareReceivers;

    /// <summary>
    /// As <see cref="Execute{THandler}(SceneObject?, Action{THandler})"/>, with the event's data handed to a
    /// static callback: a sender called every frame makes no closure when nothing receives the event.
    /// </summary>
    public static bool Execute<THandler, TState>(SceneObject? target, TState state, Action<THandler, TState> send) where THandler : class, IEventHandler
    {
        if (!CanHandle<THandler>(target)) return false;
        var handled = false;
        // The components as they were when the event was sent (a handler may add or remove some): copied into a
        // kept list, as a scroll sends an event every frame; a send from inside a handler takes a list of its own.
        var receivers = spareReceivers ?? [];
        spareReceivers = null;
        var components = target!.Components;
        for (var i = 0; i < components.Count; i++) receivers.Add(components[i]);
        try
        {
            foreach (var component in receivers)
            {
                if (component is not THandler handler || !component.IsActiveAndEnabled) continue;
                handled = true;
                try
                {
                    send(handler, state);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"[EventRouter] {typeof(THandler).Name} on \"{target.Path}\" ({component.GetType().Name}) failed");
                }
            }
        }
        finally
        {
            receivers.Clear();
            spareReceivers = receivers;
        }
        return handled;
    }

    /// <summary>Sends to the nearest object, the start included, that has a receiving handler; returns it, or null.</summary>
    public static SceneObject? ExecuteHierarchy<THandler>(SceneObject? start, Action<THandler> send) where THandler : class, IEventHandler =>
        ExecuteHierarchy<THandler, Action<THandler>>(start, send, static (handler, send) => send(handler));

    /// <summary>As <see cref="ExecuteHierarchy{THandler}(SceneObject?, Action{THandler})"/>, the data handed to a static callback.</summary>
    public static SceneObject? ExecuteHierarchy<THandler, TState>(SceneObject? start, TState state, Action<THandler, TState> send) where THandler : class, IEventHandler
    {
        var handler = GetEventHandler<THandler>(start);
        if (handler is not null) Execute(handler, state, send);
        return handler;
    }

    /// <summary>The nearest object, the start included, that has an active and enabled handler of this kind.</summary>
    public static SceneObject? GetEventHandler<THandler>(SceneObject? start) where THandler : class, IEventHandler
    {
        for (var obj = start; obj is not null; obj = obj.Parent)
            if (CanHandle<THandler>(obj)) return obj;
        return null;
    }

    public static bool CanHandle<THandler>(SceneObject? target) where THandler : class, IEventHandler
    {
        if (target is null || !target.IsAlive || !target.ActiveInHierarchy) return false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is THandler && components[i].IsActiveAndEnabled) return true;
        return false;
    }
}
