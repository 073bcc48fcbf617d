using Vantor;

namespace Platform.Services;

/// <summary>
/// The desktop's device bridge: no rate-us dialog, web view, vibration or mobile operator, so callers fall
/// back to their own popup or the browser. A link can be opened when it passes the URL check, since the
/// browser takes https and the mail client mailto.
/// </summary>
[ImportableType(ImportableTypeMethod.instantiate)]
public sealed class DesktopDeviceBridge : INativeDeviceBridge
{
    public bool OpenRateUsModal() => false;

    public bool OpenWebView(string url) => false;

    public bool Vibrate() => false;

    public bool? CanOpenUri(string uri) => SafeUrl.TryParse(uri, out _);

    public string? GetNetworkOperatorName() => null;
}
