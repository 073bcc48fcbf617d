/*
 * Builds a row of reward chips in the container when the tile is set up, every measure multiplied
 * by scale. Each reward gets its own holder with a chip, a picture, an amount label and a dark
 * backing for that label. Nothing is rebuilt on Refresh.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>What a bundle holds, side by side: each reward's picture on a light chip with its amount under it.</summary>
public class ShopItemContents : ShopItemComponent
{
    public const int MaxShown = 4;
    public const string KEY_AMOUNT = "shop/item/contents_amount";
    public const string KEY_AD_REMOVER = "shop/item/contents_no_ads";

    public SceneObject? container;
    public float scale = 1f;

    public override void Initialize(ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        if (container is null) return;
        // Hidden rewards are dropped before the limit is applied, so they take up no slot.
        var items = (view.purchasable?.items ?? []).Where(i => !i.isHidden).Take(MaxShown).ToList();
        var s = scale;
        var chip = 64f * s;
        var gap = 8f * s;
        var width = container.RequireRectTransform().SizeDelta.X;
        for (var i = 0; i < items.Count; i++)
        {
            // Chips are placed by their centres from the container's left edge. At scale 1 and a
            // width of 280, four chips sit at -108, -36, 36 and 108 and fill the row exactly;
            // fewer chips stay to the left.
            var x = -width / 2f + chip / 2f + i * (chip + gap);
            var holder = Place("Reward " + i, container, x, 0f, chip, chip + 6f * s);
            Panel(Place("Chip", holder, 0f, 0f, chip, chip), Color.White.WithAlpha(0.2f), 14f * s);
            ShopItemArt.Draw(Place("Picture", holder, 0f, 4f * s, chip - 14f * s, chip - 14f * s), items[i], Color.FromBytes(200, 130, 60));
            var amount = new ShortNumberReplacer { ["quantity"] = items[i].quantity };
            // An ad remover has no meaningful quantity, so it gets a fixed text.
            var text = items[i].kind == nameof(Orvia.Economy.AwardableKind.adRemover)
                ? LocalizationSystem.localizer.Localize(KEY_AD_REMOVER)
                : LocalizationSystem.localizer.Localize(KEY_AMOUNT, amount);
            var label = Text(Place("Amount", holder, 0f, chip - 16f * s, chip + 6f * s, 22f * s), text, GameFonts.Title, 15f * s, Color.White);
            label.AutoSize = true;
            label.MinFontSize = 8f * s;
            label.MaxFontSize = 15f * s;
            // Created after the label, the backing takes over the label's sibling index so that it
            // is drawn behind the text.
            Panel(Place("Amount Back", holder, 0f, chip - 15f * s, chip - 8f * s, 20f * s), Color.FromBytes(20, 12, 60, 150), 10f * s).SceneObject.SetSiblingIndex(label.SceneObject.SiblingIndex);
        }
    }

    public override void Refresh()
    {
    }
}
