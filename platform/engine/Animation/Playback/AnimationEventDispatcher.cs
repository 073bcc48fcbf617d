using System.Collections.Concurrent;
using System.Reflection;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Calls an animation event's method on every live component of an object that has it: an instance
/// method of that name taking nothing or one string. Lookups are cached per type and name.
/// </summary>
internal static class AnimationEventDispatcher
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, string>?> receivers = new();

    // The components are walked from a copy (a receiver may add or remove components); the copy's list is
    // kept for the next event, unless an event is sent from inside a receiver.
    [ThreadStatic] private static List<Component>? spare;

    /// <summary>Calls the receivers; false when the object has none. An exception thrown by a receiver reaches the caller.</summary>
    public static bool Send(SceneObject target, AnimationEvent animationEvent, Action<Component, Exception, AnimationEvent> failed)
    {
        var received = false;
        var components = spare ?? new List<Component>(target.Components.Count);
        spare = null;
        components.AddRange(target.Components);
        try
        {
            foreach (var component in components)
            {
                if (!component.IsAlive) continue;
                var receiver = ReceiverOf(component, animationEvent.FunctionName);
                if (receiver is null) continue;
                received = true;
                try
                {
                    receiver(component, animationEvent.Argument ?? "");
                }
                catch (Exception exception)
                {
                    failed(component, exception, animationEvent);
                }
            }
        }
        finally
        {
            components.Clear();
            spare = components;
        }
        return received;
    }

    /// <summary>Looks up the event's receivers on the object's components now, and makes room to walk them, without calling any.</summary>
    public static void Prepare(SceneObject target, AnimationEvent animationEvent)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++) ReceiverOf(components[i], animationEvent.FunctionName);
        spare ??= new List<Component>(components.Count);
        spare.EnsureCapacity(components.Count);
    }

    private static Action<Component, string>? ReceiverOf(Component component, string functionName) =>
        receivers.GetOrAdd((component.GetType(), functionName), static key => Bind(Find(key.Item1, key.Item2)));

    // A receiver is called through a delegate bound once, not through reflection: an event fires every
    // flight, and each reflected call made its argument array and more.
    private static Action<Component, string>? Bind(MethodInfo? method)
    {
        if (method?.DeclaringType is not { } type) return null;
        // A receiver that returns something is still called, through reflection as before.
        if (method.ReturnType != typeof(void)) return Reflected(method);
        var binder = method.GetParameters().Length == 1 ? nameof(BindWithArgument) : nameof(BindWithoutArgument);
        return (Action<Component, string>)typeof(AnimationEventDispatcher)
            .GetMethod(binder, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(type)
            .Invoke(null, [method])!;
    }

    private static Action<Component, string> Reflected(MethodInfo method)
    {
        var withArgument = method.GetParameters().Length == 1;
        return (component, argument) =>
        {
            try
            {
                method.Invoke(component, withArgument ? [argument] : null);
            }
            catch (TargetInvocationException exception) when (exception.InnerException is { } inner)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
            }
        };
    }

    private static Action<Component, string> BindWithArgument<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T, string>>();
        return (component, argument) => call((T)component, argument);
    }

    private static Action<Component, string> BindWithoutArgument<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return (component, _) => call((T)component);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? withoutArgument = null;
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var method in current.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.IsGenericMethodDefinition) continue;
                var parameters = method.GetParameters();
                // A string overload wins: it can take the event's argument.
                if (parameters.Length == 1 && parameters[0].ParameterType == typeof(string)) return method;
                if (parameters.Length == 0) withoutArgument ??= method;
            }
        }
        return withoutArgument;
    }
}
