/*
 * Turns settings text into a StoryboardSettings graph. Read takes a result that ReadAhead prepared
 * for the same text, or calls Parse itself. Parse works bottom up, because names resolve only
 * against assets already read: sequences with their clips, then groups that name sequences, then
 * the ordered list that names groups, and last the presets. Clips, presets and default arguments
 * go through one lazily made serializer that knows the vector form. A JSON error inside a clip or
 * preset is logged and costs that entry, while text that is not a JSON object gives null.
 */
using System.Numerics;
using Engine.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Vantor.Storyboard;

/// <summary>
/// Reads the storyboard settings from our JSON form. Groups, sequences and clips are assets named by their
/// ids: "groups" lists group names, "sequenceGroups" holds each group's sequence names, "sequences" each
/// sequence with its clips in play order, each clip of a "type" ("Simple", "Time", "UI Entity", "Skit").
/// A name that no asset carries reads as a missing entry, which the storyboard reports and skips; vectors
/// are written as [x, y].
/// </summary>
public static class StoryboardSettingsReader
{
    private static Newtonsoft.Json.JsonSerializer? reader;

    /// <summary>
    /// Built at first use and then kept, so the converters are set up once and clips and presets
    /// read vectors alike.
    /// </summary>
    private static Newtonsoft.Json.JsonSerializer Serializer => reader ??= CreateSerializer();

    private static TypeActivator<StoryboardClipModel>? clipTypes;

    /// <summary>The clip model classes by type id.</summary>
    public static TypeActivator<StoryboardClipModel> clipTypeActivator => clipTypes ??= new TypeActivator<StoryboardClipModel>();

    /// <summary>The settings, or none (logged) when the text is not a settings object.</summary>
    public static StoryboardSettings? Read(string? json)
    {
        // Blank text returns null without a log entry, unlike malformed text, which Parse logs.
        if (string.IsNullOrWhiteSpace(json)) return null;
        // The flag decides, not the value: a null taken from the earlier read is returned as it is
        // and the text is not parsed again.
        return ParsedAhead.TryTakeRead<StoryboardSettings?>(json, out var ahead) ? ahead : Parse(json);
    }

    /// <summary>Reads the settings on a worker ahead of the storyboard's own read of the same text, which then takes them.</summary>
    public static void ReadAhead(string json) => ParsedAhead.KeepRead<StoryboardSettings?>(json, Parse);

    private static StoryboardSettings? Parse(string json)
    {
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (JsonException exception)
        {
            Log.Error($"[StoryboardSettingsReader] The settings are not a JSON object: {exception.Message}");
            return null;
        }
        var settings = new StoryboardSettings();
        // Names match exactly, case included. A later sequence with the same name replaces the
        // earlier one.
        var sequences = new Dictionary<string, StoryboardSequenceModel>(StringComparer.Ordinal);
        foreach (var token in Array(root, "sequences"))
        {
            if (ReadSequence(token) is { } sequence) sequences[sequence.name] = sequence;
        }
        var groups = new Dictionary<string, StoryboardSequenceGroup>(StringComparer.Ordinal);
        foreach (var token in Array(root, "sequenceGroups"))
        {
            // An entry without a name is skipped, since nothing could refer to it.
            if (token is not JObject groupObject || groupObject.Value<string>("name") is not { Length: > 0 } groupName) continue;
            var group = new StoryboardSequenceGroup { name = groupName };
            // An unresolved name adds null instead of being dropped, so later entries keep their
            // place. With only "a" and "c" known, [a, b, c] gives a, null, c, and
            // GetSequenceGlobalIndex still counts c as 2.
            foreach (var name in Array(groupObject, "sequences"))
                group.sequences.Add(name.Type == JTokenType.String && sequences.TryGetValue((string)name!, out var found) ? found : null);
            groups[groupName] = group;
        }
        // This list alone decides which groups reach the settings and in what order; a group that
        // is defined but not listed here is left out.
        foreach (var name in Array(root, "groups"))
            settings.groups.Add(name.Type == JTokenType.String && groups.TryGetValue((string)name!, out var group) ? group : null);

        // Older settings name the appearance presets "characterPresets".
        settings.characterAppearancePresets = ReadList<SkitCharacterAppearancePreset>(root["characterAppearancePresets"] ?? root["characterPresets"]);
        settings.characterTransformPresets = ReadList<SkitCharacterTransformPreset>(root["characterTransformPresets"]);
        settings.textboxPresets = ReadList<SkitTextBoxPresetModel>(root["textboxPresets"]);
        // When the key is missing, not an object or unreadable, the defaults made by the
        // StoryboardSettings initializer stay. Otherwise the dictionary that was read takes their
        // place as a whole.
        if (root["defaultUIArguments"] is JObject defaults && Convert<InspectorDictionary>(defaults) is { } dictionary) settings.defaultUIArguments = dictionary;
        return settings;
    }

