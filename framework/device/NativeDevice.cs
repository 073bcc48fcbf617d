namespace Vantor;

/// <summary>
/// The one entry point for asking the device for things the engine does not offer portably: the rate-us
/// dialog, a web view, vibration, the clipboard, the network operator and whether a URL can be opened.
/// Each request goes to the importable native bridges in order and the first that handles it answers.
/// </summary>
public static class NativeDevice
{
    public const string FallbackKey = "fallback";

    private static NativeDeviceBridges? imported;

    /// <summary>Every importable bridge, made on first use and kept for the process.</summary>
    public static NativeDeviceBridges Imported =>
        imported ??= new NativeDeviceBridges(ReflectionTools.typeImporter.ImportObjects<INativeDeviceBridge>().ToList());

    public static IReadOnlyList<INativeDeviceBridge> Bridges => Imported.Bridges;

    public static bool OpenRateUsModal() => Imported.OpenRateUsModal();

    public static bool OpenWebView(string url) => Imported.OpenWebView(url);

    public static bool Vibrate() => Imported.Vibrate();

    public static bool CopyTextToClipboard(string? text) => Imported.CopyTextToClipboard(text);

    public static string? GetNetworkOperatorName() => Imported.GetNetworkOperatorName();

    public static bool CanOpenUri(string uri) => Imported.CanOpenUri(uri);

    public static void OpenCustomSchemeURL(string? url, string? fallback) => Imported.OpenCustomSchemeURL(url, fallback);

    public static void OpenPlatformSpecificURL(IReadOnlyDictionary<HashedString, string> platformURLs, HashedString fallbackKey) =>
        Imported.OpenPlatformSpecificURL(platformURLs, fallbackKey);

    public static bool OpenURL(string? url) => Imported.OpenURL(url);

    /// <summary>An in-app web view where a bridge offers one, else the system's URL handler; both only for a safe URL.</summary>
    public static bool OpenWebViewOrURL(string? url)
    {
        // The web view is given only what the browser would be given.
        if (SafeUrl.TryParse(url, out _) && OpenWebView(url!)) return true;
        return OpenURL(url);
    }
}
