using Engine.Assets;
using Engine.Device;
using Engine.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Platform.Services;

/// <summary>One engagement of the script: game parameters, and an image message when it has one.</summary>
public sealed record DeltaDnaScriptedEngagement(
    string name, Dictionary<string, object?> parameters, Dictionary<string, object?>? image, Dictionary<string, object?>? eventParams, int? limit);

/// <summary>
/// What the desktop's engagement service answers: a designer's script of campaigns triggered by recorded
/// events ("events") and of answers at decision points ("decisionPoints"), each with "parameters" and
/// optionally an "image", an "eventParams" override and a "limit" of runs per install. Read from
/// "Engagement/campaigns.json" in the data folder, else from the game's default script; a script that cannot
/// be read is logged and the default is used.
/// </summary>
public sealed class DeltaDnaCampaignScript
{
    public const string FolderName = "Engagement";
    public const string FileName = "campaigns.json";
    public const string DefaultResource = "Engagement/campaigns";

    /// <summary>A script longer than this is refused unread: it is outside input.</summary>
    public const int MaxCharacters = 1 << 20;

    public IReadOnlyDictionary<string, DeltaDnaScriptedEngagement> events { get; }

    public IReadOnlyDictionary<string, DeltaDnaScriptedEngagement> decisionPoints { get; }

    public static readonly DeltaDnaCampaignScript Empty = new([], []);

    private DeltaDnaCampaignScript(Dictionary<string, DeltaDnaScriptedEngagement> events, Dictionary<string, DeltaDnaScriptedEngagement> decisionPoints)
    {
        this.events = events;
        this.decisionPoints = decisionPoints;
    }

    public static string DataFilePath(string dataFolder) => Path.Combine(dataFolder, FolderName, FileName);

    /// <summary>The data folder's script, else the default one; an empty script when neither can be read.</summary>
    public static DeltaDnaCampaignScript Load(string? dataFolder = null)
    {
        var path = DataFilePath(dataFolder ?? ApplicationInfo.PersistentDataPath);
        if (File.Exists(path))
        {
            string? text = null;
            try
            {
                text = new FileInfo(path).Length > MaxCharacters * 4L ? null : File.ReadAllText(path);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[DeltaDnaCampaignScript] Could not read {path}: {exception.Message}");
            }
            if (text is not null && Parse(text, path) is { } script) return script;
            Log.Error($"[DeltaDnaCampaignScript] {path} is not a usable campaign script; the default script is used");
        }
        return Resources.LoadText(DefaultResource) is { } fallback ? Parse(fallback, DefaultResource) ?? Empty : Empty;
    }

    /// <summary>The script of a text, or null with a logged error. Engagements that cannot be read are logged and left out.</summary>
    public static DeltaDnaCampaignScript? Parse(string text, string source)
    {
        if (text.Length > MaxCharacters)
        {
            Log.Error($"[DeltaDnaCampaignScript] {source} is longer than {MaxCharacters} characters");
            return null;
        }
        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = 64 };
            root = JObject.Load(reader);
        }
        catch (Exception exception) when (exception is JsonException or InvalidCastException)
        {
            Log.Error($"[DeltaDnaCampaignScript] {source} is not a JSON object: {exception.Message}");
            return null;
        }
        return new DeltaDnaCampaignScript(Section(root, "events", source), Section(root, "decisionPoints", source));
    }

    private static Dictionary<string, DeltaDnaScriptedEngagement> Section(JObject root, string name, string source)
    {
        var result = new Dictionary<string, DeltaDnaScriptedEngagement>(StringComparer.Ordinal);
        var section = root[name];
        if (section is null) return result;
        if (section is not JObject entries)
        {
            Log.Error($"[DeltaDnaCampaignScript] \"{name}\" of {source} is not an object; it was skipped");
            return result;
        }
        foreach (var entry in entries.Properties())
        {
            if (entry.Value is not JObject body)
            {
                Log.Error($"[DeltaDnaCampaignScript] \"{name}/{entry.Name}\" of {source} is not an object; it was skipped");
                continue;
            }
            var parameters = body["parameters"] as JObject;
            var image = body["image"] as JObject;
            if (parameters is null && image is null)
            {
                Log.Error($"[DeltaDnaCampaignScript] \"{name}/{entry.Name}\" of {source} has neither parameters nor an image; it was skipped");
                continue;
            }
            int? limit = body["limit"] is JValue { Type: JTokenType.Integer } runs && runs.ToObject<long>() is > 0 and <= int.MaxValue and var value ? (int)value : null;
            result[entry.Name] = new DeltaDnaScriptedEngagement(entry.Name,
                parameters is null ? [] : PlainJson.FromObject(parameters),
                image is null ? null : PlainJson.FromObject(image),
                body["eventParams"] is JObject eventParams ? PlainJson.FromObject(eventParams) : null,
                limit);
        }
        return result;
    }
}
