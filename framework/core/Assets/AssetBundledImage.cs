using Engine.Assets;
using Engine.Scenes;
using Engine.UI;

namespace Vantor;

/// <summary>
/// Drives the image on its object with a sprite from an asset bundle, holding the asset under its own
/// referencer and releasing it when the sprite is replaced or the component is destroyed. Of several
/// loads only the latest is shown; an older result is held until the next release.
/// </summary>
public class AssetBundledImage : BaseBehaviour
{
    public readonly record struct ReferencedAsset(string assetBundleID, string assetID);

    private readonly HashSet<ReferencedAsset> referencedAssets = [];
    private HashedString? referencer;
    private Action<Image?, Sprite?>? spriteChanged;
    private Guid requestGUID;

    public Image? image;

    public event Action<Image?, Sprite?> onSpriteChanged
    {
        add => spriteChanged += value;
        remove => spriteChanged -= value;
    }

    /// <summary>The id the held assets are kept under: a new GUID per component unless replaced.</summary>
    public HashedString assetReferencer
    {
        get => referencer ??= Guid.NewGuid().ToString();
        set => referencer = value;
    }

    public IReadOnlyCollection<ReferencedAsset> heldAssets => referencedAssets;

    protected override void OnCreate()
    {
        base.OnCreate();
        image ??= GetComponent<Image>();
    }

    /// <summary>
    /// Shows the sprite (or its sub-asset) when it arrives for the latest request, then answers the callback.
    /// An <paramref name="optional"/> sprite the bundle does not list answers null without a warning.
    /// </summary>
    public void LoadImage(string assetBundleID, string assetID, string? subAssetID, Action<Sprite?>? callback, bool optional = false)
    {
        var request = requestGUID = Guid.NewGuid();
        if (!AssetBundleSystem.exists)
        {
            callback?.Invoke(null);
            return;
        }
        void Answer(Sprite? sprite)
        {
            Arrived(request, new ReferencedAsset(assetBundleID, assetID), sprite);
            callback?.Invoke(sprite);
        }
        var bundles = AssetBundleSystem.instance!;
        if (optional) bundles.LoadOptionalAsset<Sprite>(assetBundleID, assetID, subAssetID, assetReferencer, Answer);
        else bundles.LoadAsset<Sprite>(assetBundleID, assetID, subAssetID, assetReferencer, Answer);
    }

    /// <summary>Shows the atlas's sprite of that name (none when the atlas or the sprite is missing).</summary>
    public void LoadImageFromAtlas(string assetBundleID, string assetID, string subAssetID, Action<Sprite?>? callback)
    {
        var request = requestGUID = Guid.NewGuid();
        if (!AssetBundleSystem.exists)
        {
            callback?.Invoke(null);
            return;
        }
        AssetBundleSystem.instance!.LoadAsset<SpriteAtlas>(assetBundleID, assetID, null, assetReferencer, atlas =>
        {
            var sprite = atlas?.GetSprite(subAssetID);
            if (atlas is not null && sprite is null) ReleaseNow(new ReferencedAsset(assetBundleID, assetID));
            else Arrived(request, new ReferencedAsset(assetBundleID, assetID), sprite);
            callback?.Invoke(sprite);
        });
    }

    /// <summary>Releases every held asset and shows the sprite, which may be none.</summary>
    public void ReplaceImage(Sprite? sprite)
    {
        ReleaseAll();
        Show(sprite);
    }

    protected override void OnDestroy()
    {
        ReleaseAll();
        spriteChanged = null;
        base.OnDestroy();
    }

    private void Arrived(Guid request, ReferencedAsset asset, Sprite? sprite)
    {
        if (sprite is null) return;
        if (!EngineObject.IsLive(this) || !EngineObject.IsLive(image))
        {
            // Nobody will show it: hand it back at once.
            ReleaseNow(asset);
            return;
        }
        if (request == requestGUID)
        {
            ReleaseAll();
            Show(sprite);
        }
        referencedAssets.Add(asset);
    }

    private void Show(Sprite? sprite)
    {
        if (EngineObject.IsLive(image)) image!.Sprite = sprite;
        spriteChanged?.Invoke(image, sprite);
    }

    private void ReleaseNow(ReferencedAsset asset)
    {
        if (AssetBundleSystem.exists) AssetBundleSystem.instance!.ReleaseAsset(asset.assetBundleID, asset.assetID, assetReferencer);
    }

    private void ReleaseAll()
    {
        if (AssetBundleSystem.exists)
        {
            foreach (var asset in referencedAssets) AssetBundleSystem.instance!.ReleaseAsset(asset.assetBundleID, asset.assetID, assetReferencer);
        }
        referencedAssets.Clear();
    }
}
