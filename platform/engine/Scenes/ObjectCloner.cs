using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Scenes;

/// <summary>
/// Copies a subtree for Instantiate. Each component's instance fields (public and private, declared below
/// <see cref="Component"/>) are copied:
/// <list type="bullet">
/// <item>references to objects, components or transforms inside the subtree point at their copies; others are kept;</item>
/// <item>arrays and List&lt;T&gt; are new collections with their elements mapped the same way;</item>
/// <item>instances of [Serializable] classes of our own assemblies are copied member by member;</item>
/// <item>delegates (event subscriptions) and [NonSerialized] fields are not copied: the copy keeps what its constructor set;</item>
/// <item>routine handles become null: the original's routines do not run on the copy.</item>
/// </list>
/// Other reference values (dictionaries, assets, services) are shared with the original.
/// </summary>
internal sealed class ObjectCloner
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(object From, object To, Type Stop)> pending = [];

    /// <summary>Copies the subtree; the caller holds a creation batch so no hook runs before the copy is whole.</summary>
    public static SceneObject Clone(SceneObject original)
    {
        var cloner = new ObjectCloner();
        var copy = cloner.CopyTree(original, null);
        copy.Name = original.Name + "(Clone)";
        // Active flags were set raw; bring the cached hierarchy state up to date once for the whole copy.
        copy.World.Lifecycle.RefreshActivity(copy);
        foreach (var (from, to, stop) in cloner.pending)
        {
            cloner.CopyFields(from, to, stop);
            if (to is Transform transform) transform.ForgetPlacement();
        }
        // Placements were copied raw, past the setters that note a change: nothing read before now may be kept.
        copy.World.NoteChange();
        return copy;
    }

    private SceneObject CopyTree(SceneObject original, SceneObject? parent)
    {
        var copy = new SceneObject(original.World, original.Name, parent, original.Transform.CreateForCopy) { Tag = original.Tag };
        copy.SetActiveRaw(original.ActiveSelf);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        pending.Add((original.Transform, copy.Transform, typeof(object)));

        foreach (var component in original.ComponentList)
        {
            if (component.Dead) continue;
            var componentCopy = copy.AddComponent(component.GetType());
            componentCopy.SetEnabledRaw(component.Enabled);
            map[component] = componentCopy;
            pending.Add((component, componentCopy, typeof(Component)));
        }
        foreach (var child in original.Children)
            if (!child.Dead) CopyTree(child, copy);
        return copy;
    }

    private void CopyFields(object from, object to, Type stop)
    {
        for (var type = from.GetType(); type is not null && type != stop; type = type.BaseType)
        {
            foreach (var field in type.GetFields(InstanceFields))
            {
                if (field.IsDefined(typeof(NonSerializedAttribute), inherit: false) || typeof(Delegate).IsAssignableFrom(field.FieldType)) continue;
                field.SetValue(to, Map(field.GetValue(from)));
            }
        }
    }

    private object? Map(object? value)
    {
        if (value is null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is Routine) return null; // a running routine belongs to the original only

        var type = value.GetType();
        if (type.IsValueType || value is string || value is EngineObject || value is Transform || value is Delegate) return value;

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (var i = 0; i < array.Length; i++) copy.SetValue(Map(array.GetValue(i)), i);
            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            map[value] = copy;
            foreach (var item in source) copy.Add(Map(item));
            return copy;
        }

        if (IsCopiedByValue(type))
        {
            var copy = CreateBlank(type);
            map[value] = copy;
            CopyFields(value, copy, typeof(object));
            return copy;
        }

        return value;
    }

    private static bool IsCopiedByValue(Type type) =>
        type.IsClass
        && type.IsDefined(typeof(SerializableAttribute), inherit: false)
        && type.Assembly != typeof(object).Assembly;

    private static object CreateBlank(Type type) =>
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } constructor
            ? constructor.Invoke(null)
            : RuntimeHelpers.GetUninitializedObject(type);
}
