/*
 * Clicks an aircraft reward on a summary tile that stands on its own canvas, without the popup
 * around it. Whether the hangar's content is unlocked decides the outcome: the details popup, read
 * back through the UI recorder, or a tooltip on the widget. Tests of the shut hangar remove its
 * content ids before they build the tile and click it.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Rewards;

/// <summary>A tap on an aircraft reward, on the reward summary's own tile: the aircraft's details as a preview, or a hint while the hangar is shut.</summary>
public sealed class RewardWidgetClickTests : IDisposable
{
    private readonly PlayingGame game = new();
    private readonly UIRecorder ui;

    /// <summary>
    /// The recorder needs the host of a started game, which the field initializer has provided by
    /// now.
    /// </summary>
    public RewardWidgetClickTests() => ui = new UIRecorder(game.Game.Host);

    public void Dispose()
    {
        // The recorder works on the game's host, so it is closed while that host still exists.
        ui.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// The single component packs the variant, rank and premium form into one query-like string,
    /// and the widget has to read the form from there.
    /// </summary>
    private RewardWidget Tile(string aircraft)
    {
        var canvas = UIObject.Create("Canvas").With<Canvas>();
        var widget = RewardPopupTemplate.SummaryTile(canvas).GetComponent<RewardWidget>()!;
        widget.Initialize(new Awardable("aircraft", 1, null, aircraft), null, null);
        return widget;
    }

    [Theory]
    // rank and premium form named by the item
    [InlineData("aircraft=seaplane@1_regional&rank=0&isPremium=false", 0, false)]
    [InlineData("aircraft=commuter@1_regional&rank=0&isPremium=true", 0, true)]
    public void A_tapped_aircraft_opens_its_details_as_a_preview_of_the_named_form(string aircraft, int rank, bool premium)
    {
        var widget = Tile(aircraft);

        widget.Click();
        game.Game.Host.RunFrames(2);

        var args = ui.ArgumentsOf(UIConstants.popup_aircraft_popup);
        Assert.True(args.GetValue(AircraftPopup.ARG_IS_PREVIEW, false));
        var preview = args.GetValue<AircraftController?>(AircraftPopup.ARG_AIRCRAFT_CONTROLLER, null)!;
        // The item names no level, so the preview stands at level 1.
        Assert.Equal((rank, premium, 1), (preview.rawRank, preview.isPremiumVariant, preview.rawLevel));
        Assert.Equal(preview.variantModel, args.GetValue(AircraftPopup.ARG_AIRCRAFT_VARIANT, default(AircraftVariantModel)));
        // A preview is not the player's: the airport keeps its fleet as it was.
        Assert.DoesNotContain(preview, game.Airport.aircrafts.generators);
    }

    [Fact]
    public void Before_the_hangar_opens_a_tapped_aircraft_says_so_and_opens_nothing()
    {
        // The hangar is open in this game from the start, as the test above relies on, so it has
        // to be shut here.
        LockedContentSystem.instance!.RemoveContentIDsWithPrefix(RewardWidget.HANGAR_CONTENT);
        var widget = Tile("aircraft=seaplane@1_regional&rank=0&isPremium=false");

        widget.Click();
        game.Game.Host.RunFrames(2);

        Assert.DoesNotContain(UIConstants.popup_aircraft_popup, ui.OpenedIDs);
        Assert.Equal(RewardWidget.TOOLTIP_AIRCRAFT_LOCKED, widget.tooltipKey);
        Assert.True(widget.tooltipHandler!.GetComponent<Vantor.UI.TooltipSpawner>()!.isActive, "the hint was not opened");
    }

    private sealed class Sounds : Vantor.UI.IUISoundPlayer
    {
        public readonly List<string> played = [];

        /// <summary>
        /// Keeps the event ids in order instead of playing them, so a sound played twice shows up
        /// as a second entry.
        /// </summary>
        public void PlaySound(string eventID) => played.Add(eventID);
    }

    [Fact]
    public void A_reward_widgets_tooltip_plays_the_tooltip_sound_once_as_it_appears()
    {
        LockedContentSystem.instance!.RemoveContentIDsWithPrefix(RewardWidget.HANGAR_CONTENT);
        var sounds = new Sounds();
        // Registered before the tile is built, so the recorder is found whether the widget asks
        // for the player during set-up or on the click.
        ServiceProvider.DefaultProvider.SetService<Vantor.UI.IUISoundPlayer>(sounds);
        var widget = Tile("aircraft=seaplane@1_regional&rank=0&isPremium=false");
        // Set up again for another item, as a pooled widget is: still one sound per opening.
        widget.Initialize(new Awardable("aircraft", 1, null, "aircraft=seaplane@1_regional&rank=0&isPremium=false"), null, null);

        widget.Click();
        // The sound belongs to the tip's appearance, not to the click, so enough frames run for
        // the tip itself to exist. A handler added again by the second Initialize would give two
        // entries.
        game.Game.Host.RunFrames(90);

        Assert.True(widget.tooltipHandler!.GetComponent<Vantor.UI.TooltipSpawner>()!.tipScript is not null, "the hint was not opened");
        Assert.Equal([TooltipSounds.Open], sounds.played);
    }
}
