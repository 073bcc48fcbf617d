using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Vantor.Analytics;

namespace Vantor;

// Image messages: accepted, their parameters handled, then fetched and shown over the game.
public partial class DeltaDnaApi
{
    public const string ImageMessageCanvasName = "DeltaDNA Image Message";
    public const int ImageMessageSortOrder = 10;
    public const string ImageDistractionSuffix = "_DeltaImageMessage";

    public virtual bool OnReceivedImageEngagement(IDeltaDnaImageMessage imageMessage, DeltaDnaEventTrigger? eventTrigger)
    {
        if (!CanShowEngagement(imageRequiresAttention))
        {
            Log.Error("[DeltaDnaApi] Received image engagement, but can no longer show it");
            return false;
        }
        Log.Info("[DeltaDnaApi] Received image engagement");
        if (!RunFunctionWithBoolResults(onImageEnagement, [imageMessage])) return false;
        var parameters = imageMessage.parameters;
        // An image whose parameters a callback refuses (an offer cascade with nothing to give) is taken as
        // handled, but neither shown nor reported.
        if (isImageAlsoParameterEngagement && !RunFunctionWithBoolResults(onParameterEngagement, [parameters ?? []])) return true;
        if (sendCustomTriggeredActionEvent) SendCustomEventTriggerActionEvent(eventTrigger);
        if (parameters is not null) HandleGameParameters(parameters, eventTrigger, false, askCallbacks: !isImageAlsoParameterEngagement);
        if (autoShowImageEngagements) StartRoutine(DownloadAndShowImageMessage(imageMessage));
        return true;
    }

    /// <summary>Counts the image as a distraction while it shows, fetches it, waits until it is ready and shows it above the game.</summary>
    public IEnumerator DownloadAndShowImageMessage(IDeltaDnaImageMessage imageMessage)
    {
        if (isImageEngagementDistraction && PrimaryMonitor() is { } monitor)
        {
            HashedString distraction = Identity.NewGuid().ToString() + ImageDistractionSuffix;
            void Remove() => monitor.distractions.Remove(distraction);
            try
            {
                monitor.distractions.Add(distraction);
                imageMessage.FetchResources();
                imageMessage.onAction += value =>
                {
                    Remove();
                    if (!string.IsNullOrEmpty(value)) RemoteMessages.TryDispatch(value, SenderTag);
                };
                imageMessage.onDismiss += Remove;
                imageMessage.onStore += value =>
                {
                    Remove();
                    OpenStoreLink(value);
                };
            }
            catch (Exception exception)
            {
                Remove();
                Log.Exception(exception, "[DeltaDnaApi] Could not prepare the image message");
                yield break;
            }
        }
        while (!imageMessage.isReady) yield return null;
        imageMessage.Show();
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>())
            if (canvas.SceneObject.Name == ImageMessageCanvasName) canvas.SortOrder = ImageMessageSortOrder;
    }

    /// <summary>
    /// A store button's value: a JSON map from platform to link, opened for this platform or under "fallback",
    /// or else a plain link. Every link is opened through the device's URL check, so only https and mailto open.
    /// </summary>
    public static void OpenStoreLink(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return;
        Dictionary<string, string>? links = null;
        if (value.TrimStart().StartsWith('{'))
        {
            try
            {
                links = JsonSerializer.DeserializeObject<Dictionary<string, string>?>(value);
            }
            catch (Newtonsoft.Json.JsonException)
            {
                links = null;
            }
        }
        if (links is null)
        {
            NativeDevice.OpenURL(value);
            return;
        }
        var byPlatform = new Dictionary<HashedString, string>();
        foreach (var (platform, url) in links) byPlatform[platform] = url;
        NativeDevice.OpenPlatformSpecificURL(byPlatform, NativeDevice.FallbackKey);
    }
}
