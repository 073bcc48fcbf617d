/*
 * Builds tiles for catalogue items through the fixture's Tile and checks the decorations their
 * item properties produce. Part finds a tile's element by object name, and Art and ArtFoot build
 * on it to measure the picture. Most tests set the decorated tile beside a plain one, so they pin
 * the difference between the two and not the template's own layout.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Shop;

/// <summary>
/// The shipped shop items on their own tiles, built from their templates: what their properties place, size,
/// colour and say on the tile.
/// </summary>
public sealed class ShippedTileDecorationTests : ShopFixture
{
    /// <summary>
    /// Takes the first match from the top down and throws with the name when there is none, so a
    /// renamed template element fails clearly. Hidden elements are found too, which the tests for
    /// absent stickers and counts need.
    /// </summary>
    private static SceneObject Part(ShopItemView tile, string name) =>
        Below(tile.SceneObject).FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"the tile has no \"{name}\"");

    /// <summary>
    /// Walks depth first, each child ahead of its own descendants; the starting object is left out.
    /// </summary>
    private static IEnumerable<SceneObject> Below(SceneObject obj) => obj.Children.SelectMany(c => Below(c).Prepend(c));

    private static RectTransform Art(ShopItemView tile) => Part(tile, "Art").RequireRectTransform();

    /// <summary>The picture's bottom edge, measured from the tile's top (negative down).</summary>
    private static float ArtFoot(ShopItemView tile)
    {
        // The anchored position is where the pivot sits, so the part of the height below it is
        // subtracted: at y -70 with pivot 0.5 and height 120 the foot is -70 - 60 = -130.
        var rect = Art(tile);
        return rect.AnchoredPosition.Y - rect.Pivot.Y * rect.SizeDelta.Y;
    }

    [Fact]
    public void The_largest_diamond_pile_grows_upwards_from_where_the_others_stand_and_stays_there()
    {
        var plain = Tile(Item("Diamonds.diamonds_medium"));
        var large = Tile(Item("Diamonds.diamonds_large"));

        // A further refresh must not add the upward shift a second time.
        large.Refresh();
        Run();

        Assert.Equal(new Vector2(120f, 120f), Art(large).SizeDelta);
        Assert.Equal(ArtFoot(plain), ArtFoot(large), 3);
        var glow = Part(large, "Glow").GetComponent<GradientImage>()!;
        Assert.Equal((Hex("#FFE0668C"), Hex("#FFFFFF26")), (glow.Color, glow.SecondColor));
    }

    [Fact]
    public void The_smallest_diamond_pile_sits_lower_than_the_others()
    {
        var plain = Tile(Item("Diamonds.diamonds_medium"));
        var small = Tile(Item("Diamonds.diamonds_small"));

        // Subtracting a whole vector also pins x: the picture drops by 8 and does not move
        // sideways.
        Assert.Equal(Art(plain).AnchoredPosition - new Vector2(0f, 8f), Art(small).AnchoredPosition);
    }

    [Fact]
    public void A_tile_sold_a_few_times_per_cooldown_counts_what_is_left_and_an_unlimited_one_shows_no_count()
    {
        // The crate is paid in diamonds, so the wallet is filled first; its price of 20 leaves 80.
        Wallet["diamonds"] = 100;
        var crate = Tile(Item("Cash.cash_crate"));
        var plain = Tile(Item("Diamonds.diamonds_medium"));
        var pill = Part(crate, "Times Left");
        Assert.True(pill.ActiveSelf);
        Assert.Equal("2/2 left", Part(crate, "Times Left Text").GetComponent<Label>()!.Text);

        crate.PerformPurchase();
        Run(5);

        Assert.Equal(80, Wallet["diamonds"]);

        Assert.Equal("1/2 left", Part(crate, "Times Left Text").GetComponent<Label>()!.Text);
        Assert.False(Part(plain, "Times Left").ActiveSelf);
    }

    [Fact]
    public void The_starter_bundle_wears_its_red_value_sticker_and_the_ad_remover_none()
    {
        var starter = Tile(Item("Bundles.starter_bundle"));
        var remover = Tile(Item("Bundles.ad_removal_bundle"));

        var sticker = Part(starter, "Sticker");
        Assert.True(sticker.ActiveSelf);
        // The line break is part of the sticker's text.
        Assert.Equal("5×\nvalue", Part(starter, "Sticker Text").GetComponent<Label>()!.Text);
        var face = Part(starter, "Sticker Face").GetComponent<GradientImage>()!;
        Assert.Equal((Hex("#C92A2A"), Hex("#FF6B6B")), (face.Color, face.SecondColor));
        Assert.False(Part(remover, "Sticker").ActiveSelf);
    }

    /// <summary>
    /// Throws on text that does not parse, so a mistyped expected colour fails here instead of
    /// being compared as a default.
    /// </summary>
    private static Color Hex(string text) => ColorUtility.TryParseHtmlString(text, out var colour) ? colour : throw new ArgumentException(text);
}
