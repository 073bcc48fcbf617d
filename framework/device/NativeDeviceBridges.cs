using Engine.Device;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Asks a list of device bridges in order; the first that handles a request answers. URLs are opened
/// only after the one safety check, through the platform's URL opener.
/// </summary>
public sealed class NativeDeviceBridges
{
    private readonly IReadOnlyList<INativeDeviceBridge> bridges;

    public NativeDeviceBridges(IReadOnlyList<INativeDeviceBridge> bridges) => this.bridges = bridges;

    public IReadOnlyList<INativeDeviceBridge> Bridges => bridges;

    public bool OpenRateUsModal() => Bridges.Any(b => Guard(() => b.OpenRateUsModal(), false));

    public bool OpenWebView(string url) => Bridges.Any(b => Guard(() => b.OpenWebView(url), false));

    public bool Vibrate() => Bridges.Any(b => Guard(() => b.Vibrate(), false));

    public bool CopyTextToClipboard(string? text)
    {
        Clipboard.Text = text ?? "";
        return true;
    }

    public string? GetNetworkOperatorName()
    {
        foreach (var bridge in Bridges)
            if (Guard(bridge.GetNetworkOperatorName, null) is { Length: > 0 } name) return name;
        return null;
    }

    /// <summary>The first bridge that can tell decides; false when none can.</summary>
    public bool CanOpenUri(string uri)
    {
        foreach (var bridge in Bridges)
            if (Guard(() => bridge.CanOpenUri(uri), null) is { } answer) return answer;
        return false;
    }

    /// <summary>Opens <paramref name="url"/> when a bridge says it can be opened, otherwise <paramref name="fallback"/>.</summary>
    public void OpenCustomSchemeURL(string? url, string? fallback)
    {
        if (!string.IsNullOrEmpty(url) && CanOpenUri(url)) OpenURL(url);
        else OpenURL(fallback);
    }

    /// <summary>Opens the entry under the running platform's name, or the entry under <paramref name="fallbackKey"/>.</summary>
    public void OpenPlatformSpecificURL(IReadOnlyDictionary<HashedString, string> platformURLs, HashedString fallbackKey)
    {
        var fallback = platformURLs.GetValueOrDefault(fallbackKey);
        var preferred = platformURLs.GetValueOrDefault(ApplicationInfo.Platform.ToString());
        OpenCustomSchemeURL(preferred, fallback);
    }

    /// <summary>
    /// Hands a URL to the platform after the one safety check; an empty text opens nothing. False when it
    /// was refused or could not be opened.
    /// </summary>
    public bool OpenURL(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        if (!SafeUrl.TryParse(url, out var checkedUrl))
        {
            Log.Warning($"[NativeDevice] Refused to open \"{url}\": only https and mailto links are opened");
            return false;
        }
        if (!ServiceProvider.DefaultProvider.TryGetService<IUrlOpener>(out var opener) || opener is null)
        {
            Log.Warning($"[NativeDevice] No URL opener on this platform; \"{checkedUrl}\" was not opened");
            return false;
        }
        return opener.Open(checkedUrl);
    }

    /// <summary>Bridge failures never reach the caller: a bridge that throws counts as not handling the request.</summary>
    private static T Guard<T>(Func<T> call, T failed)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            Log.Warning($"[NativeDevice] A device bridge failed: {e.Message}");
            return failed;
        }
    }
}
