/*
 * Turns animation JSON into runtime clips and controllers in two stages: Read deserializes the
 * text into the loose document classes, then the To... methods check each part and build the
 * engine objects from it. ToController works in a fixed order, parameters first, then each layer's
 * states, then its transitions, because ToTransition looks up both parameters and target states in
 * what has been built so far. ToStateClip leads back into ToClip for clips written inside a
 * controller, so both kinds of clip pass the same checks. The serializer options are the one piece
 * of static state; the clip cache belongs to a single ParseController call.
 */
using System.Text.Json;
using Engine.Animation.Serialization;
using Engine.Assets;
using Engine.Diagnostics;

namespace Engine.Animation;

/// <summary>
/// Reads clips and controllers from their JSON files, by resource path ("Animations/PanelSlideIn") or
/// from text. Malformed files are logged and give null; a part that cannot be used (a track without a
/// property, a transition to a state that does not exist) is logged and left out, and the rest loads.
/// A controller names its states' clips by resource path or writes them in place; within one controller
/// a clip path is read once and shared.
/// </summary>
public static class AnimationAssets
{
    /// <summary>
    /// Also used for clips written inside a controller, so these follow the same loose syntax as
    /// clip files. System.Text.Json caches type metadata per options instance, which is why one
    /// instance is kept.
    /// </summary>
    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static AnimationClip? LoadClip(string path)
    {
        var text = Resources.LoadText(path);
        if (text is null)
        {
            Log.Error($"[AnimationAssets] No animation clip at \"{path}\"");
            return null;
        }
        return ParseClip(text, path);
    }

    public static AnimatorController? LoadController(string path)
    {
        var text = Resources.LoadText(path);
        if (text is null)
        {
            Log.Error($"[AnimationAssets] No animator controller at \"{path}\"");
            return null;
        }
        return ParseController(text, path);
    }

    /// <param name="source">Names the file in log lines; also the clip's name when the file gives none.</param>
    public static AnimationClip? ParseClip(string json, string source)
    {
        var document = Read<ClipDocument>(json, source, "animation clip");
        return document is null ? null : ToClip(document, source);
    }

    /// <param name="clipLoader">Reads a clip path a state names; <see cref="LoadClip"/> when not given.</param>
    public static AnimatorController? ParseController(string json, string source, Func<string, AnimationClip?>? clipLoader = null)
    {
        // The cache stores null results too, so a path that failed to load is tried and logged
        // once however many states name it. Paths are compared by exact case: two spellings of one
        // path are loaded separately and give two clips.
        var document = Read<ControllerDocument>(json, source, "animator controller");
        if (document is null) return null;
        var clips = new Dictionary<string, AnimationClip?>(StringComparer.Ordinal);
        var load = clipLoader ?? LoadClip;
        return ToController(document, source, path => clips.TryGetValue(path, out var known) ? known : clips[path] = load(path));
    }

    /// <summary>
    /// Null has two sources: the JSON literal null, which deserializes without an exception and is
    /// logged as empty, and a JsonException, which covers both broken syntax and a value of the
    /// wrong type. Either one loses the whole document, and callers need not log again.
    /// </summary>
    private static T? Read<T>(string json, string source, string kind) where T : class
    {
        try
        {
            var document = JsonSerializer.Deserialize<T>(json, options);
            if (document is null) Log.Error($"[AnimationAssets] The {kind} \"{source}\" is empty");
            return document;
        }
        catch (JsonException exception)
        {
            Log.Error($"[AnimationAssets] Could not read the {kind} \"{source}\": {exception.Message}");
            return null;
        }
    }

