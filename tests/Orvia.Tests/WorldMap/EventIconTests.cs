using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.WorldMap;

/// <summary>
/// The event icon on an airport's record and on its passport card: the sprite of the event's preview bundle
/// once it is on the device, else the airport's coloured icon with one warning.
/// </summary>
public sealed class EventIconTests
{
    private const string EventAirport = "lte_island";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_record_and_the_passport_card_show_the_preview_bundles_icon_or_keep_the_coloured_one(bool downloaded)
    {
        using var log = new LogCapture();
        using var game = new GameStart(withDownloads: downloaded);
        Assert.True(game.RunUntilLoaded());
        WorldMapTemplate.Register(game.Host.Runtime.Templates);
        // Gives the event airport a statistics entry, with three variations to collect, before its
        // record is opened.
        GameState.current.EventStatistics[EventAirport] = new EventStatistics { AirportVariationsPossible = 3 };

        PassportItem.OpenRecord(EventAirport, new PassportItem.Colours());
        var controller = UISystem.instance!.entityControllers.Last(c => c.id == UIConstants.popup_airport_record);
        // The panel's _mapID matches only once it has been filled for this airport, so the icon is
        // not read from a popup that is still empty.
        Assert.True(game.RunUntil(() => controller.entity is AirportRecordPopup { statisticsPanel._mapID: EventAirport }), "the record did not fill its statistics");
        var recordIcon = ((AirportRecordPopup)controller.entity!).statisticsPanel!._eventIcon!;

        var card = PassportListTemplate.BuildCard();
        var passport = card.GetComponentInChildren<PassportItem>()!;
        passport.SetUp(EventAirport, new PassportItem.Colours());
        var cardIcon = passport.EventIconImage!;
        // The drawn tower is a sibling of the icon, which is why it is searched for under the
        // icon's parent.
        var drawnTower = cardIcon.SceneObject.Parent!.FindChild(EventIconLoader.DRAWN_STAND_IN)!;
        for (var i = 0; i < 5; i++) game.Host.RunFrame();

        var coloured = WorldMapPalette.EventColour(EventAirport);
        foreach (var icon in new[] { recordIcon, cardIcon })
        {
            if (downloaded)
            {
                // The failure text carries the icon's path and the logged warnings, since a bare
                // null would not tell which of the two views failed or why.
                Assert.True(icon.Sprite is not null, icon.SceneObject.Path + ": " + string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message)));
                // A white tint leaves the sprite's own colours unchanged; the event colour must
                // not remain on a loaded icon.
                Assert.Equal(Color.White, icon.Color);
            }
            else
            {
                Assert.Null(icon.Sprite);
                Assert.Equal(coloured, icon.Color);
            }
        }
        Assert.Equal(!downloaded, drawnTower.ActiveSelf);
        var warnings = log.Sink.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("event icon", StringComparison.Ordinal));
        // The record and the card each warn once about the missing bundle, which makes two; a
        // repeated warning from either would break the count.
        Assert.Equal(downloaded ? 0 : 2, warnings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_map_plate_and_the_bubble_show_the_preview_bundles_icon_once_it_is_on_the_device(bool downloaded)
    {
        using var log = new LogCapture();
        using var game = new GameStart(withDownloads: downloaded);
        Assert.True(game.RunUntilLoaded());
        WorldMapTemplate.Register(game.Host.Runtime.Templates);
        var controller = UISystem.instance!.Spawn(UIConstants.screen_world_map);
        // The entries are read only after isLoaded, when the map has finished its set-up.
        Assert.True(game.RunUntil(() => controller.entity is WorldMapScreen { isLoaded: true }), "the world map did not finish its set-up");
        var entry = ((WorldMapScreen)controller.entity!).GetWorldMapEntry(EventAirport)!;
        var plateIcon = entry.nameContainerView!.iconImage!;
        // The bubble is built by hand and tied to the entry, so its icon is tested without waiting
        // for the map to show one.
        var bubble = WorldMapTemplate.BuildBubble();
        bubble.Initialize(entry, entry.nameContainer!, entry.nameContainer!);
        var bubbleIcon = bubble.eventIconImage!;
        var bubbleTower = bubbleIcon.SceneObject.Parent!.FindChild(EventIconLoader.DRAWN_STAND_IN)!;
        for (var i = 0; i < 5; i++) game.Host.RunFrame();

        foreach (var icon in new[] { plateIcon, bubbleIcon })
        {
            Assert.Equal(downloaded, icon.Sprite is not null);
            Assert.Equal(downloaded ? Color.White : WorldMapPalette.EventColour(EventAirport), icon.Color);
        }
        Assert.Equal(!downloaded, bubbleTower.ActiveSelf);
        // Before the event is downloaded its preview is not there yet: the map says nothing about it.
        Assert.DoesNotContain(log.Sink.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("event icon", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hangar_card_of_an_event_aircraft_shows_the_event_badge_once_the_preview_is_on_the_device(bool downloaded)
    {
        using var game = new GameStart(withDownloads: downloaded);
        Assert.True(game.RunUntilLoaded());
        var model = GameState.current.currentAirport!.model!.aircraftModels!.First(a => a.id == "commuter");
        // The tag with the airport's ID turns a home aircraft into an event aircraft. It has to be
        // added before the hangar instantiates its cards.
        model.tags.Add(EventAirport);
        var canvas = Engine.UI.UIObject.Create("Hangar Test Canvas");
        var view = HangarTemplate.Build(canvas, 0f, 0f, out _);
        game.Host.RunFrame();
        view.InstantiateCollection();
        Assert.True(game.RunUntil(() => !view.isInstantiating, 60), "the hangar never finished its cards");
        var card = view.entryViews.First(e => e.aircraftModel == model);
        for (var i = 0; i < 5; i++) game.Host.RunFrame();

        // Without the download the card requests no bundle at all, rather than requesting one and
        // failing; with it the name is "airports/lte_island_preview".
        Assert.Equal(downloaded ? $"airports/{EventAirport}_preview" : null, card.requestedEventBundle);
        Assert.Equal(downloaded, card.eventBadgeRoot!.ActiveSelf);
        Engine.Scenes.EngineObject.Destroy(canvas);
    }

    [Fact]
    public void The_home_airports_passport_keeps_its_drawn_icon_without_a_warning()
    {
        using var log = new LogCapture();
        // Downloads are on, so the missing sprite below belongs to the home airport and is not the
        // effect of an absent bundle.
        using var game = new GameStart(withDownloads: true);
        Assert.True(game.RunUntilLoaded());
        var passport = PassportListTemplate.BuildCard().GetComponentInChildren<PassportItem>()!;

        passport.SetUp(OrviaEventTagCategory.REGIONAL_AIRPORT_ID, new PassportItem.Colours());
        for (var i = 0; i < 5; i++) game.Host.RunFrame();

        Assert.Null(passport.EventIconImage!.Sprite);
        Assert.Equal(WorldMapPalette.Home, passport.EventIconImage.Color);
        // No line with this prefix is accepted at any level, which is stricter than looking for
        // warnings.
        Assert.DoesNotContain(log.Sink.Lines, l => l.Message.StartsWith("[PassportItem]", StringComparison.Ordinal));
    }
}
