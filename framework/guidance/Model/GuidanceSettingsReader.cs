/*
 * Turns the settings text into GuidanceSettings in two passes: Read first collects the targets by
 * name, then walks the groups and resolves each listed name against that collection. ReadTarget
 * takes the actions out of a target and hands them one by one to ReadAction, so a bad action costs
 * itself and not its target. Both work on clones, remove enumeration values they do not know
 * before deserializing, and repair the result afterwards. The serializer is built on first use and
 * shared by both.
 */
using Engine.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Vantor.Storyboard;

namespace Vantor.Guidance;

/// <summary>
/// Reads the guidance settings from our JSON form. Targets and actions are assets named by their ids:
/// "groups" lists each group with the names of its targets in priority order, "targets" holds each target
/// with its actions inline, vectors written as [x, y]. A group naming a target no asset carries keeps a
/// missing entry, which the guidance system reports. An unreadable target or action, a repeated name, an
/// unknown enumeration value or a negative delay or index is logged and skipped or clamped.
/// </summary>
public static class GuidanceSettingsReader
{
    private static Newtonsoft.Json.JsonSerializer? reader;

    private static Newtonsoft.Json.JsonSerializer Serializer => reader ??= CreateSerializer();

    /// <summary>The settings, or none (logged) when the text is not a settings object.</summary>
    public static GuidanceSettings? Read(string? json)
    {
        // Null or blank text gives none without a log entry; text that fails to parse is logged
        // below.
        if (string.IsNullOrWhiteSpace(json)) return null;
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (JsonException exception)
        {
            Log.Error($"[GuidanceSettingsReader] The settings are not a JSON object: {exception.Message}");
            return null;
        }
        // Targets are read before groups because a group holds just names. The comparison is
        // ordinal, so "Intro" and "intro" are two targets.
        var targets = new Dictionary<string, GuidanceTargetModel>(StringComparer.Ordinal);
        foreach (var token in Array(root, "targets"))
        {
            if (ReadTarget(token) is not { } target) continue;
            if (!targets.TryAdd(target.name, target)) Log.Error($"[GuidanceSettingsReader] Skipping a second target named \"{target.name}\"");
        }
        var settings = new GuidanceSettings();
        foreach (var token in Array(root, "groups"))
        {
            if (token is not JObject groupObject)
            {
                // A group that is not an object keeps its place as null, which GetTargetModels
                // passes over, so it does not shift the targets' global index.
                settings.groups.Add(null);
                continue;
            }
            var group = new GuidanceTargetGroup { name = Text(groupObject["name"]) ?? string.Empty };
            // Each listed name yields one entry, found or not: ["a", "x", "b"] with "x" unknown
            // gives a, null, b, and b keeps global index 2. A target named in two groups is the
            // same instance in both.
            foreach (var name in Array(groupObject, "targets"))
                group.targets.Add(name.Type == JTokenType.String && targets.TryGetValue((string)name!, out var found) ? found : null);
            settings.groups.Add(group);
        }
        return settings;
    }

    private static GuidanceTargetModel? ReadTarget(JToken token)
    {
        if (token is not JObject targetObject || Text(targetObject["name"]) is not { Length: > 0 } name)
        {
            Log.Error("[GuidanceSettingsReader] Skipping a target without a name");
            return null;
        }
        // Taken from the token before the clone below loses them. Anything but an array counts as
        // no actions.
        var actionTokens = targetObject["actions"] as JArray ?? [];
        // Cloned because the removals that follow would otherwise change the parsed tree the
        // caller is walking.
        targetObject = (JObject)targetObject.DeepClone();
        targetObject.Remove("actions");
        // Must come before ToObject: a value the serializer rejects would cost the whole target,
        // while a removed one costs just that setting.
        DropUnknownInGroup(targetObject["startConditions"], name);
        DropUnknownInGroup(targetObject["cancelConditions"], name);
        GuidanceTargetModel? target;
        try
        {
            target = targetObject.ToObject<GuidanceTargetModel>(Serializer);
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            Log.Error($"[GuidanceSettingsReader] Skipping the unreadable target \"{name}\": {exception.Message}");
            return null;
        }
        if (target is null) return null;
        // The fallback operations matter because the groups are empty: an empty "and" is
        // satisfied, so the target may start, and an empty "or" is not, so it is not cancelled.
        target.startConditions = Checked(target.startConditions, ConditionGroup.Operation.and, name);
        target.cancelConditions = Checked(target.cancelConditions, ConditionGroup.Operation.or, name);
        // Unlike a group's targets, a skipped action leaves no gap. If the first of three is
        // unreadable, the second becomes index 0, the one whose completion completes the target.
        target.actions = [];
        // Names need to be unique within one target only, since saved actions are looked up inside
        // their target's record.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var actionToken in actionTokens)
        {
            if (ReadAction(name, actionToken) is not { } action) continue;
            if (!names.Add(action.name))
            {
                Log.Error($"[GuidanceSettingsReader] Skipping a second action named \"{action.name}\" in \"{name}\"");
                continue;
            }
            target.actions.Add(action);
        }
        return target;
    }

