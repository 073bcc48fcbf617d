using Engine.Scenes;

namespace Platform.Services;

/// <summary>Delivers the local backend's answers once per frame, on the main thread, after the frame's updates have made their requests.</summary>
public sealed class LocalBackendPump : Component
{
    public LocalPlayFabClient? client;

    /// <summary>Closes the client's store when the pump goes, as at the end of the app.</summary>
    public bool disposeClientOnDestroy;

    protected override void OnLateUpdate() => client?.DeliverAnswers();

    protected override void OnDestroy()
    {
        if (disposeClientOnDestroy) client?.Dispose();
    }
}
