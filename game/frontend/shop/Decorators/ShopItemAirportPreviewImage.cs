/*
 * Shows a sprite from an asset bundle on a tile and fades it in. Initialize works out the bundle,
 * atlas and sprite names, checks them, subscribes to the image and starts the load. The image's
 * sprite-changed event then leads to OnSpriteChanged, which runs Fade as a routine on
 * SystemLoader. Subclasses pick another bundle by overriding airportID or GetBundleID, and the
 * same checks apply to what they return.
 */
using System.Collections;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// A tile's picture from the current airport's preview bundle, the atlas and sprite named by item properties
/// (or their fallbacks), faded in when it arrives. The ids can come from offer data: only a bundle the bundle
/// catalogue lists and plain asset names are loaded; anything else loads nothing and is logged.
/// </summary>
public class ShopItemAirportPreviewImage : ShopItemComponent
{
    public string? atlasPropertyKey;
    public string? spritePropertyKey;
    public string? fallbackAtlasPropertyKey;
    public string? fallbackSpritePropertyKey;
    public AssetBundledImage? image;
    public float fadeInTime;

    /// <summary>
    /// Runs on SystemLoader rather than on this component, so OnDestroy has to stop it explicitly.
    /// </summary>
    private Routine? fade;
    private bool subscribed;

    public virtual string? airportID => GameState.current.currentAirportID?.originalString;

    protected virtual string? GetBundleID() => string.IsNullOrEmpty(airportID) ? null : "airports/" + airportID + "_preview";

    /// <summary>
    /// An empty value counts as missing and moves on to the fallback key. Without a fallback key
    /// the empty value itself comes back, so callers test for null and empty alike.
    /// </summary>
    protected string? Property(string? key, string? fallbackKey)
    {
        var value = string.IsNullOrEmpty(key) ? null : shopItem?.properties?.GetValue<string?>(key, null);
        if (!string.IsNullOrEmpty(value) || string.IsNullOrEmpty(fallbackKey)) return value;
        return shopItem?.properties?.GetValue<string?>(fallbackKey, null);
    }

    public override void Initialize(ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        var atlasID = Property(atlasPropertyKey, fallbackAtlasPropertyKey);
        var spriteID = Property(spritePropertyKey, fallbackSpritePropertyKey);
        var bundleID = GetBundleID();
        // A missing atlas is allowed and selects the direct load below; a missing bundle or sprite
        // ends quietly, without a log entry.
        if (image is null || string.IsNullOrEmpty(bundleID) || string.IsNullOrEmpty(spriteID)) return;
        if (!ShopItemView.IsPlainAssetName(spriteID) || (!string.IsNullOrEmpty(atlasID) && !ShopItemView.IsPlainAssetName(atlasID)))
        {
            Log.Error($"[{GetType().Name}] Refusing the picture \"{atlasID}/{spriteID}\" of \"{shopItem.id}\": not an asset name");
            return;
        }
        if (!ShopItemView.IsCataloguedBundle(bundleID))
        {
            Log.Error($"[{GetType().Name}] Refusing the bundle \"{bundleID}\" of \"{shopItem.id}\": the bundle catalogue does not list it");
            return;
        }
        // A repeated Initialize must not add the handler twice, because OnDestroy removes it once.
        // Subscribing comes before the load so that a sprite set during the call is also noticed.
        if (!subscribed)
        {
            image.onSpriteChanged += OnSpriteChanged;
            subscribed = true;
        }
        if (string.IsNullOrEmpty(atlasID)) image.LoadImage(bundleID, spriteID, null, null);
        else image.LoadImageFromAtlas(bundleID, atlasID, spriteID, null);
    }

    public override void Refresh()
    {
    }

    private void OnSpriteChanged(Engine.UI.Image? target, Sprite? sprite)
    {
        if (fadeInTime <= 0f || target is null || !SceneObject.ActiveInHierarchy || !SystemLoader.exists) return;
        if (fade is not null) SystemLoader.instance!.StopRoutine(fade);
        fade = SystemLoader.instance!.StartRoutine(Fade(target));
    }

    private IEnumerator Fade(Engine.UI.Image target)
    {
        // The fade ends at the alpha the image has now, so a translucent picture stays
        // translucent.
        var alpha = target.Color.A;
        target.Color = target.Color with { A = 0f };
        var elapsed = 0f;
        while (elapsed < fadeInTime)
        {
            yield return null;
            // The image may have been destroyed during the wait for the next frame.
            if (!target.IsAlive) yield break;
            elapsed += Engine.Time.DeltaTime;
            // With an alpha of 0.8 and a fade of 0.5 seconds, 0.25 seconds in gives 0.4; the cap
            // stops a long frame from overshooting.
            target.Color = target.Color with { A = alpha * Math.Min(elapsed / fadeInTime, 1f) };
        }
        target.Color = target.Color with { A = alpha };
    }

    protected override void OnDestroy()
    {
        if (subscribed && image is not null) image.onSpriteChanged -= OnSpriteChanged;
        if (fade is not null && SystemLoader.exists) SystemLoader.instance!.StopRoutine(fade);
        base.OnDestroy();
    }
}
