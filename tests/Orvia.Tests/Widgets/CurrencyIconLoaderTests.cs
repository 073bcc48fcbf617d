/*
 * Covers the path of a currency icon from the awarder service to an image, and the painted icons
 * used when no art is authored. The loader tests register an awarder in the default service
 * provider, add a loader beside an Image and run one frame, after which the sprite and the
 * handler's recorded questions are checked. The remaining tests call CurrencyIcons directly and
 * look at its pixels, at which names share a picture and at how the texture grows with the display
 * size.
 */
using Engine.Assets;
using Engine.UI;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Widgets;

public sealed class CurrencyIconLoaderTests : WidgetScene
{
    /// <summary>
    /// A currency handler whose icon the test hands out. Its own mark keeps the type importer from
    /// making one for every test: only scene objects are found that way, and it is none.
    /// </summary>
    [ImportableType(ImportableTypeMethod.findInScene)]
    private sealed class IconHandler(Texture? icon) : TerminalAwardableHandler(AwardableKind.currency)
    {
        /// <summary>
        /// Holds the first component of each awardable whose icon was requested, in order, or null
        /// if it had none.
        /// </summary>
        public readonly List<string?> asked = [];

        public override void Award(Awardable item, AwardContext context) { }

        public override double GetAmountOwned(Awardable item) => 0;

        public override void GetIcon(Awardable item, HashedString? referencer, Action<Texture?>? callback)
        {
            asked.Add(item.components?.FirstOrDefault());
            // Answers within the call itself, so one frame is enough for a loader to have its
            // result.
            callback?.Invoke(icon);
        }
    }

    /// <summary>
    /// One opaque pixel: four bytes, with alpha last.
    /// </summary>
    private static Texture Pixel() => new(1, 1, [255, 200, 0, 255], "coin");

    /// <summary>
    /// Puts the awarder in the shared default provider, so call this before the frame in which a
    /// loader looks for it.
    /// </summary>
    private IconHandler Awarder(Texture? icon)
    {
        var handler = new IconHandler(icon);
        var awarder = new AwardableService();
        awarder.AddHandler(handler);
        ServiceProvider.DefaultProvider.AddService<IAwarder>(awarder);
        return handler;
    }

    [Fact]
    public void The_currency_icon_from_its_handler_replaces_the_sprite()
    {
        var icon = Pixel();
        var handler = Awarder(icon);
        var image = Create<Image>();
        image.SceneObject.AddComponent<AirportCurrencyIconLoader>().currency = "diamonds";
        Engine.Host.RunFrame();
        Assert.Equal(["diamonds"], handler.asked);
        Assert.Same(icon, image.Sprite!.Texture);
    }

    [Fact]
    public void An_empty_answer_keeps_the_current_sprite_and_no_currency_asks_nothing()
    {
        var handler = Awarder(null);
        var kept = new Sprite(Pixel());
        var image = Create<Image>(i => i.Sprite = kept);
        image.SceneObject.AddComponent<AirportCurrencyIconLoader>().currency = "cash";
        var other = Create<Image>();
        other.SceneObject.AddComponent<AirportCurrencyIconLoader>();
        // Both loaders run in this one frame. Only "cash" may show up in the handler's list, which
        // proves that the loader without a currency did not ask.
        Engine.Host.RunFrame();
        Assert.Same(kept, image.Sprite);
        Assert.Equal(["cash"], handler.asked);
    }

    [Fact]
    public void The_game_currency_handler_without_authored_art_gives_the_painted_icon_of_the_bare_currency()
    {
        var awarder = new AwardableService();
        awarder.AddHandler(new CurrencyAwardableHandler());
        ServiceProvider.DefaultProvider.AddService<IAwarder>(awarder);
        var image = Create<Image>();
        // The part from "@" on names an airport and has no effect on the picture: the result must
        // be the texture painted for plain "upgrade" at size 96.
        image.SceneObject.AddComponent<AirportCurrencyIconLoader>().currency = "upgrade@1_regional";
        Engine.Host.RunFrame();
        Assert.Same(CurrencyIcons.For("upgrade", 96f).Texture, image.Sprite!.Texture);
    }

    public static TheoryData<string> Currencies()
    {
        var names = new TheoryData<string>();
        foreach (var currency in Enum.GetNames<Currency>()) names.Add(currency);
        // Airport currencies are tested in their suffixed form, as in "cash@1_regional". The
        // invalid member is left out because it is no real currency.
        foreach (var currency in Enum.GetValues<AirportCurrency>().Where(c => c != AirportCurrency.invalid)) names.Add(currency + "@1_regional");
        return names;
    }

    /// <summary>Every currency the game defines has a painted picture: opaque in the middle, clear in the corners.</summary>
    [Theory]
    [MemberData(nameof(Currencies))]
    public void Every_currency_has_a_painted_icon(string currency)
    {
        var texture = CurrencyIcons.For(currency, 40f).Texture;
        // Pixels are stored row by row with four bytes each, alpha at offset 3. In a texture 40
        // wide, pixel (1, 2) has its alpha at (2 * 40 + 1) * 4 + 3 = 327.
        byte Alpha(int x, int y) => texture.Pixels[(y * texture.Width + x) * 4 + 3];
        var opaque = 0;
        for (var y = 0; y < texture.Height; y++)
            for (var x = 0; x < texture.Width; x++)
                if (Alpha(x, y) == 255) opaque++;
        // More than a fifth must be fully opaque, which a blank or merely faint picture fails. At
        // 40 by 40 that means over 320 pixels.
        Assert.True(opaque > texture.Width * texture.Height / 5, $"{currency}: only {opaque} opaque pixels");
        Assert.Equal(0, Alpha(0, 0));
    }

    [Fact]
    public void Different_currencies_have_different_pictures_and_aliases_share_one()
    {
        string[] distinct = ["cash", "customer", "upgrade", "diamonds", "point", "adTokens"];
        // Compares the count of distinct results with the count of names, so any two currencies
        // sharing a picture fail here.
        Assert.Equal(distinct.Length, distinct.Select(c => CurrencyIcons.For(c)).Distinct().Count());
        Assert.Same(CurrencyIcons.For("customer"), CurrencyIcons.For("customers"));
        Assert.Same(CurrencyIcons.For("upgrade"), CurrencyIcons.For("staffUpgradeCurrency"));
        Assert.Same(CurrencyIcons.For("cash"), CurrencyIcons.For("cash@2_city"));
        // Small and large displays get their own painting, so neither is blurred nor jagged.
        Assert.True(CurrencyIcons.For("cash", 180f).Texture.Width > CurrencyIcons.For("cash", 24f).Texture.Width);
    }
}
