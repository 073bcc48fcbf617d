using Engine.Diagnostics;
using Engine.Scenes;

namespace Platform.Services;

/// <summary>
/// Delivers the hosted backend's answers once per frame, on the main thread, after the frame's updates have made their
/// requests: the in-process backend's, or those of its client over HTTP.
/// </summary>
public sealed class LocalBackendPump : Component
{
    public IBackendAnswers? client;

    /// <summary>Closes the client's store when the pump goes, as at the end of the app.</summary>
    public bool disposeClientOnDestroy;

    /// <summary>
    /// Rounds of answers given at the end to what is still waiting: enough for a request and the one its
    /// answer makes (the exit save's check, then its upload), and for a timed-out request, yet bounded
    /// so that a chain of requests cannot hold the app open.
    /// </summary>
    public int roundsAtClose = 16;

    protected override void OnLateUpdate() => client?.DeliverAnswers();

    protected override void OnDestroy()
    {
        if (client is null) return;
        // The pump is added after the systems, so their closing requests (the exit save) are queued by now.
        if (!client.DeliverRemainingAnswers(roundsAtClose))
            Log.Warning($"[LocalBackendPump] {client.pendingAnswerCount} backend requests were still waiting when the app closed");
        if (disposeClientOnDestroy) (client as IDisposable)?.Dispose();
    }
}
