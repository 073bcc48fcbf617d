using System.Globalization;
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Vantor.Analytics;

namespace Vantor;

// Engagements turned into game actions: decision-point answers, game parameters, letters and messages.
public partial class DeltaDnaApi
{
    public const string ENGAGEMENT_PARAMETERS = "parameters";
    public const string ENGAGEMENT_EVENT_PARAMS = "eventParams";
    public const string SenderTag = "DeltaDnaApi";

    /// <summary>The response entries of an answer's "eventParams" and the report properties they become.</summary>
    public static readonly IReadOnlyList<(string source, string property)> EngagementResponseEntries =
    [
        ("responseDecisionpointName", "customResponseDecisionpointName"),
        ("responseEngagementID", "customResponseEngagementID"),
        ("responseEngagementName", "customResponseEngagementName"),
        ("responseEngagementType", "customResponseEngagementType"),
        ("responseVariantName", "customResponseVariantName"),
        ("responseMessageSequence", "customResponseMessageSequence"),
    ];

    public virtual void OnReceivedEngagement(DeltaDnaEngagement? engagement)
    {
        if (engagement is null)
        {
            Log.Warning("[DeltaDnaApi] Received an unknown or empty engagement");
            return;
        }
        bool handled;
        if (engagement.image is { } image)
        {
            handled = OnReceivedImageEngagement(image, null);
        }
        else if (engagement.json?.GetValueOrDefault(ENGAGEMENT_PARAMETERS) is Dictionary<string, object?> { Count: > 0 } parameters)
        {
            handled = OnReceivedGameParameters(parameters, null, true);
        }
        else
        {
            Log.Warning("[DeltaDnaApi] Received an unknown or empty engagement");
            return;
        }
        if (handled && sendCustomEngagementEvent) ReportEngagement(engagement);
    }

    /// <summary>
    /// Reports a handled answer with the response entries its "eventParams" holds. An answer that lacks some is
    /// still reported, with those it has, and the missing ones are named in a warning: the service's report of
    /// what the player was shown is worth more than a complete record.
    /// </summary>
    private void ReportEngagement(DeltaDnaEngagement engagement)
    {
        if (engagement.json?.GetValueOrDefault(ENGAGEMENT_EVENT_PARAMS) is not Dictionary<string, object?> eventParams)
        {
            Log.Error("[DeltaDnaApi] Could not get eventParams from engagement");
            return;
        }
        var report = new Dictionary<string, object?>();
        var missing = new List<string>();
        foreach (var (source, property) in EngagementResponseEntries)
        {
            if (eventParams.TryGetValue(source, out var value)) report[property] = value;
            else missing.Add(source);
        }
        if (missing.Count > 0)
            Log.Warning($"[DeltaDnaApi] The eventParams of the engagement at \"{engagement.decisionPoint}\" lack {string.Join(", ", missing)}; it is reported without them");
        analyticsConsumer?.LogCustomEvent(customEngagementEvent, AnalyticsService.CreateNewDictionaryWithCommonProperties(report));
        Log.Info("[DeltaDnaApi] Sending `" + customEngagementEvent + "` event");
    }

    public virtual void OnFailedToReceiveEngagement(Exception exception)
    {
        Log.Error("[DeltaDnaApi] Encountered exception while requesting decision point engagement");
        Log.Exception(exception);
    }

    public virtual bool OnReceivedGameParameters(Dictionary<string, object?> parameters, DeltaDnaEventTrigger? eventTrigger, bool allowCustomTriggeredActionEvent) =>
        HandleGameParameters(parameters, eventTrigger, allowCustomTriggeredActionEvent, askCallbacks: true);

    /// <summary>
    /// The game parameters' actions. <paramref name="askCallbacks"/> false is for an image's parameters that the
    /// callbacks have just accepted: asked twice, the offer listener would give the cascade's offer twice.
    /// </summary>
    private bool HandleGameParameters(Dictionary<string, object?> parameters, DeltaDnaEventTrigger? eventTrigger, bool allowCustomTriggeredActionEvent, bool askCallbacks)
    {
        var requiresAttention = gameParameterRequiresAttentionDefault;
        if (!string.IsNullOrEmpty(gameParameterRequiresAttentionKey) && parameters.TryGetValue(gameParameterRequiresAttentionKey, out var attention)
            && !TryReadBoolean(attention, out requiresAttention))
        {
            Log.Error($"[DeltaDnaApi] \"{gameParameterRequiresAttentionKey}\" is not a boolean; the default is kept");
            requiresAttention = gameParameterRequiresAttentionDefault;
        }
        if (!CanShowEngagement(requiresAttention))
        {
            Log.Error("[DeltaDnaApi] Received game parameters engagement, but can no longer show it");
            return false;
        }
        Log.Info("[DeltaDnaApi] Received game parameters engagement");
        if (askCallbacks && !RunFunctionWithBoolResults(onParameterEngagement, [parameters])) return false;
        if (sendCustomTriggeredActionEvent && allowCustomTriggeredActionEvent) SendCustomEventTriggerActionEvent(eventTrigger);
        CreateMailLetterFromGameParameter(parameters);
        SendMessagesFromGameParameters(parameters);
        return true;
    }

