using Engine.Device;
using Engine.Diagnostics;
using Newtonsoft.Json;
using Vantor;
using Vantor.Analytics;

namespace Platform.Services;

/// <summary>
/// The desktop's stand-in for the DeltaDNA SDK. What the service would receive (its start, sessions, events,
/// uploads and engagement requests) is written to the analytics file; engagements are answered from the
/// campaign script, which also triggers campaigns on recorded events. The user id and each campaign's run
/// count are kept in "Engagement/sdk.json" in the data folder, as the SDK keeps its own.
/// </summary>
public sealed class DesktopDeltaDna : IDeltaDnaSdk
{
    public const string ConsumerName = "deltadna";
    public const string StateFileName = "sdk.json";
    public const string ActionGameParameters = "gameParameters";
    public const string ActionImageMessage = "imageMessage";

    private readonly AnalyticsEventFile file;
    private readonly Func<string> folder;
    private Action<Dictionary<string, object?>, DeltaDnaEventTrigger?>? onGameParameters;
    private Action<IDeltaDnaImageMessage, DeltaDnaEventTrigger?>? onImageMessage;
    private DeltaDnaCampaignScript script = DeltaDnaCampaignScript.Empty;
    private SdkState state = new();
    private DeltaDnaClientInfo? clientInformation;
    private int queued;
    private readonly Func<DateTime> clock;
    private DateTime startedAt;
    private DateTime? lastUpload;

