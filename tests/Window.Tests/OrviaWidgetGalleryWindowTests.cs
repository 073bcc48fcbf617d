/*
 * Runs a gallery of widgets in one window session and checks three screenshots of it by pixel
 * colour and layout. The constructor and Dispose reset the global messenger, service provider and
 * game state around the test, which then loads the texts, builds a state with known balances and
 * adds the systems before it creates the gallery. A frame callback drives the changes: it raises
 * the cash balance, then starts the tutorial step. The Assert helpers take colours from the
 * pictures but positions from the live widgets after the run, so a widget has to stay in place
 * between its picture and the end.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Newtonsoft.Json;
using Orvia;
using Orvia.Frontend;
using Vantor;
using Vantor.UI;
using Window.Tests.Gallery;

namespace Window.Tests;

/// <summary>
/// The game's shared widgets in the real window: the wallet bar and price tickets as the balance
/// changes, badges, button looks, a tooltip, theme colours and a snapped strip, then a tutorial shade
/// with one tab lifted above it. Screenshots go to artifacts/ and are checked by region.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class OrviaWidgetGalleryWindowTests : IDisposable
{
    /// <summary>
    /// The callback raises the cash at this frame, yet its picture serves as the "before" image and
    /// has to show the old balance. Each later picture comes two frames after the change it shows:
    /// cash at 60 is seen at 62, the shade from 62 at 64.
    /// </summary>
    private const int WidgetsFrame = 60;
    private const int WalletFrame = 62;
    private const int ShowcaseFrame = 64;

    /// <summary>
    /// The field initializer runs before the constructor body and the test, so it holds the state
    /// that was current before StartGameState replaces it.
    /// </summary>
    private readonly GameState previousState = GameState.current;

    public OrviaWidgetGalleryWindowTests()
    {
        // Observers and services are static, so leftovers from an earlier test would otherwise
        // react to this one's messages. Dispose repeats the reset for whatever runs next, also
        // when an assertion fails.
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    public void Dispose()
    {
        GameState.current = previousState;
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    private static void LoadEnglish()
    {
        var content = Path.Combine(RepositoryPaths.Root, "content", "StaticData");
        var table = new Dictionary<HashedString, string>();
        Localizer.ParseLocalizationAsINI(File.ReadAllText(Path.Combine(content, "Languages", "en-US.txt")), table);
        // This text is added after the parse and before LoadLanguage takes the table. Its number
        // tag names the key "cash", which has to be filled in when the tooltip is shown.
        table["gallery_tooltip_cash"] = "Earns <b><number key=cash></b> cash every cycle";
        LocalizationSystem.localizer.LoadLanguage("en-US", table);
        // DeserializeObject gives null for empty text or a JSON null, and the empty list covers
        // that; a missing file still throws.
        LocalizationSystem.localizer.numberNameEntries =
            JsonConvert.DeserializeObject<List<NumberNameEntry>>(File.ReadAllText(Path.Combine(content, "NumberNames.json"))) ?? [];
    }

    /// <summary>
    /// The order matters: the new GameState comes first because the wallet filled below belongs to
    /// it. The two theme colours are the ones AssertThemeAndStrip looks for on the banner.
    /// </summary>
    private static void StartGameState()
    {
        GameState.current = new GameState();
        var model = new AirportModel
        {
            id = GameState.DefaultAirportID,
            orphanData = new SmartDictionary
            {
                ["themePrimary"] = "#0CA678",
                ["themeSecondary"] = "#1971C2",
                [AirportController.INITIAL_CUSTOMER_CAP_KEY] = (int)OrviaWidgetGallery.CustomerCap,
            },
        };
        CurrentAirport.instance = new AirportController(model) { customerCap = OrviaWidgetGallery.CustomerCap };
        var wallet = GameState.current.wallet;
        wallet["cash@1_regional"] = OrviaWidgetGallery.StartCash;
        wallet["diamonds"] = 85;
        // The balance equals the cap set on the controller, which is what lights the MAX pill and
        // reddens the number in AssertWalletBar.
        wallet["customer@1_regional"] = OrviaWidgetGallery.CustomerCap;
        wallet["upgrade@1_regional"] = 30;
    }

    [SkippableFact]
    public void The_shared_widgets_draw_as_a_player_sees_them_and_follow_the_wallet_and_the_tutorial_shade()
    {
        using var window = WindowSession.Open("orvia-widgets");
        var runtime = window.StartEngine();
        LoadEnglish();
        StartGameState();
        var systems = new SceneObject("Systems");
        systems.AddComponent<LockedContentSystem>();
        // The processor gets the same wallet object whose cash the callback changes later.
        systems.AddComponent<VirtualCurrencyPurchaseProcessor>().wallet = GameState.current.wallet;

        var gallery = new OrviaWidgetGallery();
        var cashAtWidgets = "";
        // At 1/60 s a frame, the tooltip started at frame 1 has about one second to appear before
        // the frame 60 picture.
        var runner = new FixedDeltaRunner(runtime, 1d / 60d, frame =>
        {
            switch (frame)
            {
                case 1:
                    gallery.TooltipSpawner.StartShowRoutine();
                    // The index counts from zero, so 3 is the fourth card, the one
                    // AssertThemeAndStrip fetches with GetChild(3).
                    ScrollRectTools.SnapElement(gallery.Strip, 3, HorizontalJustification.center);
                    break;
                case WidgetsFrame:
                    // Kept now because the label has moved on by the time the assertions run: 250
                    // here, then 250 + 98515 = 98765.
                    cashAtWidgets = gallery.CashLabel.Text;
                    GameState.current.wallet.Change("cash@1_regional", 98515);
                    break;
                case WalletFrame:
                    gallery.ShowTutorialStep();
                    break;
            }
        });
        var shots = window.CaptureFrames(new Dictionary<int, string>
        {
            [WidgetsFrame] = "orvia-widgets.png",
            [WalletFrame] = "orvia-widgets-wallet.png",
            [ShowcaseFrame] = "orvia-widgets-showcase.png",
        }, runner, ShowcaseFrame);

        Assert.Equal("250", cashAtWidgets);
        Assert.Equal("98765", gallery.CashLabel.Text);
        Assert.Equal("85", gallery.DiamondLabel.Text);

        AssertWalletBar(shots[WidgetsFrame], gallery);
        AssertTickets(shots[WidgetsFrame], shots[WalletFrame], gallery);
        AssertBadges(shots[WidgetsFrame], gallery);
        AssertTooltip(shots[WidgetsFrame], gallery);
        AssertThemeAndStrip(shots[WidgetsFrame], gallery);
        // This has to stay last, since it ends the tutorial step and so changes the live gallery.
        AssertShowcase(shots[WidgetsFrame], shots[ShowcaseFrame], gallery);
    }

    /// <summary>
    /// The rectangle is used directly as picture coordinates, with Y growing upwards: Y is the
    /// bottom edge and YMax the top.
    /// </summary>
    private static Rect RectOf(SceneObject obj) => obj.RequireRectTransform().WorldRect;

    private static int CountNear(ScreenPixels screen, Rect area, Color colour, int tolerance = 30) =>
        screen.Count(area, c => ScreenPixels.Near(colour, c, tolerance));

    private static void AssertWalletBar(ScreenPixels screen, OrviaWidgetGallery gallery)
    {
        // At the cap the MAX pill is lit and the customer balance turns red.
        var max = RectOf(gallery.MaxLabel.SceneObject.Parent!);
        screen.AssertNear(GalleryPalette.Hex("#E03131"), max.X + 6, max.Center.Y, "MAX pill", 30);
        var customers = RectOf(gallery.CustomerLabel.SceneObject);
        Assert.True(CountNear(screen, customers, GalleryPalette.Hex("#FF8787")) > 20, "the capped customer balance is not red");
        // White balance digits next to the painted coin.
        var cash = RectOf(gallery.CashLabel.SceneObject);
        Assert.True(screen.Count(cash, c => c.R8 > 200 && c.G8 > 200 && c.B8 > 200) > 20, "no cash digits");
        // The icon is looked up by name two levels above the label, so a change to that nesting
        // breaks the lookup.
        var coin = RectOf(gallery.CashLabel.SceneObject.Parent!.Parent!.FindChild("Icon")!);
        // The game's cash icon: a green note behind a gold coin.
        Assert.True(CountNear(screen, coin, GalleryPalette.Hex("#FCC419"), 40) > 40, "no gold coin face on the cash icon");
        Assert.True(CountNear(screen, coin, GalleryPalette.Hex("#51CF66"), 50) > 15, "no green note on the cash icon");
    }

    private static void AssertTickets(ScreenPixels before, ScreenPixels after, OrviaWidgetGallery gallery)
    {
        var dear = gallery.Tickets["Cash, too dear"];
        var reused = gallery.Tickets["Reused, now too dear"];
        var fine = gallery.Tickets["Cash, affordable"];
        // Samples 4 units in from the left edge at mid height, at the same spot in both pictures.
        Color Middle(ScreenPixels s, OrviaCostUIView v) => s.At(RectOf(v.ticketImage!.SceneObject).X + 4, RectOf(v.ticketImage!.SceneObject).Center.Y);

        // Too dear: the flat grey of the inactive ticket; affordable: cash green.
        Assert.True(ScreenPixels.Near(CostTicket.InactiveTicket, Middle(before, dear), 20), $"too-dear ticket {Middle(before, dear)}");
        Assert.True(ScreenPixels.Near(CostTicket.InactiveTicket, Middle(before, reused), 20), $"reused ticket {Middle(before, reused)}");
        Assert.False(ScreenPixels.Near(CostTicket.InactiveTicket, Middle(before, fine), 20), "the affordable ticket is grey");
        // Once the balance covers it, the same ticket shows the affordable style.
        Assert.False(ScreenPixels.Near(CostTicket.InactiveTicket, Middle(after, dear), 20), "the ticket stayed grey after the balance rose");
        // Not being grey is too weak alone; the risen ticket must also match the one that was
        // affordable from the start.
        Assert.True(ScreenPixels.Near(Middle(before, fine), Middle(after, dear), 20));
    }

    private static void AssertBadges(ScreenPixels screen, OrviaWidgetGallery gallery)
    {
        var red = GalleryPalette.Hex("#FA5252");
        // Badge order counts here: the first and third are on, the second is hidden and left out
        // of the pixel check.
        Assert.Equal([true, false, true], gallery.Badges.Select(b => b.SceneObject.ActiveSelf));
        foreach (var badge in gallery.Badges.Where(b => b.SceneObject.ActiveSelf))
            Assert.True(CountNear(screen, RectOf(badge.SceneObject), red) > 100, $"badge of {badge.SceneObject.Parent!.Name} not drawn");
        Assert.Equal("15", gallery.BadgeGroup.IndicatorLabel!.text);
        var disabled = RectOf(gallery.PresetButtons[4].SceneObject);
        screen.AssertNear(GalleryPalette.Hex("#7D989A"), disabled.X + 6, disabled.Y + 1, "disabled preset, bottom", 16);
        var money = RectOf(gallery.PresetButtons[1].SceneObject);
        screen.AssertNear(GalleryPalette.Hex("#CDFF00"), money.X + 6, money.Y + 2, "money preset, bottom", 30);
    }

    private static void AssertTooltip(ScreenPixels screen, OrviaWidgetGallery gallery)
    {
        Assert.True(gallery.TooltipSpawner.tooltipObj is { ActiveSelf: true });
        var tip = RectOf(gallery.TooltipSpawner.tooltipObj!);
        var anchor = RectOf(gallery.TooltipAnchor);
        // To the right of the info button, level with it, and inside the screen.
        Assert.InRange(tip.X - anchor.XMax, 8, 16);
        // The last argument is a number of decimal places, not a tolerance: 100.04 and 100.01 both
        // round to 100.0 and pass, while 100.04 and 100.06 fail.
        Assert.Equal(anchor.Center.Y, tip.Center.Y, 1);
        Assert.True(tip.XMax <= 540);
        // The body colour must fill over 40% of the area, leaving room for the text: a 200 by 50
        // tooltip needs more than 4000 matching pixels.
        Assert.True(CountNear(screen, tip, GalleryPalette.Hex("#F8F9FA"), 10) > tip.Width * tip.Height * 0.4f, "tooltip body not drawn");
        Assert.True(CountNear(screen, tip, GalleryPalette.Hex("#1B2A41"), 40) > 30, "tooltip text not drawn");
    }

    private static void AssertThemeAndStrip(ScreenPixels screen, OrviaWidgetGallery gallery)
    {
        var banner = RectOf(gallery.ThemeBanner.SceneObject);
        screen.AssertNear(GalleryPalette.Hex("#0CA678"), banner.X + 2, banner.Center.Y, "theme primary", 16);
        screen.AssertNear(GalleryPalette.Hex("#1971C2"), banner.XMax - 2, banner.Center.Y, "theme secondary", 16);

        // The fourth card is centred, with cards hidden on both sides: both arrows show.
        var view = gallery.Strip.ViewRect!.WorldRect;
        var card = RectOf(gallery.Strip.Content!.SceneObject.GetChild(3));
        Assert.Equal(view.Center.X, card.Center.X, 1);
        // Exact equality, so any fade of the arrows has to be finished by the end of the run.
        Assert.Equal(1f, gallery.LeftArrow.Alpha);
        Assert.Equal(1f, gallery.RightArrow.Alpha);
    }

    private static void AssertShowcase(ScreenPixels before, ScreenPixels shaded, OrviaWidgetGallery gallery)
    {
        var goals = RectOf(gallery.ShowcaseTarget);
        var mail = RectOf(gallery.Badges[0].SceneObject.Parent!);
        var probeGoals = new Vector2(goals.X + 8, goals.Center.Y);
        var probeMail = new Vector2(mail.X + 8, mail.Center.Y);
        // The lifted tab looks as it did; its neighbour sits under the shade.
        Assert.True(ScreenPixels.Near(before.At(probeGoals), shaded.At(probeGoals), 6), "the lifted tab is shaded");
        var dimmed = shaded.At(probeMail);
        var lit = before.At(probeMail);
        // The channel sum must fall below half: a lit sum of 540 needs a dimmed one under 270.
        Assert.True(dimmed.R8 + dimmed.G8 + dimmed.B8 < (lit.R8 + lit.G8 + lit.B8) / 2, "the neighbour is not under the shade");
        // The pointer stands above the lifted tab, drawn in gold over the shade.
        var pointer = RectOf(gallery.Pointer);
        Assert.Equal(goals.Center.X, pointer.Center.X, 1);
        // The pointer's bottom edge may overlap the tab's top by 2 units or float up to 40 above
        // it.
        Assert.InRange(pointer.Y, goals.YMax - 2, goals.YMax + 40);
        Assert.True(CountNear(shaded, pointer, GalleryPalette.Hex("#FCC419"), 40) > 200, "the pointer is not drawn");
        Assert.True(ShowcaseLayer.IsShowcased(gallery.ShowcaseTarget));
        gallery.EndTutorialStep();
        Assert.False(ShowcaseLayer.IsShowcased(gallery.ShowcaseTarget));
    }
}
