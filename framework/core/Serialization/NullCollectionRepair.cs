using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Diagnostics;
using Newtonsoft.Json.Serialization;

namespace Vantor;

/// <summary>
/// Reads what no writer of ours produces but outside data may hold: null for a collection member
/// the code declares never null, and null entries in a collection whose elements it declares never
/// null. The member reads as an empty collection and the null entries are dropped, each with a
/// log under the owner's name, so start-up and the first update never step on them. Members the
/// code declares nullable keep what the data says.
/// </summary>
public sealed class NullCollectionRepair : DefaultContractResolver
{
    private static readonly ConcurrentDictionary<Type, Repair[]> repairsByType = new();

    protected override JsonObjectContract CreateObjectContract(Type objectType)
    {
        var contract = base.CreateObjectContract(objectType);
        var repairs = repairsByType.GetOrAdd(objectType, _ => FindRepairs(contract));
        // First, so that the record's own after-load steps already see the mended collections.
        if (repairs.Length > 0) contract.OnDeserializedCallbacks.Insert(0, (target, _) => Apply(target, repairs));
        return contract;
    }

    private sealed record Repair(JsonProperty Property, Type Type, bool MemberNotNull, bool ElementsNotNull);

    private static Repair[] FindRepairs(JsonObjectContract contract)
    {
        var nullability = new NullabilityInfoContext();
        var repairs = new List<Repair>();
        foreach (var property in contract.Properties)
        {
            if (property.Ignored || !property.Readable || !property.Writable || property.PropertyType is not { } type) continue;
            if (!IsRepairedCollection(type) || property.ValueProvider is null) continue;
            var member = FindMember(property);
            if (member is null) continue;
            var info = member switch
            {
                FieldInfo field => nullability.Create(field),
                PropertyInfo prop => nullability.Create(prop),
                _ => null,
            };
            if (info is null) continue;
            var memberNotNull = info.WriteState == NullabilityState.NotNull;
            var element = type.IsArray ? info.ElementType
                : info.GenericTypeArguments.Length > 0 ? info.GenericTypeArguments[^1]
                : null;
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[^1];
            var elementsNotNull = !elementType.IsValueType
                && (element?.ReadState == NullabilityState.NotNull || IsClassConstrainedParameter(DeclaredElementType(member)));
            if (memberNotNull || elementsNotNull) repairs.Add(new Repair(property, type, memberNotNull, elementsNotNull));
        }
        return [.. repairs];
    }

    private static Type? DeclaredElementType(MemberInfo member)
    {
        var declared = member switch
        {
            FieldInfo field => field.FieldType,
            PropertyInfo prop => prop.PropertyType,
            _ => null,
        };
        if (declared is null) return null;
        return declared.IsArray ? declared.GetElementType() : declared.IsGenericType ? declared.GetGenericArguments()[^1] : null;
    }

    // The nullability context reads a type parameter's elements as unknown; one constrained to a
    // class of ours (never "T?") holds that class's instances, which the code treats as present.
    private static bool IsClassConstrainedParameter(Type? type) =>
        type is { IsGenericParameter: true }
        && type.GetGenericParameterConstraints().Any(c => c.IsClass && c != typeof(object) && c != typeof(ValueType));

    private static bool IsRepairedCollection(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1;
        if (!type.IsGenericType) return false;
        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(Dictionary<,>) || definition == typeof(HashSet<>);
    }

    /// <summary>
    /// The member as declared. In a generic class that is the open definition's member, whose
    /// element types are the type parameters with their constraints' nullability.
    /// </summary>
    private static MemberInfo? FindMember(JsonProperty property)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var type = property.DeclaringType; type is not null; type = type.BaseType)
        {
            var declaring = type.IsConstructedGenericType ? type.GetGenericTypeDefinition() : type;
            var member = (MemberInfo?)declaring.GetField(property.UnderlyingName!, all) ?? declaring.GetProperty(property.UnderlyingName!, all);
            if (member is not null) return member;
        }
        return null;
    }

    private static void Apply(object target, Repair[] repairs)
    {
        var owner = target.GetType().Name;
        foreach (var repair in repairs)
        {
            var provider = repair.Property.ValueProvider!;
            var value = provider.GetValue(target);
            var name = repair.Property.PropertyName;
            if (value is null)
            {
                if (!repair.MemberNotNull) continue;
                Log.Error($"[{owner}] \"{name}\" is null in the data; reading it as empty");
                provider.SetValue(target, repair.Type.IsArray
                    ? Array.CreateInstance(repair.Type.GetElementType()!, 0)
                    : Activator.CreateInstance(repair.Type));
                continue;
            }
            if (!repair.ElementsNotNull) continue;
            var dropped = DropNulls(value, repair.Type, out var replacement);
            if (dropped == 0) continue;
            Log.Error($"[{owner}] Dropping {dropped} null entries of \"{name}\"");
            if (replacement is not null) provider.SetValue(target, replacement);
        }
    }

    private static int DropNulls(object collection, Type type, out object? replacement)
    {
        replacement = null;
        switch (collection)
        {
            case Array array:
            {
                var kept = array.Cast<object?>().Where(item => item is not null).ToArray();
                if (kept.Length == array.Length) return 0;
                var copy = Array.CreateInstance(type.GetElementType()!, kept.Length);
                Array.Copy(kept, copy, kept.Length);
                replacement = copy;
                return array.Length - kept.Length;
            }
            case IList list:
            {
                var dropped = 0;
                for (var i = list.Count - 1; i >= 0; i--)
                {
                    if (list[i] is not null) continue;
                    list.RemoveAt(i);
                    dropped++;
                }
                return dropped;
            }
            case IDictionary map:
            {
                var keys = map.Keys.Cast<object>().Where(key => map[key] is null).ToList();
                foreach (var key in keys) map.Remove(key);
                return keys.Count;
            }
            default:
            {
                // A set holds at most one null.
                var remove = type.GetMethod("Remove")!;
                return remove.Invoke(collection, [null]) is true ? 1 : 0;
            }
        }
    }
}
