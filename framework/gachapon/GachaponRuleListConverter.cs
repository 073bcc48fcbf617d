using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Vantor;

/// <summary>
/// Reads a rule list of gachapon data. Each element names its class in "$type"; gachapon files can
/// arrive as downloaded content, so a name resolves only within the rule classes the type importer
/// knows (marked importable, implementing <see cref="IGachaponRule"/>): by short type id, or by the
/// data's long form "Namespace.Class, Module" of one of those classes. Any other element is logged as
/// an unknown type and leaves no rule; the rest of the list loads. A known rule whose members do not
/// read fails the record it sits in, as any other unreadable member does.
/// </summary>
public sealed class GachaponRuleListConverter : JsonConverter
{
    public const string TYPE_MEMBER = "$type";

    private static readonly TypeActivator<IGachaponRule> activator = new();
    private static Dictionary<string, HashedString>? longNames;

    public override bool CanConvert(Type objectType) =>
        objectType == typeof(List<IGachaponRule>) || objectType == typeof(IGachaponRule[]);

    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, Newtonsoft.Json.JsonSerializer serializer)
    {
        var rules = new List<IGachaponRule>();
        var token = JToken.ReadFrom(reader);
        if (token.Type == JTokenType.Array)
        {
            foreach (var element in (JArray)token)
                if (ReadRule(element) is { } rule) rules.Add(rule);
        }
        else if (token.Type != JTokenType.Null)
        {
            throw new JsonSerializationException($"A rule list must be an array, not {token.Type}");
        }
        return objectType.IsArray ? rules.ToArray() : rules;
    }

    public override void WriteJson(JsonWriter writer, object? value, Newtonsoft.Json.JsonSerializer serializer)
    {
        writer.WriteStartArray();
        foreach (var rule in value as IEnumerable<IGachaponRule> ?? [])
        {
            var written = JObject.FromObject(rule, JsonSerializer.serializer);
            written.AddFirst(new JProperty(TYPE_MEMBER, LongName(rule.GetType())));
            written.WriteTo(writer);
        }
        writer.WriteEndArray();
    }

    /// <summary>The short type id of the rule class a "$type" text names, or none when it names none of them.</summary>
    public static HashedString? Resolve(string? typeName)
    {
        if (string.IsNullOrWhiteSpace(typeName)) return null;
        var types = activator.GetActivatibleTypes();
        var comma = typeName.IndexOf(',');
        if (comma < 0) return types.ContainsKey(typeName) ? new HashedString(typeName) : null;
        var key = typeName[..comma].Trim() + ", " + typeName[(comma + 1)..].Trim();
        return LongNames().GetValueOrDefault(key);
    }

    public static string LongName(Type type) => type.FullName + ", " + type.Assembly.GetName().Name;

    private static Dictionary<string, HashedString> LongNames()
    {
        if (longNames is not null) return longNames;
        var map = new Dictionary<string, HashedString>(StringComparer.Ordinal);
        foreach (var (id, type) in activator.GetActivatibleTypes()) map[LongName(type)] = id;
        return longNames = map;
    }

    private static IGachaponRule? ReadRule(JToken element)
    {
        var typeName = element is JObject obj && obj[TYPE_MEMBER] is JValue { Type: JTokenType.String } value ? (string?)value : null;
        var id = Resolve(typeName);
        if (id is null)
        {
            // The activator logs the unknown name in the family's one wording.
            activator.CreateInstance(typeName ?? element.Type.ToString());
            return null;
        }
        var members = (JObject)element.DeepClone();
        members.Remove(TYPE_MEMBER);
        return (IGachaponRule?)members.ToObject(activator.GetActivatibleTypes()[id], JsonSerializer.serializer);
    }
}
