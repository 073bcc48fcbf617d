using Engine.Scenes;

namespace Platform.Services;

/// <summary>Delivers the local backend's answers once per frame, on the main thread, after the frame's updates have made their requests.</summary>
public sealed class LocalBackendPump : Component
{
    public LocalPlayFabClient? client;

    protected override void OnLateUpdate() => client?.DeliverAnswers();
}
