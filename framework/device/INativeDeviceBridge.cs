namespace Vantor;

/// <summary>
/// One way of reaching the device for what the engine does not offer portably. Each operation answers
/// whether it handled the request, so <see cref="NativeDevice"/> can ask the next bridge.
/// </summary>
public interface INativeDeviceBridge
{
    bool OpenRateUsModal();

    bool OpenWebView(string url);

    bool Vibrate();

    /// <summary>Yes, no, or null when this bridge cannot tell.</summary>
    bool? CanOpenUri(string uri);

    string? GetNetworkOperatorName();
}
