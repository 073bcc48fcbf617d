using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Window.Tests.Gallery;
using static Window.Tests.Gallery.WidgetGallery;

namespace Window.Tests;

/// <summary>
/// Every currency's painted icon in the real window, small on the dark wallet blue and large on a light
/// card; reward chips built by the game's own template; and price buttons, payable and not. Each icon
/// must show its own colours and an outline, a chip must carry the shared icon and no letter, and a
/// price the player cannot pay must stay light on its dark pill.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class CurrencyIconWindowTests : IDisposable
{
    private const int ShotFrame = 20;

    /// <summary>Each icon with a colour of its face that no neighbour shares.</summary>
    private static readonly (string name, string colour)[] icons =
    [
        ("cash", "#51CF66"),
        ("customer", "#339AF0"),
        ("upgrade", "#FCC419"),
        ("diamonds", "#845EF7"),
        ("point", "#FA5252"),
        ("adTokens", "#22B8CF"),
        (CurrencyIcons.VaultCapacity, "#868E96"),
        (CurrencyIcons.StaffCard, "#F1F5FB"),
        (CurrencyIcons.TimeWarp, "#FF922B"),
        (CurrencyIcons.Capacity, "#FF922B"),
    ];

    private readonly GameState previousState = GameState.current;

    public CurrencyIconWindowTests()
    {
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        GameState.current = new GameState();
    }

    public void Dispose()
    {
        GameState.current = previousState;
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    private sealed class Gallery
    {
        public readonly Dictionary<string, Image> Small = [], Large = [];
        public readonly Dictionary<string, SceneObject> Chips = [];
        public Label Payable = null!, Unpayable = null!;
        public Image UnpayableFace = null!;
    }

    private static Gallery Build()
    {
        var gallery = new Gallery();
        var canvas = UIObject.Create("Canvas").With<Canvas>().With<CanvasScaler>();
        Place("Background", canvas, 0, 0, 540, 960).With<Image>(i => i.Color = GalleryPalette.Hex("#DCE6F2"));

        // The wallet's size on the wallet's blue: the size a player reads most.
        var strip = Place("Small Icons", canvas, 0, 0, 540, 70).With<Image>(i => i.Color = GalleryPalette.Hex("#142850"));
        for (var i = 0; i < icons.Length; i++)
            gallery.Small[icons[i].name] = IconAt(strip, icons[i].name, 10 + i * 53, 16, 36);

        // Showcase size, two rows of five on a light card.
        var card = Place("Large Icons", canvas, 10, 84, 520, 240).With<Image>(i => { i.Color = GalleryPalette.Hex("#F8F9FA"); i.CornerRadius = 18; });
        for (var i = 0; i < icons.Length; i++)
            gallery.Large[icons[i].name] = IconAt(card, icons[i].name, 8 + i % 5 * 102, 12 + i / 5 * 112, 96);

        // Reward chips from the goal details' own builder.
        var chips = Place("Chips", canvas, 0, 340, 540, 160);
        Awardable[] rewards =
        [
            new(nameof(AwardableKind.currency), 500, null, "cash"),
            new(nameof(AwardableKind.currency), 25, null, "diamonds"),
            new(nameof(AwardableKind.currency), 40, null, "customer"),
            new(nameof(AwardableKind.currency), 6, null, "upgrade"),
            new("vaultCapacity", 2, null),
            new("staffCard", 3, null, "pilot"),
        ];
        for (var i = 0; i < rewards.Length; i++)
        {
            var row = Place("Chip Row " + i, chips, 0, i / 3 * 74, 540, 70);
            GoalDetailsTemplate.RewardChip(row, rewards[i], i % 3);
            gallery.Chips[CurrencyIcons.RewardIconName(rewards[i])] = row;
        }

        // Price buttons on the facility card's orange, payable and not.
        var prices = Place("Prices", canvas, 0, 520, 540, 100);
        var payable = Place("Payable", prices, 60, 10, 180, 70);
        MainScreenArt.RaisedButton(payable, MainScreenPalette.Buy, MainScreenPalette.BuyShine, 18f);
        gallery.Payable = PriceTag.Build(Place("Price", payable, 2, 20, 176, 30), "cash", GameFonts.Title, 20f, Color.White);
        gallery.Payable.Text = "4.99K";
        var unpayable = Place("Unpayable", prices, 300, 10, 180, 70);
        var button = MainScreenArt.RaisedButton(unpayable, MainScreenPalette.Buy, MainScreenPalette.BuyShine, 18f);
        button.Interactable = false;
        gallery.UnpayableFace = unpayable.GetComponent<Image>()!;
        gallery.Unpayable = PriceTag.Build(Place("Price", unpayable, 2, 20, 176, 30), "cash", GameFonts.Title, 20f, Color.White);
        gallery.Unpayable.Text = "12.5K";
        PriceTag.ShowAffordable(gallery.Unpayable, canPay: false, Color.White);
        return gallery;
    }

    private static Image IconAt(SceneObject parent, string name, float x, float top, float size)
    {
        var obj = Place(name, parent, x, top, size, size);
        return CurrencyIcons.Fill(obj, name, size);
    }

    private static Rect RectOf(SceneObject obj) => obj.RequireRectTransform().WorldRect;

    [SkippableFact]
    public void Every_currency_has_one_shaded_icon_used_by_chips_and_prices_stay_readable_when_unaffordable()
    {
        using var window = WindowSession.Open("currency-icons");
        var runtime = window.StartEngine();
        var gallery = Build();
        var runner = new FixedDeltaRunner(runtime, 1d / 60d, _ => { });
        var shots = window.CaptureFrames(new Dictionary<int, string> { [ShotFrame] = "currency-icons.png" }, runner, ShotFrame);
        var screen = shots[ShotFrame];

        foreach (var (name, colour) in icons)
        {
            // Its own face colour, and a dark outline around it, at both sizes.
            var large = RectOf(gallery.Large[name].SceneObject);
            var small = RectOf(gallery.Small[name].SceneObject);
            var face = GalleryPalette.Hex(colour);
            Assert.True(screen.Count(large, c => ScreenPixels.Near(face, c, 40)) > 80, $"{name}: its face colour is missing at 96 px");
            Assert.True(screen.Count(large, c => c.R8 + c.G8 + c.B8 < 200) > 150, $"{name}: no outline at 96 px");
            Assert.True(screen.Count(small, c => ScreenPixels.Near(face, c, 50)) > 12, $"{name}: its face colour is missing at 36 px");
        }
        // Painted once per size class: the same currency is the same picture wherever it is shown.
        Assert.Same(CurrencyIcons.For("cash@1_regional", 36f), CurrencyIcons.For("cash", 36f));
        Assert.Same(CurrencyIcons.For("staffUpgradeCurrency", 36f), CurrencyIcons.For("upgrade", 36f));

        foreach (var (name, row) in gallery.Chips)
        {
            var labels = row.GetComponentsInChildren<Engine.UI.Label>(true).Select(l => l.Text).ToList();
            Assert.DoesNotContain(labels, t => t.Length == 1 && "$PUDSCV★".Contains(t[0]));
            var coin = row.GetChild(0).FindChild("Coin")?.GetComponent<Image>() ?? throw new Xunit.Sdk.XunitException($"chip {name} has no icon");
            Assert.Same(CurrencyIcons.For(name, 48f), coin.Sprite);
            var face = icons.First(i => i.name == name).colour;
            Assert.True(screen.Count(RectOf(coin.SceneObject), c => ScreenPixels.Near(GalleryPalette.Hex(face), c, 45)) > 20, $"chip {name}: icon not drawn");
        }

        // Payable: white digits on the orange. Unpayable: light red digits on a dark pill over the greyed button.
        var payable = RectOf(gallery.Payable.SceneObject);
        Assert.True(screen.Count(payable, c => c.R8 > 235 && c.G8 > 235 && c.B8 > 235) > 30, "no white digits on the payable price");
        var unpayable = RectOf(gallery.Unpayable.SceneObject);
        Assert.True(screen.Count(unpayable, c => c.R8 > 220 && c.G8 > 170 && c.G8 < 225 && c.B8 > 170 && c.B8 < 225) > 30, "the unpayable amount is not light red");
        var pill = RectOf(gallery.Unpayable.SceneObject.Parent!);
        var behind = screen.At(pill.X + 4, pill.Center.Y);
        Assert.True(behind.R8 + behind.G8 + behind.B8 < 200, $"no dark pill behind the unpayable amount: {behind}");
        // Both prices carry the cash icon.
        foreach (var price in new[] { gallery.Payable, gallery.Unpayable })
        {
            var icon = PriceTag.Of(price)!.icon!;
            Assert.Same(CurrencyIcons.For("cash", 25f), icon.Sprite);
            Assert.True(screen.Count(RectOf(icon.SceneObject), c => ScreenPixels.Near(GalleryPalette.Hex("#FCC419"), c, 50)) > 10, "price icon not drawn");
        }
    }
}