    /// <param name="folder">The data folder, read at each start.</param>
    /// <param name="clock">The time for the background uploads; the machine's unless given.</param>
    public DesktopDeltaDna(AnalyticsEventFile file, Func<string>? folder = null, Func<DateTime>? clock = null)
    {
        this.file = file;
        this.folder = folder ?? (() => ApplicationInfo.PersistentDataPath);
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    public DeltaDnaSdkSettings settings { get; } = new();

    public bool hasStarted { get; private set; }

    public bool hasStoredUserId => !string.IsNullOrEmpty(ReadState().userId);

    public string? userId { get; private set; }

    public string? sessionId { get; private set; }

    public string clientVersion => ApplicationInfo.Version;

    /// <summary>The stand-in's version: this assembly's, under the name the real SDK reports itself by.</summary>
    public string sdkVersion { get; } = "DeltaDNA-Desktop-" + (typeof(DesktopDeltaDna).Assembly.GetName().Version?.ToString(3) ?? "0.0.0");

    public string? crossGameUserId => null;

    public string? pushNotificationToken { get; set; }

    public string? androidRegistrationId { get; set; }

    public DeltaDnaClientInfo clientInfo => clientInformation ??= DesktopClientInfo.Read();

    public int sessionTimeoutSeconds { get; set; } = 300;

    private string StatePath => Path.Combine(folder(), DeltaDnaCampaignScript.FolderName, StateFileName);

    public void SetDefaultHandlers(Action<Dictionary<string, object?>, DeltaDnaEventTrigger?> onGameParameters, Action<IDeltaDnaImageMessage, DeltaDnaEventTrigger?> onImageMessage)
    {
        this.onGameParameters = onGameParameters;
        this.onImageMessage = onImageMessage;
    }

    public void StartSdk(DeltaDnaConfiguration configuration, string? userId)
    {
        state = ReadState();
        this.userId = !string.IsNullOrEmpty(userId) ? userId : !string.IsNullOrEmpty(state.userId) ? state.userId : Guid.NewGuid().ToString();
        state.userId = this.userId;
        WriteState();
        script = DeltaDnaCampaignScript.Load(folder());
        hasStarted = true;
        startedAt = clock();
        lastUpload = null;
        file.Append(ConsumerName, "startSdk", new Dictionary<string, object?>
        {
            ["user_id"] = this.userId,
            ["environment"] = configuration.environment.ToString(),
            // Which key the build carries, never the key itself.
            ["has_environment_key"] = (configuration.environment == DeltaDnaEnvironment.live ? configuration.environmentKeyLive : configuration.environmentKeyDev).Length > 0,
            ["campaigns"] = script.events.Count,
            ["decision_points"] = script.decisionPoints.Count,
        });
    }

    public void NewSession(string sessionId)
    {
        this.sessionId = sessionId;
        file.Append(ConsumerName, "newSession", new Dictionary<string, object?> { ["session_id"] = sessionId });
    }

    public IDeltaDnaEventAction RecordEvent(DeltaDnaGameEvent gameEvent)
    {
        if (!hasStarted)
        {
            Log.Warning($"[DesktopDeltaDna] \"{gameEvent.name}\" was recorded before the start; it was dropped");
            return NoCampaign.Instance;
        }
        file.Append(ConsumerName, gameEvent.name, new Dictionary<string, object?>(gameEvent.parameters));
        queued++;
        UploadWhenDue();
        return script.events.TryGetValue(gameEvent.name, out var campaign) ? new CampaignAction(this, campaign) : NoCampaign.Instance;
    }

    public void Upload()
    {
        file.Append(ConsumerName, "upload", new Dictionary<string, object?> { ["events"] = queued });
        queued = 0;
        lastUpload = clock();
    }

    /// <summary>The background upload: the first after the start delay, then one per repeat span, looked at as events arrive.</summary>
    private void UploadWhenDue()
    {
        var now = clock();
        var due = lastUpload is { } last
            ? last.AddSeconds(Math.Max(1, settings.backgroundEventUploadRepeatRateSeconds))
            : startedAt.AddSeconds(Math.Max(0, settings.backgroundEventUploadStartDelaySeconds));
        if (now >= due) Upload();
    }

    public void RequestEngagement(string decisionPoint, IReadOnlyDictionary<string, object?> parameters, Action<DeltaDnaEngagement> onCompleted, Action<Exception> onFailed)
    {
        if (!hasStarted)
        {
            MainThreadDispatch.Enqueue(() => onFailed(new InvalidOperationException("The DeltaDNA SDK has not started")));
            return;
        }
        file.Append(ConsumerName, "engage", new Dictionary<string, object?> { ["decisionPoint"] = decisionPoint, ["parameters"] = new Dictionary<string, object?>(parameters) });
        var answer = Answer(decisionPoint);
        // The service answers over the network: never inside the request.
        MainThreadDispatch.Enqueue(() => onCompleted(answer));
    }

    /// <summary>The script's answer at a decision point; an empty one where the script has none.</summary>
    public DeltaDnaEngagement Answer(string decisionPoint)
    {
        if (!script.decisionPoints.TryGetValue(decisionPoint, out var engagement)) return new DeltaDnaEngagement(decisionPoint, [], null);
        var image = engagement.image is null ? null : DesktopImageMessage.TryCreate(engagement.image, engagement.parameters.Count > 0 ? Copy(engagement.parameters) : null);
        var eventParams = new Dictionary<string, object?>
        {
            ["responseDecisionpointName"] = decisionPoint,
            ["responseEngagementID"] = StableId(decisionPoint),
            ["responseEngagementName"] = engagement.name,
            ["responseEngagementType"] = image is null ? ActionGameParameters : ActionImageMessage,
            ["responseVariantName"] = "default",
            ["responseMessageSequence"] = 1L,
        };
        // The script may replace an entry, or drop it with null, as a real answer can lack one.
        foreach (var (key, value) in engagement.eventParams ?? [])
            if (value is null) eventParams.Remove(key);
            else eventParams[key] = value;
        var json = new Dictionary<string, object?> { ["parameters"] = Copy(engagement.parameters), ["eventParams"] = eventParams };
        if (image is not null) json["image"] = Copy(engagement.image!);
        return new DeltaDnaEngagement(decisionPoint, json, image);
    }

    /// <summary>An amount in the currency's minor units: no decimals for yen and won, three for dinars, two for the rest.</summary>
    public long ConvertCurrency(string currencyCode, decimal amount)
    {
        var digits = currencyCode.ToUpperInvariant() switch
        {
            "JPY" or "KRW" or "CLP" or "ISK" or "VND" => 0,
            "BHD" or "KWD" or "JOD" or "OMR" or "TND" or "IQD" or "LYD" => 3,
            _ => 2,
        };
        return (long)decimal.Round(amount * (decimal)Math.Pow(10, digits), MidpointRounding.AwayFromZero);
    }

    public void RegisterForAndroidPushNotifications() => file.Append(ConsumerName, "registerForPushNotifications", new Dictionary<string, object?>());

    private void RunCampaign(DeltaDnaScriptedEngagement campaign)
    {
        var runs = state.campaignRuns!.GetValueOrDefault(campaign.name);
        if (campaign.limit is { } limit && runs >= limit) return;
        state.campaignRuns![campaign.name] = ++runs;
        WriteState();
        var parameters = Copy(campaign.parameters);
        var image = campaign.image is null ? null : DesktopImageMessage.TryCreate(campaign.image, parameters.Count > 0 ? parameters : null);
        if (campaign.image is not null && image is null) return;
        var id = StableId(campaign.name);
        var trigger = new DeltaDnaEventTrigger(id, 0, id + 1, image is null ? ActionGameParameters : ActionImageMessage, runs, campaign.name, null);
        file.Append(ConsumerName, "campaignTriggered", new Dictionary<string, object?> { ["event"] = campaign.name, ["run"] = runs, ["action_type"] = trigger.actionType });
        if (image is not null) onImageMessage?.Invoke(image, trigger);
        else onGameParameters?.Invoke(parameters, trigger);
    }

    /// <summary>A positive id of a name that stays the same from run to run (string hashes do not).</summary>
    private static long StableId(string name)
    {
        var hash = 2166136261u;
        foreach (var character in name) hash = (hash ^ character) * 16777619u;
        return hash & 0x7fffffff;
    }

    // Each handler gets its own copy: the game may change what it is given.
    private static Dictionary<string, object?> Copy(Dictionary<string, object?> source) =>
        PlainJson.FromObject(Newtonsoft.Json.Linq.JObject.FromObject(source));

    private SdkState ReadState()
    {
        try
        {
            var read = File.Exists(StatePath) ? JsonConvert.DeserializeObject<SdkState>(File.ReadAllText(StatePath)) ?? new SdkState() : new SdkState();
            read.campaignRuns ??= [];
            return read;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"[DesktopDeltaDna] Could not read {StatePath}: {exception.Message}; the SDK starts as on a first run");
            return new SdkState();
        }
    }

    private void WriteState()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(StatePath)!);
            AtomicFile.WriteAllBytes(StatePath, System.Text.Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(state)), flushToDisk: false);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[DesktopDeltaDna] Could not write {StatePath}: {exception.Message}");
        }
    }

    private sealed class SdkState
    {
        public string? userId;
        public Dictionary<string, int>? campaignRuns = [];
    }

    private sealed class CampaignAction(DesktopDeltaDna sdk, DeltaDnaScriptedEngagement campaign) : IDeltaDnaEventAction
    {
        public void Run() => sdk.RunCampaign(campaign);
    }

    private sealed class NoCampaign : IDeltaDnaEventAction
    {
        public static readonly NoCampaign Instance = new();

        public void Run()
        {
        }
    }
}
