using Engine;
using Engine.Device;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.Sideloading;

namespace Orvia.Frontend;

/// <summary>
/// Follows an event's downloads with a progress bar, offers the mobile-data switch while the device
/// is not on a local network, and reports the outcome to whoever opened it.
/// </summary>
public class EventDownloadingPopup : UIEntityView
{
    public RectTransform? progressFill;
    public float easeRate = 3f;
    public SceneObject? cellularWarningRoot;
    public SettingsToggle? useCellDataToggle;
    public Label? percentLabel;

    public string? airportID;
    public Action<bool>? completionCallback;
    public List<SLAssetHandler>? handlers;

    protected override void OnStart()
    {
        base.OnStart();
        airportID = arguments.GetValue<string?>(OrviaSideloaderSystem.ARG_AIRPORT_ID, null);
        completionCallback = arguments.GetValue<Action<bool>?>(OrviaSideloaderSystem.ARG_COMPLETION_CALLBACK, null);
        cellularWarningRoot?.SetActive(NetworkReachabilityExtensions.Current() != NetworkReachability.ReachableViaLocalAreaNetwork);
        useCellDataToggle?.Initialize(() => GameState.current.useCellularDataForDownloads,
            () => GameState.current.useCellularDataForDownloads = !GameState.current.useCellularDataForDownloads);
        // Every file not yet downloaded, those already in flight included: the batch that opened this popup
        // has usually started its first file, and leaving it out would report success before it arrived.
        if (!string.IsNullOrEmpty(airportID))
            handlers = OrviaSideloaderSystem.instance?.GetEventAssetHandlersNotDownloaded(airportID).ToList() ?? [];
        Follow();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        Follow();
    }

    private void Follow()
    {
        if (handlers is null) return;
        var finished = 0;
        var failed = 0;
        foreach (var handler in handlers)
        {
            if (handler.state is SLAssetState.invalid or SLAssetState.downloaded or SLAssetState.downloadFailed) finished++;
            if (handler.state is SLAssetState.invalid or SLAssetState.downloadFailed) failed++;
        }
        if (handlers.Count > 0 && progressFill?.ParentRect is { } bar)
        {
            var target = bar.Rect.Width * finished / handlers.Count;
            var width = progressFill.SizeDelta.X;
            progressFill.SizeDelta = new System.Numerics.Vector2(width + (target - width) * Math.Clamp(easeRate * Time.DeltaTime, 0f, 1f), progressFill.SizeDelta.Y);
            if (percentLabel is not null) percentLabel.Text = $"{100 * finished / handlers.Count}%";
        }
        if (finished < handlers.Count) return;
        completionCallback?.Invoke(failed == 0);
        Despawn(true);
        completionCallback = null;
        handlers = null;
    }
}
