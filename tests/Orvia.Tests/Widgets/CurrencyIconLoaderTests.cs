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
        public readonly List<string?> asked = [];

        public override void Award(Awardable item, AwardContext context) { }

        public override double GetAmountOwned(Awardable item) => 0;

        public override void GetIcon(Awardable item, HashedString? referencer, Action<Texture?>? callback)
        {
            asked.Add(item.components?.FirstOrDefault());
            callback?.Invoke(icon);
        }
    }

    private static Texture Pixel() => new(1, 1, [255, 200, 0, 255], "coin");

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
        Engine.Host.RunFrame();
        Assert.Same(kept, image.Sprite);
        Assert.Equal(["cash"], handler.asked);
    }
}
