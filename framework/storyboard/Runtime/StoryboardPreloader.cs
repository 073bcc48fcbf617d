/*
 * Asks the asset bundles ahead of time for what waiting skit clips will show. The two overloads
 * that take a sequence share ForWaitingSkits, which picks the clips and passes the sequence id on
 * as referencer; images are found from the character reference itself, paperdolls through the
 * loadout of PaperdollSystem, layer by layer. Nothing is stored here, so ReleasePaperdolls finds
 * the loads again by that id alone, and the controller's DisposeClips has to call it while the id
 * is still set.
 */
using Engine.Assets;
using Vantor.Paperdoll;

namespace Vantor.Storyboard;

/// <summary>
/// Loads the character images and paperdoll layers of a sequence's skits that have not played yet, all under
/// the sequence id as referencer, so later skits show at once; they are released together when the
/// sequence's clips are disposed. Loads start without waiting and are not asked for twice.
/// </summary>
public static class StoryboardPreloader
{
    public static StoryboardSettings? settings => StoryboardSystem.instance?.settings;

    public static void PreloadImages(StoryboardSequenceController? sequence) =>
        ForWaitingSkits(sequence, (referencer, skit) => PreloadImages(referencer, skit));

    public static void PreloadPaperdolls(StoryboardSequenceController? sequence) =>
        ForWaitingSkits(sequence, (referencer, skit) => PreloadPaperdolls(referencer, skit));

    private static void ForWaitingSkits(StoryboardSequenceController? sequence, Action<HashedString, SkitClipModel> preload)
    {
        if (sequence?.clips is not { } clips || sequence.id is not { } referencer) return;
        // Walks a copy, so a change to the sequence's clip list during a preload cannot break the
        // loop.
        foreach (var clip in clips.ToArray())
        {
            if (clip.state is not (StoryboardClipState.waitingForConditions or StoryboardClipState.waitingToStart) || clip.model is not SkitClipModel skit) continue;
            // Set as soon as one waiting skit is found, even if nothing then needs loading for it.
            sequence.hasPreloadedAssets = true;
            preload(referencer, skit);
        }
    }

    public static void PreloadImages(HashedString referencer, SkitClipModel skitClipModel)
    {
        if (!AssetBundleSystem.exists) return;
        var bundles = AssetBundleSystem.instance!;
        foreach (var reference in skitClipModel.characterReferences)
        {
            var (imageID, bundle) = ImageOf(reference);
            if (string.IsNullOrEmpty(imageID) || string.IsNullOrEmpty(bundle) || bundle == SkitCharacterModel.RESOURCES_BUNDLE) continue;
            // Two parts around one '@' mean a sprite atlas: "a@b" loads the SpriteAtlas "b", while
            // "a" or "a@b@c" is asked for whole as a Sprite.
            var parts = imageID.Split('@');
            var asset = parts.Length == 2 ? parts[1] : imageID;
            if (bundles.IsAssetLocked(bundle, asset)) continue;
            if (parts.Length == 2) bundles.LoadAsset<SpriteAtlas>(bundle, asset, referencer, null);
            else bundles.LoadAsset<Sprite>(bundle, asset, referencer, null);
        }
    }

    public static void PreloadPaperdolls(HashedString referencer, SkitClipModel skitClipModel)
    {
        foreach (var reference in skitClipModel.characterReferences)
            PreloadPaperdoll(referencer, SkitCharacterModel.FromReference(reference, settings));
    }

    public static void PreloadPaperdoll(HashedString referencer, SkitCharacterModel characterModel)
    {
        if (!PaperdollSystem.exists || string.IsNullOrEmpty(characterModel.imageID)) return;
        var loadout = PaperdollSystem.instance!.GetLoadout(characterModel.imageID);
        if (loadout.layers is null) return;
        var bundle = loadout.assetBundleID?.originalString ?? string.Empty;
        foreach (var value in loadout.layers.Values) PreloadPaperdollLayer(referencer, bundle, value);
    }

    public static void PreloadPaperdollLayer(HashedString referencer, string bundleID, string? layerValue)
    {
        if (string.IsNullOrEmpty(layerValue) || !AssetBundleSystem.exists) return;
        // Takes the second part of the value: "a@b" gives "b". A value that ends with '@', such as
        // "a@", is asked for whole.
        var asset = layerValue.Contains('@') && !layerValue.EndsWith('@') ? layerValue.Split('@')[1] : layerValue;
        var bundles = AssetBundleSystem.instance!;
        if (!bundles.IsAssetLocked(bundleID, asset)) bundles.LoadAsset<object>(bundleID, asset, referencer, null);
    }

    public static void ReleasePaperdolls(StoryboardSequenceController? sequence)
    {
        if (sequence?.id is not { } id || HashedString.IsNullOrEmpty(id)) return;
        sequence.hasPreloadedAssets = false;
        // Despite the method's name this lets go of the images too, as both preloads use the same
        // referencer.
        if (AssetBundleSystem.exists) AssetBundleSystem.instance!.ReleaseAll(id);
    }

    /// <summary>
    /// A preset found by the appearance id wins over the character's own override; without settings
    /// or a match the override is used.
    /// </summary>
    private static (string? ImageID, string? Bundle) ImageOf(SkitCharacterReference reference) =>
        settings?.FindAppearance(reference.appearanceID) is { } preset
            ? (preset.imageID, preset.assetBundle)
            : (reference.characterOverride.imageID, reference.characterOverride.assetBundle);
}