    private static StoryboardSequenceModel? ReadSequence(JToken token)
    {
        if (token is not JObject sequenceObject || sequenceObject.Value<string>("name") is not { Length: > 0 } name) return null;
        var sequence = new StoryboardSequenceModel { name = name, skippable = sequenceObject.Value<bool?>("skippable") ?? false };
        // ReadClip's null is stored too, so a clip that fails to read leaves a gap and the others
        // keep their positions.
        foreach (var clipToken in Array(sequenceObject, "clips")) sequence.clips.Add(ReadClip(name, clipToken));
        return sequence;
    }

    private static StoryboardClipModel? ReadClip(string sequenceName, JToken token)
    {
        if (token is not JObject clipObject) return null;
        // A missing or empty type means a simple clip.
        var typeID = clipObject.Value<string>("type") is { Length: > 0 } type ? type : "Simple";
        if (!clipTypeActivator.GetActivatibleTypes().TryGetValue(typeID, out var clipType))
        {
            Log.Error($"[StoryboardSettingsReader] Unknown StoryboardClipModel type \"{typeID}\" in \"{sequenceName}\"");
            return null;
        }
        try
        {
            var model = (StoryboardClipModel?)clipObject.ToObject(clipType, Serializer);
            // A clip without a name counts as missing, because the name is its id in the save and
            // in transitions.
            if (model is null || string.IsNullOrEmpty(model.name)) return null;
            return model;
        }
        catch (JsonException exception)
        {
            Log.Error($"[StoryboardSettingsReader] A clip of \"{sequenceName}\" could not be read: {exception.Message}");
            return null;
        }
    }

    /// <summary>
    /// A missing key or a value that is not an array yields no items, so callers can loop without a
    /// check.
    /// </summary>
    private static IEnumerable<JToken> Array(JObject parent, string key) => parent[key] as JArray ?? [];

    private static List<T> ReadList<T>(JToken? token)
    {
        var list = new List<T>();
        foreach (var item in token as JArray ?? [])
        {
            // A class that fails to convert comes back null and is left out. A struct comes back
            // as its default and is added; FindTextBox passes over such a preset because its id is
            // null.
            if (Convert<T>(item) is { } value) list.Add(value);
        }
        return list;
    }

    /// <summary>
    /// Catches per token, so one unreadable preset does not end the reading of the rest.
    /// </summary>
    private static T? Convert<T>(JToken token)
    {
        try
        {
            return token.ToObject<T>(Serializer);
        }
        catch (JsonException exception)
        {
            Log.Error($"[StoryboardSettingsReader] Skipping an unreadable {typeof(T).Name}: {exception.Message}");
            return default;
        }
    }

    private static Newtonsoft.Json.JsonSerializer CreateSerializer()
    {
        // Create copies the converters out of the shared settings, so the vector converter added
        // next belongs to this serializer alone.
        var serializer = Newtonsoft.Json.JsonSerializer.Create(JsonSerializer.settings);
        serializer.Converters.Add(new Vector2Converter());
        return serializer;
    }

    /// <summary>[x, y] (or {"x", "y"}) to a vector and back.</summary>
    internal sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 ReadJson(JsonReader reader, Type objectType, Vector2 existingValue, bool hasExistingValue, Newtonsoft.Json.JsonSerializer serializer)
        {
            // Load consumes the whole value, which leaves the reader where the serializer expects
            // it, even when the value is then rejected.
            var token = JToken.Load(reader);
            // [3, 4, 5] reads as (3, 4) and {"y": 2} as (0, 2). [3], a bare number or null throws
            // a JsonException subtype, which ReadClip and Convert catch.
            return token switch
            {
                JArray { Count: >= 2 } pair => new Vector2(pair[0].Value<float>(), pair[1].Value<float>()),
                JObject pair => new Vector2(pair.Value<float?>("x") ?? 0, pair.Value<float?>("y") ?? 0),
                _ => throw new JsonSerializationException("A vector is written as [x, y]"),
            };
        }

        public override void WriteJson(JsonWriter writer, Vector2 value, Newtonsoft.Json.JsonSerializer serializer)
        {
            // Writes the array form, which ReadJson takes back.
            writer.WriteStartArray();
            writer.WriteValue(value.X);
            writer.WriteValue(value.Y);
            writer.WriteEndArray();
        }
    }
}
