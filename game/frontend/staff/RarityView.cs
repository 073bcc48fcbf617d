using Engine.Assets;
using Engine.Mathematics;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>Paints one graphic in one of the five rarity styles (common, rare, epic, legendary, unique), chosen by index or rarity id.</summary>
public class RarityView : BaseBehaviour
{
    public const int StyleCount = 5;

    /// <summary>One rarity's look: its colours, an optional sprite and the two-colour image's material values.</summary>
    public record struct Entry(Color primaryColor, Color secondaryColor, Sprite? sprite = null, float[]? materialProperties = null);

    public Graphic? graphic;
    public Entry[] entries = [.. Enumerable.Repeat(new Entry(Color.White, Color.White), StyleCount)];

    /// <summary>The style at that index, clamped to common … unique.</summary>
    public void SetRarity(int rarity)
    {
        if (graphic is null || entries.Length == 0) return;
        var entry = entries[Math.Clamp(rarity, 0, Math.Min(StyleCount, entries.Length) - 1)];
        if (entry.sprite is not null && graphic is Image image) image.Sprite = entry.sprite;
        graphic.Color = entry.primaryColor;
        if (graphic is not GradientImage gradient) return;
        gradient.SecondColor = entry.secondaryColor;
        if (entry.materialProperties is { Length: > 0 } values) gradient.SetMaterialProperties(values);
    }

    /// <summary>The style of the id's place in the front-end rarity order; an unknown id shows common.</summary>
    public void SetRarity(HashedString? rarityID) => SetRarity(IndexOf(rarityID));

    public static int IndexOf(HashedString? rarityID) =>
        rarityID is null ? -1 : FrontendDataSystem.instance?.rarityOrder.IndexOf(rarityID) ?? -1;

    public void SetCommon() => SetRarity(0);

    public void SetRare() => SetRarity(1);

    public void SetEpic() => SetRarity(2);

    public void SetLegendary() => SetRarity(3);

    public void SetUnique() => SetRarity(4);
}
