using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Which addresses scene data may ask the player's browser or mail program to open: absolute https and
/// mailto addresses only, without whitespace or control characters. Anything else (file, javascript,
/// custom schemes, relative paths) is refused, so data can never make the device run or read something.
/// </summary>
public static class ExternalLink
{
    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text) || text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        var allowed = parsed.Scheme == Uri.UriSchemeHttps
            ? !string.IsNullOrEmpty(parsed.Host)
            : parsed.Scheme == Uri.UriSchemeMailto;
        if (!allowed) return false;
        address = parsed;
        return true;
    }

    /// <summary>Hands an allowed address to the registered opener; refusals and a missing opener are logged.</summary>
    public static bool Open(string? text, string caller)
    {
        if (!TryParse(text, out var address))
        {
            Log.Warning($"[{caller}] Refusing to open \"{text}\": only https and mailto addresses are opened");
            return false;
        }
        if (!ServiceProvider.DefaultProvider.TryGetService<IExternalLinkOpener>(out var opener) || opener is null)
        {
            Log.Warning($"[{caller}] No link opener is registered; \"{address.AbsoluteUri}\" was not opened");
            return false;
        }
        return opener.Open(address);
    }
}
