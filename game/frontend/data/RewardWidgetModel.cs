using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// How a reward item is drawn and named. The empty model (every field null or 0) means the item has none.
/// </summary>
public record struct RewardWidgetModel
{
    public HashedString? id;
    public string? nameLocalizationKey;
    public string? descriptionLocalizationKey;
    public string? quantityLocalizationKey;
    public string? iconPath;
    public string? textColor;
    public string? gradientColor;

    /// <summary>0 means 1.</summary>
    public float iconScale;

    /// <summary>"{kind}/{first component}" when the item has components, else the kind alone.</summary>
    public static string GetID(Awardable awardable)
    {
        var kind = awardable.kind?.originalString ?? string.Empty;
        return awardable.components is { Length: > 0 } components ? $"{kind}/{components[0]}" : kind;
    }
}
