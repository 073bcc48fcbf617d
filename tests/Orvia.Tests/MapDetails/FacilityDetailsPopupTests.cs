/*
 * Spawns the facility details popup on a playing game and checks what its labels, marks and staff
 * cards show. Open passes the facility as a spawn argument, waits until the popup is visible and
 * hands back its entity, so the tests read a popup that has already been filled. Desks supplies
 * the check-in facility, and the UI recorder holds the ids and arguments of popups opened later by
 * a tap or a message. The last two tests leave Open aside: one sends the map screen its details
 * request, the other steps the gradient clock by hand.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.UI;

namespace Orvia.Tests.MapDetails;

/// <summary>The facility details popup spawned as the map screen spawns it, on the game's own systems and the shipped airport.</summary>
public sealed class FacilityDetailsPopupTests : IDisposable
{
    private const string Checkin = "checkin@1_regional";
    private readonly PlayingGame game = new();
    private readonly UIRecorder ui;

    public FacilityDetailsPopupTests()
    {
        // Registered before a test calls Open, since the popup is spawned by its id and needs a
        // template to be built from.
        FacilityDetailsPopupTemplate.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
    }

    public void Dispose()
    {
        // The recorder was built on the game's host, so it goes before the game does.
        ui.Dispose();
        game.Dispose();
    }

    private FacilityController Desks => game.Airport.GetFacilityController(Checkin)!;

    private FacilityDetailsPopup Open(FacilityController? facility)
    {
        // A null facility leaves the key out of the arguments instead of storing null under it, so
        // the popup meets a missing argument.
        var arguments = new SmartDictionary();
        if (facility is not null) arguments[FacilityDetailsPopup.ARG_FACILITY_CONTROLLER] = facility;
        var controller = GameUI.Spawn(UIConstants.popup_facility_details, arguments)!;
        // Spawn returns before the popup has finished appearing. The wait has a limit of 60, and
        // one frame more runs before the labels are read.
        Assert.True(game.Game.Host.RunUntil(() => controller.state == UIEntityState.visible, 60));
        game.Game.Host.RunFrames(1);
        return (FacilityDetailsPopup)controller.entity!;
    }

    [Fact]
    public void An_owned_facility_shows_its_figures_level_rank_and_a_card_for_every_member_who_can_work_there()
    {
        var popup = Open(Desks);

        Assert.NotNull(popup.facilityController);
        Assert.NotNull(popup.model);
        Assert.Equal(LocalizationSystem.localizer.Localize(Desks.rankModel!.nameLocalizationKey!), popup.nameLabel!.Text);
        Assert.Equal($"{Desks.level} / {Desks.maxLevel}", popup.facilityAmountLabel!.Text);
        // rawRank counts from zero and the label from one, so a raw rank of 0 reads "Rank 1 of"
        // the highest rank.
        Assert.Equal($"Rank {Desks.rawRank + 1} of {game.Airport.GetFacilityMaxRank(Desks.model!)}", popup.currentRankText!.Text);
        Assert.Equal("desks bought", popup.levelPhraseText!.Text);
        Assert.StartsWith("$", popup.cashPerHour!.Text);
        Assert.True(popup.cashObj!.ActiveSelf);
        Assert.False(popup.levelMaxedObj!.ActiveSelf);
        Assert.Equal(-90f, popup.topInfoRightPadding);
        // The list and the scene children are counted apart: a card that was listed but not placed
        // under the content, or placed twice, would make the two differ.
        Assert.Equal(Desks.GetPossibleWorkers().Count(), popup.staffCards.Count);
        Assert.Equal(Desks.GetPossibleWorkers().Count(), popup.staffContent!.Children.Count);
    }

    [Fact]
    public void At_the_rank_s_last_level_the_maxed_mark_shows_and_the_next_level_label_is_left_as_it_was()
    {
        // The large balances keep the price from stopping the purchases. The loop ends at the last
        // level or at the first refused purchase, so a refusal shows up as a failed assertion
        // below and not as an endless loop.
        GameState.current.AddCurrency(AirportCurrency.cash, 1e15);
        GameState.current.AddCurrency(AirportCurrency.customer, 1e12);
        while (Desks.level < Desks.maxLevel && Desks.BuyLevels(FacilityController.SPECIAL_MULTIPLIER_MAX))
        {
        }

        var popup = Open(Desks);

        Assert.True(popup.levelMaxedObj!.ActiveSelf);
        Assert.False(popup.cashObj!.ActiveSelf);
        Assert.Equal("", popup.nextLevelOutputLabel!.Text);
    }

    [Fact]
    public void A_staff_upgrade_rewrites_the_labels_and_keeps_the_cards_made_at_opening()
    {
        var popup = Open(Desks);
        var cards = popup.staffCards.ToList();
        // The figures themselves need not change here, so a marker text is what shows that the
        // message made the popup write the label again.
        popup.facilityAmountLabel!.Text = "stale";

        Messenger.Dispatch(FacilityDetailsPopup.MESSAGE_WORKER_UPGRADED);

        Assert.NotEqual("stale", popup.facilityAmountLabel.Text);
        // The lists are compared element by element and in order. The child count then shows that
        // no second set of cards was added beside the first.
        Assert.Equal(cards, popup.staffCards);
        Assert.Equal(cards.Count, popup.staffContent!.Children.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_a_hired_members_card_opens_their_details_and_one_not_hired_opens_nothing(bool hired)
    {
        var popup = Open(Desks);
        var card = popup.staffCards[0];
        // An entry in staffRanks, even at rank 0, makes the member count as hired. It is written
        // after the popup opened, so the card has to look at the airport when it is tapped and not
        // when it is made.
        if (hired) game.Airport.staffRanks[card.staffModel!.id!.originalString] = 0;

        card.SceneObject.GetComponent<Engine.UI.Widgets.Button>()!.OnClick.Invoke();
        game.Game.Host.RunFrames(2);

        Assert.Equal(hired, ui.OpenedIDs.Contains(UIConstants.popup_staff_details));
        if (hired) Assert.Same(card.staffModel, ui.ArgumentsOf(UIConstants.popup_staff_details)["workerModel"]);
    }

    [Fact]
    public void Without_a_facility_the_popup_fills_nothing_and_makes_no_cards()
    {
        var popup = Open(null);

        Assert.Equal("", popup.facilityAmountLabel!.Text);
        Assert.Empty(popup.staffCards);
    }

    [Fact]
    public void The_map_turns_a_details_request_into_the_popup_and_warns_without_a_facility()
    {
        // The screen gets a frame to start before the messages are sent, since it must be
        // listening by then.
        var screen = UIObject.Create("screen").AddComponent<MapScreen>();
        game.Game.Host.RunFrames(1);
        using var log = new Engine.Diagnostics.LogCapture();

        // The null request comes first and should leave just a warning. The second carries the
        // real facility, which the recorded arguments must hold as the same object.
        Messenger.DispatchWithNamedParameters(FacilityMapController.MESSAGE_FACILITY_CLICK_DETAIL, FacilityMapController.PARAM_FACILITY_CONTROLLER, null);
        Messenger.DispatchWithNamedParameters(FacilityMapController.MESSAGE_FACILITY_CLICK_DETAIL, FacilityMapController.PARAM_FACILITY_CONTROLLER, Desks);
        game.Game.Host.RunFrames(2);

        Assert.Contains(UIConstants.popup_facility_details, ui.OpenedIDs);
        Assert.Same(Desks, ui.ArgumentsOf(UIConstants.popup_facility_details).GetValue<FacilityController?>(FacilityDetailsPopup.ARG_FACILITY_CONTROLLER, null));
        Assert.Contains(log.Sink.Lines, l => l.Message.Contains("[MapScreen][OpenDetailPopup] the controller for the facility is null"));
        EngineObject.Destroy(screen.SceneObject);
    }

    /// <summary>
    /// The rows imply a tick of 0.033 (0.05 less the 0.017 left) and a shift of -0.06 a tick. A
    /// frame of 0.066 spends two ticks, leaves 0 and shifts by -0.12, while 0.02 is short of a tick
    /// and stays in timeElapsed for the next step.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.017f, -0.12f)] // 1.52 ticks: one tick's time consumed, two ticks moved
    [InlineData(0.02f, 0.02f, 0f)] // under a tick: nothing moves
    [InlineData(0.066f, 0f, -0.12f)]
    public void The_gradient_clock_moves_in_whole_ticks(float frame, float timeLeft, float uvX)
    {
        var clock = UIObject.Create("clock").AddComponent<FacilityGradientClock>();
        clock.rawGradientImage = clock.SceneObject.AddComponent<Engine.UI.RawImage>();

        clock.Step(frame);

        Assert.Equal(timeLeft, clock.timeElapsed, 3);
        Assert.Equal(uvX, clock.rawGradientImage.UvRect.X, 3);
    }
}
