/*
 * Turns a JSON manifest into event descriptions plus the buses and VCAs they play through. Read is
 * the way in, as the constructor is private: it parses the bytes, collects the buses and VCAs,
 * then passes each events entry through ReadEvent and Add. Buses must come first, because
 * ReadEvent checks an event's bus against the list already read. A bad root loses the whole bank,
 * while a bad entry costs only itself. SoundEngine.LoadBank merges the result into its own tables.
 */
using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// A sound bank as the engine reads it: a small JSON manifest
/// <c>{"buses": ["bus:/MX", …], "vcas": {"vca:/Music": ["bus:/MX"]}, "events": [{"id": "{guid}", "path": "event:/…",
/// "sound": name, "bus": "bus:/SFX", "loop": false, "volume": 1, "pitch": 1, "fadeOut": 0.25, "parameter": name,
/// "variants": [{"at": 0, "sound": name}]}]}</c>. Sounds are named, not stored: the engine makes each one
/// (<see cref="SoundLibrary"/>). Banks are outside data: an entry without an id and a path, with an unknown
/// sound or an unknown bus is logged and skipped; a bank that does not parse is refused with a log.
/// </summary>
public sealed class SoundBank
{
    private const string LogTag = "[SoundBank] ";
    public const string DefaultBus = "bus:/SFX";
    /// <summary>
    /// Both the root of the bus tree and the prefix that every listed bus must have; SoundEngine's
    /// walk up a bus's parents ends here.
    /// </summary>
    public const string MasterBus = "bus:/";

    private readonly List<SoundEventDescription> events = [];
    private readonly List<string> buses = [];
    private readonly Dictionary<string, string[]> vcas = new(StringComparer.Ordinal);

    private SoundBank(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<SoundEventDescription> Events => events;

    public IReadOnlyList<string> Buses => buses;

    /// <summary>Each VCA's path and the buses it scales.</summary>
    public IReadOnlyDictionary<string, string[]> Vcas => vcas;

    /// <summary>Reads a bank; null (logged) when the bytes are not a bank at all.</summary>
    public static SoundBank? Read(string name, byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
        {
            Log.Error(LogTag + $"The bank \"{name}\" is empty");
            return null;
        }
        JsonDocument document;
        try
        {
            // Hand-edited manifests may hold comments and trailing commas. Nesting deeper than 32
            // raises JsonException, so it ends in the same null as broken syntax.
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 32, AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException exception)
        {
            Log.Error(LogTag + $"The bank \"{name}\" does not parse ({exception.Message})");
            return null;
        }
        // Elements are only readable until the document is disposed, so everything the bank keeps
        // is copied out as strings and numbers inside this block.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error(LogTag + $"The bank \"{name}\" is not an object");
                return null;
            }
            var bank = new SoundBank(name);
            bank.ReadBuses(document.RootElement);
            if (document.RootElement.TryGetProperty("events", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                // Counts refused entries too, so the logged number is the entry's zero-based place
                // in the array.
                var i = 0;
                foreach (var entry in list.EnumerateArray())
                {
                    if (bank.ReadEvent(entry, out var problem) is { } model) bank.Add(model, i);
                    else Log.Error(LogTag + $"\"{name}\": skipping event {i}: {problem}");
                    i++;
                }
            }
            return bank;
        }
    }

