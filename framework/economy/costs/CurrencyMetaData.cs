using Engine.Assets;

namespace Vantor;

/// <summary>How one wallet currency looks in a price: its icon and the text key of its amount.</summary>
public struct CurrencyMetaData
{
    public string? id;
    public Texture? sprite;
    public string? localizationKey;
}
