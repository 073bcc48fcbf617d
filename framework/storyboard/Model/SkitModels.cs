using System.Numerics;

namespace Vantor.Storyboard;

/// <summary>The side of a speech box that carries its tail.</summary>
public enum IndicatorSide
{
    bottom = 0,
    top = 1,
    left = 2,
    right = 3,
}

/// <summary>The screen edge a skit character slides from.</summary>
public enum SkitCharacterSide
{
    left = 0,
    right = 1,
}

/// <summary>One character slot of a skit clip: presets by id, or an override when no appearance preset matches.</summary>
public struct SkitCharacterReference
{
    public string? appearanceID;
    public string? transformID;
    public SkitCharacterModel characterOverride;
    public bool isActive;
}

/// <summary>One speech box of a skit clip: its text key always from the override, its layout from a preset when one matches.</summary>
public struct SkitTextBoxReference
{
    public string? textboxID;
    public SkitTextBoxModel textboxOverride;
}

/// <summary>A speech box's layout, shared by the clips that name its id.</summary>
public struct SkitTextBoxPresetModel
{
    public string? id;
    public Vector2 position;
    public Vector2 anchor;
    public Vector2 pivot;
    public float width;
    public float indicatorX;
    public float indicatorY;
    public IndicatorSide indicatorSide;

    public readonly bool isEmpty => string.IsNullOrEmpty(id) && width == 0 && position == Vector2.Zero && anchor == Vector2.Zero && pivot == Vector2.Zero;
}

/// <summary>A speech box's layout and the localisation key of its text.</summary>
public struct SkitTextBoxModel
{
    public Vector2 position;
    public Vector2 anchor;
    public Vector2 pivot;
    public float width;
    public float indicatorX;
    public float indicatorY;
    public IndicatorSide indicatorSide;
    public string? localizationKey;

    public static SkitTextBoxModel FromPreset(SkitTextBoxPresetModel preset, string? localizationKey) => new()
    {
        position = preset.position,
        anchor = preset.anchor,
        pivot = preset.pivot,
        width = preset.width,
        indicatorX = preset.indicatorX,
        indicatorY = preset.indicatorY,
        indicatorSide = preset.indicatorSide,
        localizationKey = localizationKey,
    };
}

/// <summary>The image of a character: a sprite, a sprite in an atlas ("sprite@atlas") or a paperdoll loadout id.</summary>
public sealed class SkitCharacterAppearancePreset
{
    public string? id;
    public string? imageID;
    public string? assetBundle;

    public bool isEmpty => string.IsNullOrEmpty(id) && string.IsNullOrEmpty(imageID) && string.IsNullOrEmpty(assetBundle);
}

/// <summary>Where and how large a character stands, and the edge it slides from.</summary>
public sealed class SkitCharacterTransformPreset
{
    public string? id;
    public Vector2 contentPosition;
    public Vector2 contentScale = Vector2.One;
    public Vector2 containerPosition;
    public Vector2 containerPivot = new(0.5f, 0f);
    public Vector2 containerAnchor = new(0.5f, 0f);
    public Vector2 containerScale = Vector2.One;
    public SkitCharacterSide side;
}

/// <summary>One character as a skit shows it.</summary>
public struct SkitCharacterModel : IEquatable<SkitCharacterModel>
{
    public const string RESOURCES_BUNDLE = "Resources";

    public string? imageID;
    public string? assetBundle;
    public Vector2 contentPosition;
    public Vector2 contentScale;
    public Vector2 containerPosition;
    public Vector2 containerPivot;
    public Vector2 containerAnchor;
    public Vector2 containerScale;
    public SkitCharacterSide side;
    [Newtonsoft.Json.JsonIgnore] public bool isActive;

    /// <summary>The image comes from the asset loader instead of a bundle.</summary>
    public readonly bool isResource => assetBundle == RESOURCES_BUNDLE;

    public static SkitCharacterModel FromPresets(SkitCharacterAppearancePreset appearance, SkitCharacterTransformPreset? transform, bool isActive)
    {
        transform ??= new SkitCharacterTransformPreset { contentScale = Vector2.Zero, containerPivot = Vector2.Zero, containerAnchor = Vector2.Zero, containerScale = Vector2.Zero };
        return new SkitCharacterModel
        {
            imageID = appearance.imageID,
            assetBundle = appearance.assetBundle,
            contentPosition = transform.contentPosition,
            contentScale = transform.contentScale,
            containerPosition = transform.containerPosition,
            containerPivot = transform.containerPivot,
            containerAnchor = transform.containerAnchor,
            containerScale = transform.containerScale,
            side = transform.side,
            isActive = isActive,
        };
    }

    /// <summary>The model a skit builds for a reference: from its presets when the appearance matches, else its override.</summary>
    public static SkitCharacterModel FromReference(SkitCharacterReference reference, StoryboardSettings? settings)
    {
        if (settings?.FindAppearance(reference.appearanceID) is { } appearance)
            return FromPresets(appearance, settings.FindTransform(reference.transformID), reference.isActive);
        var model = reference.characterOverride;
        model.isActive = reference.isActive;
        return model;
    }

    public readonly bool Equals(SkitCharacterModel other) =>
        imageID == other.imageID && assetBundle == other.assetBundle && contentPosition == other.contentPosition && contentScale == other.contentScale
        && containerPosition == other.containerPosition && containerPivot == other.containerPivot && containerAnchor == other.containerAnchor
        && containerScale == other.containerScale && side == other.side && isActive == other.isActive;

    public override readonly bool Equals(object? obj) => obj is SkitCharacterModel other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(imageID, assetBundle, containerPosition, side, isActive);
}
