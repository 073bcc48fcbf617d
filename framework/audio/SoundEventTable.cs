using System.Globalization;
using Engine.Audio;
using Engine.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Vantor.Audio;

/// <summary>One choice of an event's sound by a parameter's value: used from <see cref="at"/> upwards.</summary>
public sealed record SoundVariant(float at, string sound);

/// <summary>
/// One sound event of the banks: its GUID and path (either names it), the synthesised sound it plays,
/// its volume and pitch, and optionally a parameter (the emitter's, else the global one of that name)
/// whose value picks one of <see cref="variants"/>.
/// </summary>
public sealed record SoundEventModel(Guid? id, string? path, string sound, float volume, float pitch, string? parameter, IReadOnlyList<SoundVariant> variants)
{
    /// <summary>The sound for a parameter value: the variant with the greatest threshold at or below it, else the event's own sound.</summary>
    public string SoundFor(float? value)
    {
        if (value is not { } v || variants.Count == 0) return sound;
        SoundVariant? best = null;
        foreach (var variant in variants)
            if (variant.at <= v && (best is null || variant.at >= best.at)) best = variant;
        return best?.sound ?? sound;
    }

    public string Name => path ?? id?.ToString("B") ?? sound;
}

/// <summary>
/// The sound events by GUID and by path, read from the bank table ("StaticData/SoundEvents"): a JSON
/// array of objects {"id": "{guid}", "path": "event:/…", "sound": preset, "volume", "pitch",
/// "parameter", "variants": [{"at", "sound"}]}. The table is outside data: an entry that names neither
/// id nor path, or an unknown sound, is logged and skipped; a table that does not parse is logged and
/// leaves the table empty, so every event plays nothing.
/// </summary>
public sealed class SoundEventTable
{
    private const string LogTag = "[SoundEventTable] ";

    private readonly Dictionary<Guid, SoundEventModel> byID = [];
    private readonly Dictionary<string, SoundEventModel> byPath = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<SoundEventModel> events = [];

    public IReadOnlyList<SoundEventModel> Events => events;

    /// <summary>A GUID ("{…}" or bare) or an event path; none for an empty or unknown text.</summary>
    public SoundEventModel? Find(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var trimmed = text.Trim();
        if (Guid.TryParse(trimmed, out var guid)) return byID.GetValueOrDefault(guid);
        return byPath.GetValueOrDefault(trimmed);
    }

    public static SoundEventTable Read(string? json)
    {
        var table = new SoundEventTable();
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Error(LogTag + "The sound event table is empty: every sound event is silent");
            return table;
        }

        JToken root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, MaxDepth = 32 };
            root = JToken.ReadFrom(reader);
        }
        catch (JsonException exception)
        {
            Log.Error(LogTag + $"The sound event table does not parse ({exception.Message}): every sound event is silent");
            return table;
        }
        if (root is not JArray entries)
        {
            Log.Error(LogTag + "The sound event table is not a list: every sound event is silent");
            return table;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            if (ReadEntry(entries[i], out var problem) is { } model) table.Add(model, i);
            else Log.Error(LogTag + $"Skipping entry {i}: {problem}");
        }
        return table;
    }

    private void Add(SoundEventModel model, int index)
    {
        if ((model.id is { } id && byID.ContainsKey(id)) || (model.path is { } path && byPath.ContainsKey(path)))
        {
            Log.Error(LogTag + $"Skipping entry {index}: \"{model.Name}\" is listed twice");
            return;
        }
        events.Add(model);
        if (model.id is { } guid) byID[guid] = model;
        if (model.path is { } eventPath) byPath[eventPath] = model;
    }

    private static SoundEventModel? ReadEntry(JToken token, out string problem)
    {
        problem = "";
        if (token is not JObject entry)
        {
            problem = "not an object";
            return null;
        }
        Guid? id = null;
        if (Text(entry, "id") is { } idText)
        {
            if (!Guid.TryParse(idText, out var guid))
            {
                problem = $"the id \"{idText}\" is not a GUID";
                return null;
            }
            id = guid;
        }
        var path = Text(entry, "path");
        if (id is null && string.IsNullOrWhiteSpace(path))
        {
            problem = "it has neither an id nor a path";
            return null;
        }
        var sound = Text(entry, "sound");
        if (!SoundSynth.IsPreset(sound))
        {
            problem = $"the sound \"{sound}\" is not one the game makes";
            return null;
        }
        var variants = new List<SoundVariant>();
        if (entry["variants"] is JArray list)
        {
            foreach (var item in list)
            {
                if (item is JObject v && Number(v, "at") is { } at && Text(v, "sound") is { } variantSound && SoundSynth.IsPreset(variantSound))
                    variants.Add(new SoundVariant(at, variantSound));
                else Log.Error(LogTag + $"Skipping a variant of \"{path ?? id?.ToString("B")}\": it needs a number \"at\" and a known \"sound\"");
            }
        }
        var volume = Math.Clamp(Number(entry, "volume") ?? 1f, 0f, 1f);
        var pitch = Math.Clamp(Number(entry, "pitch") ?? 1f, 0.25f, 4f);
        return new SoundEventModel(id, string.IsNullOrWhiteSpace(path) ? null : path.Trim(), sound!, volume, pitch, Text(entry, "parameter"), variants);
    }

    private static string? Text(JObject entry, string name) => entry[name] is JValue { Type: JTokenType.String } value ? (string?)value.Value : null;

    private static float? Number(JObject entry, string name)
    {
        if (entry[name] is not JValue { Type: JTokenType.Integer or JTokenType.Float } value) return null;
        try
        {
            var number = (double)value;
            return double.IsFinite(number) && Math.Abs(number) < 1e6 ? (float)number : null;
        }
        catch (Exception exception) when (exception is InvalidCastException or OverflowException or FormatException)
        {
            return null;
        }
    }
}
