using Engine.Assets;

namespace Vantor;

/// <summary>How a cost looks on screen, and the message after which a view should ask again.</summary>
public record struct CostUIModel(
    Texture? icon,
    string? text,
    bool isPurchasable,
    bool isTextLocKey,
    string? refreshMessage);
