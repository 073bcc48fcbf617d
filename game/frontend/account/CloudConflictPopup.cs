using Orvia.Backend;
using Vantor;
using Vantor.Cloud;

namespace Orvia.Frontend;

/// <summary>
/// Shows the game on this device beside the game in the cloud and lets the player keep one, or
/// cancel the link. The resolver reads <see cref="resolution"/> once the popup is gone; closing it
/// any other way keeps the local game.
/// </summary>
public class CloudConflictPopup : UIEntityView
{
    public const string PARAM_LOCAL_DETAILS = "PARAM_LOCAL_DETAILS";
    public const string PARAM_CLOUD_DETAILS = "PARAM_CLOUD_DETAILS";

    public GameStateView? localView;
    public GameStateView? cloudView;

    public CloudConflictResolution resolution { get; private set; } = CloudConflictResolution.useLocal;

    protected override void OnStart()
    {
        base.OnStart();
        if (arguments.GetValue<GameStateLite?>(PARAM_LOCAL_DETAILS, null) is { } local) localView?.Initialize(local);
        if (arguments.GetValue<GameStateLite?>(PARAM_CLOUD_DETAILS, null) is { } cloud) cloudView?.Initialize(cloud);
    }

    public void UseLocalSave() => Answer(CloudConflictResolution.useLocal);

    public void UseCloudSave() => Answer(CloudConflictResolution.useRemote);

    public void Abort() => Answer(CloudConflictResolution.abort);

    private void Answer(CloudConflictResolution chosen)
    {
        resolution = chosen;
        Despawn(true);
    }
}