    /// <summary>A boolean, or its text in the invariant culture ("true", "False").</summary>
    private static bool TryReadBoolean(object? value, out bool result)
    {
        switch (value)
        {
            case bool flag:
                result = flag;
                return true;
            case string text:
                return bool.TryParse(text, out result);
            default:
                result = false;
                return false;
        }
    }

    public virtual void CreateMailLetterFromGameParameter(Dictionary<string, object?> parameters)
    {
        if (!autoCreateMailFromEngagements || string.IsNullOrEmpty(mailGameParameter)) return;
        if (parameters.TryGetValue(mailGameParameter, out var value) && value is not null) CreateMailLetterFromJson(TextOf(value));
    }

    /// <summary>Reads a multilingual letter with the framework's serializer and adds it as a persistent letter; errors are logged.</summary>
    public virtual void CreateMailLetterFromJson(string json)
    {
        if (!MailSystem.exists)
        {
            Log.Error("[DeltaDnaApi] Received an Vantor letter as a game parameter, but MailSystem is not initialized");
            return;
        }
        try
        {
            var letter = JsonSerializer.DeserializeObject<MultiLingualMailLetter?>(json);
            if (letter is null || letter.localizedTitleStrings.Count == 0 && letter.localizedBodyStrings.Count == 0)
            {
                Log.Error("[DeltaDnaApi] The letter of an engagement has no title or body; it was not added");
                return;
            }
            if (!MailSystem.instance!.AddPersistentLetter(letter)) Log.Error("[DeltaDnaApi] The letter of an engagement was refused by the mail system");
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[DeltaDnaApi] Could not read the letter of an engagement");
        }
    }

    public virtual void SendMessagesFromGameParameters(Dictionary<string, object?> parameters)
    {
        if (string.IsNullOrEmpty(messagesParameter)) return;
        if (parameters.TryGetValue(messagesParameter, out var value) && value is not null) SendMessagesFromJson(TextOf(value));
    }

    /// <summary>
    /// Dispatches each name of a JSON list in order. The names come from outside the game, so each goes through
    /// the remote-message allow-list; one off it is dropped with a warning that names it.
    /// </summary>
    public virtual void SendMessagesFromJson(string json)
    {
        JArray names;
        try
        {
            names = JArray.Parse(json);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[DeltaDnaApi] Could not read the message list of an engagement");
            return;
        }
        foreach (var entry in names)
        {
            if (entry.Type != JTokenType.String)
            {
                Log.Error($"[DeltaDnaApi] The message list of an engagement holds {entry.Type}, not a message name; it was skipped");
                continue;
            }
            var name = (string)entry!;
            Log.Info("[DeltaDnaApi] Received message from engagement: " + name);
            try
            {
                RemoteMessages.TryDispatch(name, SenderTag);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"[DeltaDnaApi] The message \"{name}\" of an engagement failed");
            }
        }
    }

    /// <summary>A parameter's text: a text as it is, a dictionary or list as its JSON.</summary>
    private static string TextOf(object value) => value switch
    {
        string text => text,
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => JsonSerializer.SerializeObject(value),
    };

    /// <summary>Reports the campaign behind a handled event-triggered action; the report's own campaigns are not run.</summary>
    public virtual void SendCustomEventTriggerActionEvent(DeltaDnaEventTrigger? eventTrigger)
    {
        if (eventTrigger is null || sdk is null) return;
        var gameEvent = new DeltaDnaGameEvent(customActionKey)
            .AddParam(customCampaignIdKey, eventTrigger.campaignId)
            .AddParam(customCampaignPriorityKey, eventTrigger.priority)
            .AddParam(customVariantIdKey, eventTrigger.variantId)
            .AddParam(customActionTypeKey, eventTrigger.actionType)
            .AddParam(customSessionCountKey, eventTrigger.count);
        if (eventTrigger.campaignName is not null) gameEvent.AddParam(customCampaignNameKey, eventTrigger.campaignName);
        if (eventTrigger.variantName is not null) gameEvent.AddParam(customVariantNameKey, eventTrigger.variantName);
        foreach (var (name, value) in AnalyticsService.GetAllCommonEventProperties()) gameEvent.AddParam(name, value);
        sdk.RecordEvent(gameEvent);
        Log.Info("[DeltaDnaApi] Sending custom event triggered action event");
    }
}