    private void ReadBuses(JsonElement root)
    {
        // With no usable "buses" array the list stays empty, and then only events that name
        // "bus:/" outright are accepted: the default bus has to be listed like any other.
        if (root.TryGetProperty("buses", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var item in list.EnumerateArray())
                if (item.ValueKind == JsonValueKind.String && item.GetString() is { } bus && bus.StartsWith(MasterBus, StringComparison.Ordinal) && !buses.Contains(bus))
                    buses.Add(bus);
        if (root.TryGetProperty("vcas", out var map) && map.ValueKind == JsonValueKind.Object)
        {
            foreach (var vca in map.EnumerateObject())
            {
                if (!vca.Name.StartsWith("vca:/", StringComparison.Ordinal) || vca.Value.ValueKind != JsonValueKind.Array) continue;
                // Held paths are kept as written, without a check against the bus list. If a VCA
                // name occurs twice, the later array replaces the earlier one.
                vcas[vca.Name] = [.. vca.Value.EnumerateArray().Where(b => b.ValueKind == JsonValueKind.String).Select(b => b.GetString()!)];
            }
        }
    }

    private void Add(SoundEventDescription model, int index)
    {
        // The first entry wins, and a match on either id or path is enough. Paths ignore case here
        // because SoundEngine's path lookup does too.
        if (events.Any(e => e.Id == model.Id || string.Equals(e.Path, model.Path, StringComparison.OrdinalIgnoreCase)))
        {
            Log.Error(LogTag + $"\"{Name}\": skipping event {index}: \"{model.Path}\" is listed twice");
            return;
        }
        events.Add(model);
    }

    private SoundEventDescription? ReadEvent(JsonElement entry, out string problem)
    {
        problem = "";
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problem = "not an object";
            return null;
        }
        var idText = Text(entry, "id");
        // Trimmed because SoundEngine.TryGetEventByPath trims the path it is asked for.
        var path = Text(entry, "path")?.Trim();
        if (idText is null || !TryParseBraced(idText, out var id) || id.IsNull)
        {
            problem = $"the id \"{idText}\" is not a GUID in braces";
            return null;
        }
        if (string.IsNullOrEmpty(path) || !path.StartsWith("event:/", StringComparison.Ordinal))
        {
            problem = $"the path \"{path}\" is not an event path";
            return null;
        }
        var sound = Text(entry, "sound");
        if (!SoundLibrary.IsKnown(sound))
        {
            problem = $"the sound \"{sound}\" is not one the game makes";
            return null;
        }
        // A missing or non-text bus takes the default, which must still pass the check below.
        var bus = Text(entry, "bus") ?? DefaultBus;
        if (bus != MasterBus && !buses.Contains(bus))
        {
            problem = $"the bus \"{bus}\" is not one of the bank's buses";
            return null;
        }
        // A bad variant is dropped alone; the event survives with its main sound.
        var variants = new List<SoundVariant>();
        if (entry.TryGetProperty("variants", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.Object && Number(item, "at") is { } at && Text(item, "sound") is { } variantSound && SoundLibrary.IsKnown(variantSound))
                    variants.Add(new SoundVariant(at, variantSound));
                else Log.Error(LogTag + $"\"{Name}\": skipping a variant of \"{path}\": it needs a number \"at\" and a known \"sound\"");
            }
        }
        // Only a JSON true loops; the text "true" or the number 1 does not.
        var loop = entry.TryGetProperty("loop", out var loopValue) && loopValue.ValueKind == JsonValueKind.True;
        var volume = Math.Clamp(Number(entry, "volume") ?? 1f, 0f, 1f);
        // The lower bound keeps the pitch above zero, as SoundEngine.Start divides the clip's
        // duration by it. A pitch of 0 becomes 0.25 and 9 becomes 4, but 2000000 is refused by
        // Number and so gives the default 1.
        var pitch = Math.Clamp(Number(entry, "pitch") ?? 1f, 0.25f, 4f);
        // Zero is allowed and makes SoundEngine.Stop end the event at once, even when a fade is
        // permitted.
        var fadeOut = Math.Clamp(Number(entry, "fadeOut") ?? 0.25f, 0f, 10f);
        return new SoundEventDescription(id, path, sound!, bus, loop, volume, pitch, fadeOut, Text(entry, "parameter"), variants, Name);
    }

    /// <summary>A GUID between braces; false (no log) for anything else.</summary>
    public static bool TryParseBraced(string? text, out SoundGuid id)
    {
        id = SoundGuid.Null;
        // The length test comes before the indexing, which would throw on empty text.
        if (text is null || text.Length < 3 || text[0] != '{' || text[^1] != '}') return false;
        // Format "D" takes only the hyphenated form, so 32 digits without hyphens fail.
        if (!Guid.TryParseExact(text.AsSpan(1, text.Length - 2), "D", out var guid)) return false;
        id = SoundGuid.FromGuid(guid);
        return true;
    }

    /// <summary>
    /// A value of the wrong type reads as absent, so callers handle both cases with one null.
    /// </summary>
    private static string? Text(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static float? Number(JsonElement entry, string name)
    {
        if (!entry.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number)) return null;
        // Huge literals such as 1e999 can read as infinity, hence the finite test. The limit is
        // exclusive: 1000000 itself gives null.
        return double.IsFinite(number) && Math.Abs(number) < 1e6 ? (float)number : null;
    }
}
