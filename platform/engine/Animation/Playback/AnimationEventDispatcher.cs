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
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    /// <summary>Calls the receivers; false when the object has none. An exception thrown by a receiver reaches the caller.</summary>
    public static bool Send(SceneObject target, AnimationEvent animationEvent, Action<Component, Exception> failed)
    {
        var received = false;
        foreach (var component in target.Components.ToArray())
        {
            if (!component.IsAlive) continue;
            var method = methods.GetOrAdd((component.GetType(), animationEvent.FunctionName), static key => Find(key.Item1, key.Item2));
            if (method is null) continue;
            received = true;
            try
            {
                method.Invoke(component, method.GetParameters().Length == 1 ? [animationEvent.Argument ?? ""] : null);
            }
            catch (TargetInvocationException exception)
            {
                failed(component, exception.InnerException ?? exception);
            }
        }
        return received;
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