    private static AnimationClip ToClip(ClipDocument document, string source)
    {
        // Without a name of its own the clip takes the last segment of the source:
        // "Animations/PanelSlideIn" becomes "PanelSlideIn".
        var name = string.IsNullOrEmpty(document.Name) ? Path.GetFileName(source) : document.Name;
        var tracks = new List<AnimationTrack>();
        foreach (var track in document.Tracks ?? [])
        {
            if (ToTrack(track, source) is { } made) tracks.Add(made);
        }
        var events = new List<AnimationEvent>();
        foreach (var animationEvent in document.Events ?? [])
        {
            // The finite check matters because a number too large for a float, such as 1e39, is
            // read as infinity rather than rejected.
            if (string.IsNullOrEmpty(animationEvent.Function) || !float.IsFinite(animationEvent.Time) || animationEvent.Time < 0f)
            {
                Log.Error($"[AnimationAssets] Clip \"{source}\": an event needs a function and a time of 0 or more; skipped");
                continue;
            }
            events.Add(new AnimationEvent(animationEvent.Time, animationEvent.Function, animationEvent.Argument));
        }
        return new AnimationClip(name, tracks, events, document.Length, document.Loop);
    }

    private static AnimationTrack? ToTrack(TrackDocument track, string source)
    {
        if (string.IsNullOrEmpty(track.Property))
        {
            Log.Error($"[AnimationAssets] Clip \"{source}\": a track of \"{track.Path}\" names no property; skipped");
            return null;
        }
        // Only a warning: unlike a track without a property, this one is still built and kept.
        if (!AnimationProperties.IsKnown(track.Property))
            Log.Warning($"[AnimationAssets] Clip \"{source}\": no animatable property is called \"{track.Property}\"");

        var keys = new List<float[]>();
        foreach (var key in track.Keys ?? [])
        {
            // A null key fails the length pattern before key.All could touch it. [0.5, 1] passes,
            // while [0.5, 1, 0] is dropped and the track's other keys stay.
            if (key is not ({ Length: 2 } or { Length: 4 }) || !key.All(float.IsFinite))
            {
                Log.Error($"[AnimationAssets] Clip \"{source}\": a key of \"{track.Path}\" {track.Property} is not [time, value] or [time, value, in, out]; skipped");
                continue;
            }
            keys.Add(key);
        }
        // Files may list keys in any order, but MakeKeys takes slopes from list neighbours and so
        // needs ascending times.
        keys.Sort((a, b) => a[0].CompareTo(b[0]));
        var interpolation = (track.Interpolation ?? "linear").ToLowerInvariant();
        if (interpolation is not ("linear" or "smooth" or "step"))
        {
            Log.Error($"[AnimationAssets] Clip \"{source}\": unknown interpolation \"{track.Interpolation}\"; linear is used");
            interpolation = "linear";
        }
        return new AnimationTrack(track.Path ?? "", track.Property, new AnimationCurve(MakeKeys(keys, interpolation)));
    }

