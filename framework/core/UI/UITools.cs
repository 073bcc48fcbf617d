using System.Numerics;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Vantor;

/// <summary>Sprites for addresses that name either an asset of the application ("asset://…") or a web picture.</summary>
public static class UITools
{
    public const string AssetScheme = "asset://";

    private static readonly Lazy<SpriteDownloader> webDownloader = new(() =>
        new SpriteDownloader(new HttpClient { Timeout = Timeout.InfiniteTimeSpan }));

    /// <summary>The downloader of web addresses every caller shares (one HTTP client for the process).</summary>
    public static SpriteDownloader WebDownloader => webDownloader.Value;

    /// <summary>
    /// Hands the sprite of the address, or null, to the callback. Asset addresses load through the asset
    /// loader once their id passes the asset id check; web addresses download on the asset loader's
    /// component under the downloader's limits.
    /// </summary>
    public static void DownloadSprite(string? url, Action<Sprite?>? callback) => DownloadSprite(url, callback, WebDownloader);

    public static void DownloadSprite(string? url, Action<Sprite?>? callback, SpriteDownloader downloader)
    {
        if (url is not null && url.StartsWith(AssetScheme, StringComparison.OrdinalIgnoreCase))
        {
            var id = url[AssetScheme.Length..];
            if (!ResourcePath.TryNormalize(id, out var path, out var reason))
            {
                Log.Error($"[UITools] Refusing asset address \"{url}\": {reason}");
                callback?.Invoke(null);
                return;
            }
            if (LiveLoader() is not { } loader)
            {
                callback?.Invoke(null);
                return;
            }
            loader.LoadAssetAsync(path, callback);
            return;
        }
        if (LiveLoader() is not { } host)
        {
            callback?.Invoke(null);
            return;
        }
        downloader.Download(host, url, callback);
    }

    /// <summary>A sprite over the whole texture, pivot at its centre, 100 pixels per unit.</summary>
    public static Sprite CreateSpriteFromTexture(Texture texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f);

    private static AssetLoader? LiveLoader()
    {
        if (AssetLoader.exists) return AssetLoader.instance;
        Log.Error("[UITools] There is no asset loader to load or download a sprite with");
        return null;
    }
}
