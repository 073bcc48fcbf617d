/*
 * Turns a loadout id into sprites on the layer images. InitializeWithLoadout gets the merged
 * loadout from PaperdollSystem, gives the request a fresh token and handles each layer, through
 * LoadSprite or LoadAtlasSprite where a sprite is named. Each layer of the newest request ends in
 * FinishLayer, which counts down requestsRemaining and, at zero, puts the collected loadedSprites
 * on the images and runs the callback. With lockAssets on, directly loaded sprites are held under
 * the request's token until ReleaseSpriteLocks.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.UI;

namespace Vantor.Paperdoll;

/// <summary>
/// Shows a loadout on stacked layer images. Every show request has its own token: only the newest applies
/// its sprites and calls back, so a slow delivery for an older request changes nothing.
/// </summary>
public class PaperdollView : BaseBehaviour
{
    /// <summary>One layer: its id in the loadouts and the image that shows it. Compared by both fields.</summary>
    [Serializable]
    public sealed record Layer
    {
        /// <summary>
        /// Both fields feed the hash used by loadedSprites, so changing either while loads are
        /// pending makes the lookup in FinishLayer miss.
        /// </summary>
        public string layerID = string.Empty;
        public Image? image;

        public Layer()
        {
        }

        public Layer(string layerID, Image? image)
        {
            this.layerID = layerID;
            this.image = image;
        }
    }

    public bool initializeOnStart = true;
    public bool lockAssets;
    public string loadout = string.Empty;
    public Sprite? emptySprite;
    public Layer[] layers = [];

    public Guid requestToken { get; private set; }
    public int requestsRemaining { get; private set; }
    // Each view's own: a copy made from a template must not share the template's requests.
    [NonSerialized] private readonly Dictionary<Layer, Sprite?> loadedSprites = [];
    /// <summary>
    /// Each token is the referencer the sprite was loaded with, and the release must pass the same
    /// one.
    /// </summary>
    [NonSerialized] private readonly List<(string Bundle, string Asset, Guid Token)> lockedSprites = [];

    public IReadOnlyList<(string Bundle, string Asset, Guid Token)> heldSprites => lockedSprites;

    protected override void OnStart()
    {
        base.OnStart();
        if (!string.IsNullOrEmpty(loadout) && initializeOnStart) InitializeWithLoadout(loadout, null);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseSpriteLocks();
    }

    /// <summary>
    /// Shows the id in the loadout field, which InitializeWithLoadout does not update when given
    /// another id.
    /// </summary>
    public void Reload() => InitializeWithLoadout(loadout, null);

    public void InitializeWithLoadout(string? loadoutID, Action? callback)
    {
        var cascaded = PaperdollSystem.exists ? PaperdollSystem.instance!.GetLoadout(loadoutID) : new PaperdollLoadout();
        var token = Guid.NewGuid();
        requestToken = token;
        loadedSprites.Clear();
        ReleaseSpriteLocks();
        // Set to the full count before the loop, since some layers finish at once. With three
        // layers, one of them empty, it drops to 2 here and the sprites go on when the other two
        // arrive.
        requestsRemaining = layers.Length;
        var bundle = cascaded.assetBundleID?.originalString ?? string.Empty;
        foreach (var layer in layers)
        {
            var value = cascaded.GetLayer(layer.layerID ?? string.Empty);
            // "happy@chefs" gives sprite "happy" in atlas "chefs"; "a@b@c" gives three parts and
            // is rejected below. An empty value also splits into one part, so its length is tested
            // first.
            var at = value.Split('@');
            if (value.Length == 0)
            {
                if (layer.image is not null) layer.image.Sprite = emptySprite;
                FinishLayer(token, callback);
            }
            else if (at.Length == 2)
            {
                LoadAtlasSprite(bundle, at[1], at[0], layer, token, callback);
            }
            else if (at.Length == 1)
            {
                LoadSprite(bundle, value, layer, token, callback);
            }
            else
            {
                // A rejected layer still counts as finished, otherwise the callback would never
                // run; it ends up with the empty sprite.
                FinishLayer(token, callback);
                Log.Error("[SkitPaperdollCharacterView] Invalid asset \"" + value + "\" for layer \"" + layer.layerID + "\"");
            }
        }
    }

    private void LoadAtlasSprite(string bundle, string atlasID, string spriteName, Layer layer, Guid token, Action? callback)
    {
        if (!AssetBundleSystem.exists)
        {
            FinishLayer(token, callback);
            return;
        }
        // The atlas is loaded without a referencer whatever lockAssets says, so nothing is added
        // to lockedSprites.
        AssetBundleSystem.instance!.LoadAsset<SpriteAtlas>(bundle, atlasID, null, atlas =>
        {
            if (token != requestToken) return;
            loadedSprites[layer] = atlas?.GetSprite(spriteName);
            FinishLayer(token, callback);
        });
    }

    private void LoadSprite(string bundle, string assetID, Layer layer, Guid token, Action? callback)
    {
        if (!AssetBundleSystem.exists)
        {
            FinishLayer(token, callback);
            return;
        }
        var referencer = lockAssets ? new HashedString(token.ToString()) : null;
        AssetBundleSystem.instance!.LoadAsset<Sprite>(bundle, assetID, referencer, sprite =>
        {
            if (token != requestToken)
            {
                // An outdated delivery was never entered in lockedSprites, so ReleaseSpriteLocks
                // cannot know of it and its hold is released here.
                if (lockAssets && AssetBundleSystem.exists) AssetBundleSystem.instance!.ReleaseAsset(bundle, assetID, token.ToString());
                return;
            }
            loadedSprites[layer] = sprite;
            if (lockAssets) lockedSprites.Add((bundle, assetID, token));
            FinishLayer(token, callback);
        });
    }

    private void FinishLayer(Guid token, Action? callback)
    {
        if (token != requestToken) return;
        requestsRemaining--;
        if (requestsRemaining > 0) return;
        foreach (var layer in layers)
        {
            if (layer.image is null) continue;
            // A layer with no entry, or whose load delivered null, falls back to the empty sprite.
            layer.image.Sprite = loadedSprites.TryGetValue(layer, out var sprite) && sprite is not null ? sprite : emptySprite;
        }
        callback?.Invoke();
    }

    public void SetAllLayersToEmptySprite()
    {
        foreach (var layer in layers)
        {
            if (layer.image is not null) layer.image.Sprite = emptySprite;
        }
    }

    public void TintPaperdoll(Color color)
    {
        foreach (var layer in layers)
        {
            if (layer.image is not null) layer.image.Color = color;
        }
    }

    public void ReleaseSpriteLocks()
    {
        if (AssetBundleSystem.exists)
        {
            foreach (var (bundle, asset, token) in lockedSprites) AssetBundleSystem.instance!.ReleaseAsset(bundle, asset, token.ToString());
        }
        lockedSprites.Clear();
    }
}
