/*
 * Tests single tile decorators apart from the shop's templates. On puts one component on an
 * element of a bare tile, lets the test set its property keys, then initialises and refreshes it,
 * and the test reads the element's rectangle, image, label or log. Items are private copies of one
 * catalogue item made by Copy, so added properties do not reach the catalogue. Several tests
 * refresh again, because a decorator must give the same result however often its tile does so.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Shop;

/// <summary>Tile decorators driven by item properties, on the game's own systems: sizes, places, pivots, colours, sale timers and pictures.</summary>
public sealed class ShopItemComponentTests : ShopFixture
{
    private const string Vault = "Upgrade.upgrade_bundle";

    /// <summary>A component on an element of a bare tile holding the item.</summary>
    private static (T component, RectTransform rect) On<T>(ShopItemModel item, Action<T>? setUp = null) where T : ShopItemComponent
    {
        // The view is only given its purchasable and is not initialised, so no other decorator
        // touches the element.
        var tile = UIObject.Create("Tile");
        var view = tile.AddComponent<ShopItemView>();
        view.purchasable = item.GetPurchasable();
        var element = UIObject.Create("Element", tile);
        var rect = element.RequireRectTransform();
        // The expected numbers in the tests below start from this size of 100 by 40 and this
        // position of (10, 20).
        rect.SizeDelta = new Vector2(100, 40);
        rect.AnchoredPosition = new Vector2(10, 20);
        var component = element.AddComponent<T>();
        // Must come before Initialize and Refresh: it names the property keys and attaches the
        // images or labels that the component works with.
        setUp?.Invoke(component);
        component.Initialize(item, view);
        component.Refresh();
        return (component, rect);
    }

    [Theory]
    [InlineData("120", "60", 120f, 60f)]
    [InlineData("0", "-5", 100f, 40f)]
    [InlineData("wide", null, 100f, 40f)]
    public void A_size_property_of_zero_or_less_or_no_number_keeps_that_axis(string? width, string? height, float x, float y)
    {
        // A null leaves the property out altogether, which is a different case from a value that
        // is no number. Each axis is judged by itself: "0" and "-5" keep 100 and 40.
        var properties = new List<(string, string)>();
        if (width is not null) properties.Add(("w", width));
        if (height is not null) properties.Add(("h", height));
        var (_, rect) = On<ShopItemSizeDelta>(Copy(Vault, [.. properties]), c => (c.widthPropertyKey, c.heightPropertyKey) = ("w", "h"));
        Assert.Equal(new Vector2(x, y), rect.SizeDelta);
    }

    [Theory]
    [InlineData("5", null, "7", 15f, 27f)]
    [InlineData(null, "-3", null, 7f, 20f)]
    [InlineData(null, null, "2.5", 10f, 22.5f)]
    public void A_displacement_moves_from_the_first_position_once_however_often_the_tile_refreshes(string? x, string? xFallback, string? y, float px, float py)
    {
        var properties = new List<(string, string)>();
        if (x is not null) properties.Add(("x", x));
        if (xFallback is not null) properties.Add(("xf", xFallback));
        if (y is not null) properties.Add(("y", y));
        // In the first row x is 10 + 5 = 15 and y is 20 + 7 = 27. In the second the main x key is
        // absent, so the fallback gives 10 - 3 = 7.
        var (component, rect) = On<ShopItemDisplacement>(Copy(Vault, [.. properties]), c => (c.xPropertyKey, c.xFallbackPropertyKey, c.yPropertyKey) = ("x", "xf", "y"));
        // With the one inside On this makes three refreshes; a shift added to the current position
        // each time would end at x 25 in the first row.
        component.Refresh();
        component.Refresh();
        Assert.Equal(new Vector2(px, py), rect.AnchoredPosition);
    }

    [Fact]
    public void A_pivot_keeps_the_element_in_place_and_a_second_refresh_does_not_move_it_again()
    {
        var (component, rect) = On<ShopItemPivot>(Copy(Vault, ("px", "1"), ("py", "0")), c => (c.xPropertyKey, c.yPropertyKey) = ("px", "py"));
        // On has already applied the pivot once. Shifting again by the same amounts would put the
        // element at (-90, -20).
        component.Refresh();
        Assert.Equal(new Vector2(1f, 0f), rect.Pivot);
        // x moves left by half the width, y down by half the height: the axes differ in sign.
        Assert.Equal(new Vector2(10f - 50f, 20f - 20f), rect.AnchoredPosition);
    }

    [Theory]
    // primary property, secondary property, fallback theme colour, change alpha: the two colours (none: unchanged)
    [InlineData(null, null, "no_such_theme_colour", true, null, null)]
    [InlineData("#FF000080", null, null, true, "#FF000080", "#FF000080")]
    [InlineData("#FF000080", "#00FF00", null, false, "#FF0000CC", "#00FF0066")]
    [InlineData("not a colour", null, null, true, null, null)]
    public void Colours_come_from_properties_else_theme_colours_and_without_a_primary_nothing_changes(string? primary, string? secondary, string? theme, bool changeAlpha, string? expectedFirst, string? expectedSecond)
    {
        var properties = new List<(string, string)>();
        if (primary is not null) properties.Add(("c1", primary));
        if (secondary is not null) properties.Add(("c2", secondary));
        // The two alphas differ so that they can be told apart: 204 is CC and 102 is 66. With
        // changeAlpha off, each colour takes its new red, green and blue but keeps its own alpha,
        // hence #FF0000CC and #00FF0066.
        var before = (first: Color.FromBytes(10, 20, 30, 204), second: Color.FromBytes(40, 50, 60, 102));
        GradientImage? image = null;
        // The image is created inside the set-up so that it exists, with its starting colours,
        // before the first refresh. A primary without a secondary colours both ends alike.
        On<ShopItemBetterImageColor>(Copy(Vault, [.. properties]), c =>
        {
            image = c.SceneObject.AddComponent<GradientImage>();
            (image.Color, image.SecondColor) = before;
            (c.image, c.primaryPropertyKey, c.secondaryPropertyKey, c.primaryColorFallbackColor, c.changeAlpha) = (image, "c1", "c2", theme, changeAlpha);
        });
        static Color Html(string text) => ColorUtility.TryParseHtmlString(text, out var c) ? c : throw new ArgumentException(text);
        Assert.Equal(expectedFirst is null ? before.first : Html(expectedFirst), image!.Color);
        Assert.Equal(expectedSecond is null ? before.second : Html(expectedSecond), image.SecondColor);
    }

    [Theory]
    // minutes left: the key shown and the seconds until the next check
    [InlineData(50, "shop/timer/minutes", 1)]
    [InlineData(180, "shop/timer/hours", 15)]
    [InlineData(2 * 24 * 60, "shop/timer/days", 15)]
    public void The_sale_timer_picks_its_unit_and_checks_more_often_in_the_last_hour(int minutesLeft, string key, int checkSeconds)
    {
        var item = Copy(Vault);
        // The round-trip format keeps the UTC mark of Start, so the end is not read as local time.
        var end = Start.AddMinutes(minutesLeft).ToString("o", System.Globalization.CultureInfo.InvariantCulture);
        // The window ends relative to Start, where the fixture's clock stands, so the time left is
        // exactly the row's minutes.
        item.ReplaceTimeWindow(new TimeWindow([new NoLaterThanAbsolute(end)]), false);
        var (timer, _) = On<ShopItemTimer>(item, c => c.label = c.SceneObject.AddComponent<Label>());
        var numbers = new NumberReplacer();
        ShopItemTimeParts.Fill(numbers, TimeSpan.FromMinutes(minutesLeft));
        Assert.Equal(LocalizationSystem.localizer.Localize(key, numbers), timer.label!.Text);

        // Moved on by more than the unit's check, the label follows; by less, it waits for the check.
        clock.currentTime = Start.AddSeconds(checkSeconds - 0.5);
        var early = timer.label.Text;
        timer.Refresh();
        Assert.Equal(early, timer.label.Text);
        // Two minutes beyond the check make the change visible: 50 minutes less 121 seconds leaves
        // 47:59. The larger rows lose 135 seconds, and two days become 1 day 23:57:45, which still
        // uses the days key.
        clock.currentTime = Start.AddSeconds(checkSeconds + 120);
        timer.Refresh();
        ShopItemTimeParts.Fill(numbers, TimeSpan.FromMinutes(minutesLeft) - TimeSpan.FromSeconds(checkSeconds + 120));
        Assert.Equal(LocalizationSystem.localizer.Localize(key, numbers), timer.label.Text);
    }

    [Theory]
    [InlineData("3", true)]
    [InlineData(null, false)]
    public void The_times_left_to_buy_show_only_for_an_item_with_stacks(string? maxStacks, bool shown)
    {
        // The cooldown is present in both rows, so only the stacks property decides whether the
        // count shows.
        var properties = new List<(string, string)> { (ShopItemView.ARG_COOLDOWN_KEY, "04:00:00") };
        if (maxStacks is not null) properties.Add((ShopItemView.ARG_MAX_STACKS_BEFORE_COOLDOWN, maxStacks));
        var root = UIObject.Create("Root");
        On<ShopItemTimesCanBuyText>(Copy(Vault, [.. properties]), c => c.root = root);
        Assert.Equal(shown, root.ActiveSelf);
    }

    /// <summary>
    /// The first two rows fail on the bundle. The last two name a bundle that passes that check, so
    /// the refusal comes from the atlas in one and from the sprite in the other.
    /// </summary>
    [Theory]
    // bundle, atlas, sprite: what is refused
    [InlineData("../../../etc", null, "picture", "the bundle catalogue does not list it")]
    [InlineData("airports/not_a_bundle", null, "picture", "the bundle catalogue does not list it")]
    [InlineData("airports/1_regional_shop", "../atlas", "picture", "not an asset name")]
    [InlineData("airports/1_regional_shop", null, "/root/picture", "not an asset name")]
    public void A_picture_named_by_offer_data_loads_only_from_a_catalogued_bundle_by_plain_names(string bundle, string? atlas, string sprite, string refusal)
    {
        var properties = new List<(string, string)> { ("b", bundle), ("s", sprite) };
        if (atlas is not null) properties.Add(("a", atlas));
        // Capture has to begin before On, whose refresh is what makes the component read the
        // names.
        using var log = new LogCapture();
        AssetBundledImage? image = null;

        On<ShopItemBundleImage>(Copy(Vault, [.. properties]), c =>
        {
            c.SceneObject.AddComponent<Image>();
            image = c.SceneObject.AddComponent<AssetBundledImage>();
            (c.image, c.bundlePropertyKey, c.atlasPropertyKey, c.spritePropertyKey) = (image, "b", "a", "s");
        });
        Run(3);

        // Checked after three frames, alongside the log, because a component could report a
        // refusal and still take hold of an asset.
        Assert.Empty(image!.heldAssets);
        // The start and the end of the message are compared, leaving the wording between them free
        // while still telling the two reasons apart.
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[ShopItemBundleImage] Refusing", StringComparison.Ordinal) && l.Message.EndsWith(refusal, StringComparison.Ordinal));
    }
}
