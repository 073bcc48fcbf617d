using Engine.Assets;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>A letter that fetches the images named in its <see cref="BasicMailLetter.textureURLs"/>, cached per letter.</summary>
public class MailLetter : BasicMailLetter
{
    /// <summary>
    /// Letter images come from outside data and are small (a header and a footer), so a downloaded one
    /// is held to a lower cap than other web pictures.
    /// </summary>
    public static readonly SpriteDownloadSettings imageDownloadSettings = new()
    {
        maxResponseBytes = 1024 * 1024,
        maxTextureSide = 1024,
    };

    private static readonly Lazy<SpriteDownloader> imageDownloader = new(() =>
        new SpriteDownloader(new HttpClient { Timeout = Timeout.InfiniteTimeSpan }, imageDownloadSettings));

    public MailLetter()
    {
    }

    public MailLetter(BasicMailLetter source) : base(source)
    {
    }

    /// <summary>Loaded images by sprite id; a cache, never stored.</summary>
    public readonly Dictionary<HashedString, Sprite?> sprites = [];

    /// <summary>
    /// Hands the image of the id to the callback: at once from the cache, else after loading it from
    /// its "asset://" or https address; no image for an id without one, or for any other address.
    /// </summary>
    public virtual void RequestSprite(HashedString spriteID, Action<Sprite?>? callback)
    {
        if (sprites.TryGetValue(spriteID, out var cached) && cached is not null)
        {
            callback?.Invoke(cached);
            return;
        }
        if (textureURLs is null || !textureURLs.TryGetValue(spriteID, out var url) || string.IsNullOrEmpty(url))
        {
            callback?.Invoke(null);
            return;
        }
        if (!url.StartsWith(UITools.AssetScheme, StringComparison.OrdinalIgnoreCase) && !SpriteDownloader.TryParseAddress(url, out _))
        {
            Log.Warning($"[MailLetter] Refusing the image \"{spriteID}\" of letter {guid}: only asset:// and https addresses are loaded");
            callback?.Invoke(null);
            return;
        }
        UITools.DownloadSprite(url, sprite =>
        {
            sprites[spriteID] = sprite;
            callback?.Invoke(sprite);
        }, imageDownloader.Value);
    }

    /// <summary>Requests every image of the letter so later requests find it cached.</summary>
    public virtual void DownloadAdditionalAssets()
    {
        if (textureURLs is null) return;
        foreach (var id in textureURLs.Keys.ToList()) RequestSprite(id, null);
    }
}
