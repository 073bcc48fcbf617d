using System.Buffers.Binary;
using System.Collections;
using Engine.Assets;
using Engine.Assets.Png;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// Fetches a picture from a web address for the UI. The address comes from outside data, so only
/// https is fetched, the answer's size and the picture's sides are bounded (the sides are read from
/// the PNG header before anything is decoded) and the request times out.
/// </summary>
public sealed class SpriteDownloader
{
    private static readonly byte[] pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly HttpClient http;

    public SpriteDownloader(HttpClient http, SpriteDownloadSettings? settings = null)
    {
        this.http = http;
        Settings = settings ?? SpriteDownloadSettings.Default;
    }

    public SpriteDownloadSettings Settings { get; }

    /// <summary>Whether the text is an absolute https address, the only kind fetched.</summary>
    public static bool TryParseAddress(string? url, out Uri uri) => SafeUrl.TryParseHttps(url, out uri);

    /// <summary>
    /// A step routine for <paramref name="host"/> that fetches the address and hands the sprite, or null
    /// after a logged error, to the callback once. Refused addresses answer at once.
    /// </summary>
    public void Download(Component host, string? url, Action<Sprite?>? callback)
    {
        if (!TryParseAddress(url, out var uri))
        {
            Log.Error($"[UITools] Refusing to download \"{url}\": only https addresses are fetched");
            callback?.Invoke(null);
            return;
        }
        host.StartRoutine(WaitForDownload(uri, callback));
    }

    private IEnumerator WaitForDownload(Uri uri, Action<Sprite?>? callback)
    {
        var task = FetchAsync(uri);
        while (!task.IsCompleted) yield return null;
        var (texture, error) = task.Result;
        if (error is not null) Log.Error($"[UITools] Could not download \"{uri}\": {error}");
        callback?.Invoke(texture is null ? null : UITools.CreateSpriteFromTexture(texture));
    }

    /// <summary>The picture at the address, or the reason there is none; never throws.</summary>
    public async Task<(Texture? Texture, string? Error)> FetchAsync(Uri uri)
    {
        using var timeout = new CancellationTokenSource(Settings.timeout);
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            // A redirect may have led elsewhere; the final address obeys the same rule.
            if (response.RequestMessage?.RequestUri is { } final && final.Scheme != Uri.UriSchemeHttps)
                return (null, "the answer came from an address that is not https");
            if (response.Content.Headers.ContentLength > Settings.maxResponseBytes)
                return (null, $"the answer is larger than {Settings.maxResponseBytes} bytes");

            await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            var bytes = await ReadBoundedAsync(stream, Settings.maxResponseBytes, timeout.Token).ConfigureAwait(false);
            if (bytes is null) return (null, $"the answer is larger than {Settings.maxResponseBytes} bytes");
            return Decode(bytes);
        }
        catch (OperationCanceledException)
        {
            return (null, $"no answer within {Settings.timeout.TotalSeconds:0.#} seconds");
        }
        catch (HttpRequestException exception)
        {
            return (null, exception.Message);
        }
    }

    private (Texture?, string?) Decode(byte[] bytes)
    {
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(pngSignature) || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            return (null, "the answer is not a PNG picture");
        var width = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16, 4));
        var height = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20, 4));
        if (width > Settings.maxTextureSide || height > Settings.maxTextureSide)
            return (null, $"the picture is {width}×{height}, larger than {Settings.maxTextureSide} pixels a side");
        return PngDecoder.TryDecode(bytes, out var texture, out var error) ? (texture, null) : (null, error);
    }

    /// <summary>The whole stream, or null when it holds more than the limit.</summary>
    private static async Task<byte[]?> ReadBoundedAsync(Stream stream, long limit, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