    private static GuidanceActionModel? ReadAction(string targetName, JToken token)
    {
        if (token is not JObject actionObject || Text(actionObject["name"]) is not { Length: > 0 } name)
        {
            Log.Error($"[GuidanceSettingsReader] Skipping an action without a name in \"{targetName}\"");
            return null;
        }
        var where = $"{targetName}.{name}";
        actionObject = (JObject)actionObject.DeepClone();
        DropUnknown<AnchorPosition>(actionObject, "indicatorAnchorPosition", where, "anchor");
        DropUnknownInGroup(actionObject["startConditions"], where);
        DropUnknownInGroup(actionObject["finishConditions"], where);
        GuidanceActionModel? action;
        try
        {
            action = actionObject.ToObject<GuidanceActionModel>(Serializer);
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            Log.Error($"[GuidanceSettingsReader] Skipping the unreadable action \"{targetName}.{name}\": {exception.Message}");
            return null;
        }
        if (action is null) return null;
        // Written as a negated comparison so that NaN, which compares false with everything, is
        // caught along with negative numbers. Infinity passes that test and needs its own.
        if (!(action.delayStartTime >= 0f) || float.IsInfinity(action.delayStartTime))
        {
            Log.Error($"[GuidanceSettingsReader] \"{where}\" has the delay {action.delayStartTime}; using 0");
            action.delayStartTime = 0f;
        }
        if (action.gameObjectTagIndex < 0)
        {
            Log.Error($"[GuidanceSettingsReader] \"{where}\" has the tag index {action.gameObjectTagIndex}; using 0");
            action.gameObjectTagIndex = 0;
        }
        if (action.ancestorLevelToReparent < 0)
        {
            Log.Error($"[GuidanceSettingsReader] \"{where}\" has the ancestor level {action.ancestorLevelToReparent}; using 0");
            action.ancestorLevelToReparent = 0;
        }
        // An explicit null in the JSON can overwrite the field's initial value, so the members are
        // filled again here.
        action.requireCurrentViews ??= [];
        action.indicatingToGameObjectTag ??= string.Empty;
        action.startConditions = Checked(action.startConditions, ConditionGroup.Operation.and, where);
        action.finishConditions = Checked(action.finishConditions, ConditionGroup.Operation.or, where);
        return action;
    }

    // A missing group reads as the default one.
    private static GuidanceConditionGroupInit Checked(GuidanceConditionGroupInit? group, ConditionGroup.Operation fallback, string where)
    {
        if (group is null) return new GuidanceConditionGroupInit(fallback);
        // Null entries are dropped so that building the live conditions later meets no missing
        // model.
        group.conditions = (group.conditions ?? []).Where(c => c is not null).ToList();
        return group;
    }

    // Unknown operations and build times are reported and left out, so the group keeps its default.
    private static void DropUnknownInGroup(JToken? group, string where)
    {
        if (group is not JObject groupObject) return;
        DropUnknown<ConditionGroup.Operation>(groupObject, "operation", where, "condition operation");
        // Only the whole numbers 0 and 1 pass. A text, a null or a fraction makes SmallInteger
        // return none, which also counts as unknown.
        if (groupObject["checkConditionsTime"] is { } time && SmallInteger(time) is not (0 or 1))
        {
            Log.Error($"[GuidanceSettingsReader] \"{where}\" has the unknown condition time {time.ToString(Formatting.None)}; using the default");
            groupObject.Remove("checkConditionsTime");
        }
    }

    private static void DropUnknown<T>(JObject parent, string key, string where, string what) where T : struct, Enum
    {
        if (parent[key] is not { } token) return;
        // T has to be backed by int, because Enum.IsDefined throws for a boxed int when the
        // underlying type differs. For the anchor, 7 passes and 8 is dropped.
        if (SmallInteger(token) is { } number && Enum.IsDefined(typeof(T), number)) return;
        // TryParse also accepts digits in a string, so "42" parses although no member has that
        // value; IsDefined rejects it. Matching is case-sensitive: "TopLeft" passes, "topleft"
        // does not.
        if (token.Type == JTokenType.String && Enum.TryParse<T>((string?)token, out var named) && Enum.IsDefined(named)) return;
        Log.Error($"[GuidanceSettingsReader] \"{where}\" has the unknown {what} {token.ToString(Formatting.None)}; using the default");
        parent.Remove(key);
    }

    private static IEnumerable<JToken> Array(JObject parent, string key) => parent[key] as JArray ?? [];

    /// <summary>A text member, or none when the member is missing or of another type.</summary>
    internal static string? Text(JToken? token) => token is JValue { Type: JTokenType.String } value ? (string?)value.Value : null;

    /// <summary>A whole number that fits an int, or none (also for numbers too large for any integer type).</summary>
    internal static int? SmallInteger(JToken? token) => token is JValue { Type: JTokenType.Integer, Value: long number } && number is >= int.MinValue and <= int.MaxValue ? (int)number : null;

    private static Newtonsoft.Json.JsonSerializer CreateSerializer()
    {
        // Newtonsoft's type is written in full because the bare JsonSerializer, which supplies the
        // settings, is a different class. Create copies the converters into the new serializer, so
        // adding one below leaves the shared settings unchanged.
        var serializer = Newtonsoft.Json.JsonSerializer.Create(JsonSerializer.settings);
        serializer.Converters.Add(new StoryboardSettingsReader.Vector2Converter());
        return serializer;
    }
}