    /// <summary>
    /// Runs lazily, as the curve enumerates it, so the list must already be sorted and filtered. A
    /// four-value key keeps its written tangents whatever the interpolation, yet still serves as a
    /// neighbour for the slopes of the keys beside it.
    /// </summary>
    private static IEnumerable<Keyframe> MakeKeys(List<float[]> keys, string interpolation)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (key.Length == 4)
            {
                yield return new Keyframe(key[0], key[1], key[2], key[3]);
                continue;
            }
            switch (interpolation)
            {
                // Step is expressed as infinite tangents. A four-value key cannot ask for this,
                // since ToTrack accepts finite numbers only.
                case "step":
                    yield return new Keyframe(key[0], key[1], float.PositiveInfinity, float.PositiveInfinity);
                    break;
                case "smooth":
                    yield return new Keyframe(key[0], key[1]);
                    break;
                default:
                    // Each side takes the slope of the straight line to its neighbour, and an end
                    // key reuses its one slope for both sides. For keys (0, 0), (1, 2), (3, 1) the
                    // tangents are 2 and 2, then 2 and -0.5, then -0.5 and -0.5. A lone key gets 0
                    // and 0.
                    var inSlope = i > 0 ? Slope(keys[i - 1], key) : (i + 1 < keys.Count ? Slope(key, keys[i + 1]) : 0f);
                    var outSlope = i + 1 < keys.Count ? Slope(key, keys[i + 1]) : inSlope;
                    yield return new Keyframe(key[0], key[1], inSlope, outSlope);
                    break;
            }
        }
    }

    /// <summary>
    /// Two keys at the same time give 0 instead of a division by zero.
    /// </summary>
    private static float Slope(float[] from, float[] to) => to[0] > from[0] ? (to[1] - from[1]) / (to[0] - from[0]) : 0f;

    private static AnimatorController ToController(ControllerDocument document, string source, Func<string, AnimationClip?> loadClip)
    {
        var controller = new AnimatorController(string.IsNullOrEmpty(document.Name) ? Path.GetFileName(source) : document.Name);
        foreach (var parameter in document.Parameters ?? [])
            AddParameter(controller, parameter, source);

        foreach (var layerDocument in document.Layers ?? [])
        {
            var layer = controller.AddLayer(layerDocument.Name ?? "");
            // Held back until all states of the layer exist, since a transition may lead to a
            // state listed further down and would otherwise be dropped as leading nowhere.
            var transitions = new List<(AnimatorState State, TransitionDocument Transition)>();
            foreach (var stateDocument in layerDocument.States ?? [])
            {
                // The first state of a name wins. A skipped one takes its behaviours and outgoing
                // transitions with it, and a nameless state can be no transition's target.
                if (string.IsNullOrEmpty(stateDocument.Name) || layer.FindState(stateDocument.Name) is not null)
                {
                    Log.Error($"[AnimationAssets] Controller \"{source}\": a state of layer \"{layer.Name}\" has no name or a name used before; skipped");
                    continue;
                }
                var clip = ToStateClip(stateDocument, source, loadClip);
                // A null clip does not stop the state from being added. Only a missing speed
                // becomes 1; a written 0 is kept. Loop is passed on as null when the file leaves
                // it out.
                var state = layer.AddState(new AnimatorState(stateDocument.Name, clip, stateDocument.Speed ?? 1f, stateDocument.Loop));
                foreach (var behaviour in stateDocument.Behaviours ?? [])
                {
                    if (string.IsNullOrEmpty(behaviour.Type))
                    {
                        Log.Error($"[AnimationAssets] Controller \"{source}\": a behaviour of state \"{state.Name}\" names no type; skipped");
                        continue;
                    }
                    var type = behaviour.Type;
                    IReadOnlyDictionary<string, string> properties = behaviour.Properties ?? [];
                    // The state receives a factory, not an instance, so each call asks for a
                    // behaviour anew, with the same property dictionary. The type name is not
                    // checked here.
                    state.AddBehaviour(() => StateBehaviours.Create(type, properties));
                }
                foreach (var transition in stateDocument.Transitions ?? []) transitions.Add((state, transition));
            }
            if (layerDocument.DefaultState is { } defaultState)
            {
                // Must come after the states are added. An unknown name leaves DefaultStateName
                // untouched.
                if (layer.FindState(defaultState) is null)
                    Log.Error($"[AnimationAssets] Controller \"{source}\": layer \"{layer.Name}\" has no default state \"{defaultState}\"; its first state is used");
                else
                    layer.DefaultStateName = defaultState;
            }
            foreach (var (state, transitionDocument) in transitions)
            {
                if (ToTransition(controller, layer, transitionDocument, source, state.Name) is { } transition) state.AddTransition(transition);
            }
            foreach (var transitionDocument in layerDocument.AnyState ?? [])
            {
                // "any state" serves only as the origin in log lines.
                if (ToTransition(controller, layer, transitionDocument, source, "any state") is { } transition) layer.AddAnyStateTransition(transition);
            }
        }
        return controller;
    }

    private static void AddParameter(AnimatorController controller, ParameterDocument parameter, string source)
    {
        AnimatorParameterType? type = parameter.Type?.ToLowerInvariant() switch
        {
            "trigger" => AnimatorParameterType.Trigger,
            "bool" => AnimatorParameterType.Bool,
            "int" => AnimatorParameterType.Int,
            "float" => AnimatorParameterType.Float,
            _ => null,
        };
        // Names are compared by exact case and the first one wins. Rejecting a parameter has a
        // wider effect: transitions that test its name are dropped too, unless an earlier
        // parameter bears it.
        if (string.IsNullOrEmpty(parameter.Name) || type is null || controller.Parameters.Any(p => p.Name == parameter.Name))
        {
            Log.Error($"[AnimationAssets] Controller \"{source}\": parameter \"{parameter.Name}\" needs a new name and a type of trigger, bool, int or float; skipped");
            return;
        }
        // Every type stores its default as a float: true gives 1 and a finite number gives itself.
        // False, text, a missing value or a number beyond float range gives 0 without a log line.
        var value = parameter.Default switch
        {
            { ValueKind: JsonValueKind.True } => 1f,
            { ValueKind: JsonValueKind.Number } number when number.TryGetSingle(out var read) && float.IsFinite(read) => read,
            _ => 0f,
        };
        controller.AddParameter(parameter.Name, type.Value, value);
    }

    /// <summary>
    /// Null means a state without a clip. That is legitimate when the file names none, so only the
    /// other causes are logged.
    /// </summary>
    private static AnimationClip? ToStateClip(StateDocument state, string source, Func<string, AnimationClip?> loadClip)
    {
        switch (state.Clip)
        {
            case null:
            case { ValueKind: JsonValueKind.Null }:
                return null;
            case { ValueKind: JsonValueKind.String } path:
                return loadClip(path.GetString()!);
            // The controller's first read keeps the clip as raw JSON, so a malformed one throws
            // here and costs just this clip, not the controller. With source "UI/Panel" and state
            // "Open", an unnamed clip is called "Open".
            case { ValueKind: JsonValueKind.Object } inline:
                try
                {
                    var document = inline.Deserialize<ClipDocument>(options);
                    return document is null ? null : ToClip(document, $"{source}/{state.Name}");
                }
                catch (JsonException exception)
                {
                    Log.Error($"[AnimationAssets] Controller \"{source}\": the clip of state \"{state.Name}\" is unreadable: {exception.Message}");
                    return null;
                }
            default:
                Log.Error($"[AnimationAssets] Controller \"{source}\": the clip of state \"{state.Name}\" must be a path or a clip");
                return null;
        }
    }

    private static AnimatorTransition? ToTransition(AnimatorController controller, AnimatorLayer layer, TransitionDocument document,
        string source, string from)
    {
        var where = $"Controller \"{source}\": the transition from {from} to \"{document.To}\"";
        // Targets are sought in this layer alone; a state of the same name in another layer does
        // not count.
        if (string.IsNullOrEmpty(document.To) || layer.FindState(document.To) is null)
        {
            Log.Error($"[AnimationAssets] {where} leads to no state of layer \"{layer.Name}\"; skipped");
            return null;
        }
        var conditions = new List<AnimatorCondition>();
        foreach (var condition in document.Conditions ?? [])
        {
            AnimatorConditionMode? mode = (condition.Mode ?? "if").ToLowerInvariant() switch
            {
                "if" => AnimatorConditionMode.If,
                "ifnot" => AnimatorConditionMode.IfNot,
                "greater" => AnimatorConditionMode.Greater,
                "less" => AnimatorConditionMode.Less,
                "equals" => AnimatorConditionMode.Equals,
                "notequal" => AnimatorConditionMode.NotEqual,
                _ => null,
            };
            // AddParameter admits no nameless parameter, so a condition without one matches
            // nothing and is caught here. That is what makes the null-forgiving use of
            // condition.Parameter below hold.
            if (mode is null || controller.Parameters.All(p => p.Name != condition.Parameter))
            {
                // Dropping just the condition would make the transition fire when it should not.
                Log.Error($"[AnimationAssets] {where} tests an unknown parameter \"{condition.Parameter}\" or mode \"{condition.Mode}\"; skipped");
                return null;
            }
            conditions.Add(new AnimatorCondition(condition.Parameter!, mode.Value, condition.Threshold));
        }
        var transition = new AnimatorTransition(document.To, conditions, document.ExitTime, document.Duration ?? 0f, document.CanTransitionToSelf);
        // A bad condition has already returned above, so an empty list at this point means the
        // file gave no conditions.
        if (transition.IsInert)
        {
            Log.Error($"[AnimationAssets] {where} has neither conditions nor an exit time and could never fire; skipped");
            return null;
        }
        return transition;
    }
}
