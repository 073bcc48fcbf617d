using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Staff;

/// <summary>
/// A staff member's details in the window after the real boot: opened from the facility card's staff
/// panel by a tap, upgraded with its button, closed with the back key; every tap lands where the UI tree
/// places its target.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class StaffDetailsWindowTests
{
    private const string Manager = "manager_checkin";
    private static readonly Vector2 rest = new(270, 20);
    private static readonly Vector2 nowhere = new(-100, -100);

    private static T? Find<T>() where T : Component => EngineObject.FindFirstObjectOfType<T>();

    private static OwnedFacilityView FirstCard() => Find<MainScreenView>()!.ownedFacilities[0];

    private static Vector2 Centre(SceneObject? obj) => obj is null ? nowhere : obj.RequireRectTransform().WorldRect.Center;

    [SkippableFact]
    public void A_player_opens_a_managers_details_from_its_facility_and_trains_it()
    {
        using var window = WindowSession.Open("staff-details");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();

        var script = new TapScript(runtime, rest);
        void Step(int frames) => script.Step(frames);
        void Tap(Func<Vector2> at) => script.Tap(at);
        void Shot(string name) => script.Shot(name);
        void At(Action check) => script.At(check);

        Step(260);
        // The check-in desks hired their manager, who holds the cards and stars of one more rank.
        At(() =>
        {
            var airport = GameState.current.currentAirport!;
            airport.staffRanks[Manager] = 0;
            airport.staffCardWallet.Change(Manager, 3);
            GameState.current.AddCurrency(AirportCurrency.upgrade, 25);
            var card = FirstCard();
            var desks = card.controller!;
            desks.isAutomated = desks.isRunning = true;
            desks.managers.Add(Manager);
            card.staffPanel!.SetupStaffViews();
            card.staffPanel.RefreshManagerAndStaffArrow();
            card.RefreshCosts();
        });
        Step(30);
        Shot("staff-0-on-duty.png");
        var arrowShown = false;
        At(() => arrowShown = FirstCard().staffPanel!.workerUpgradeArrow!.ActiveInHierarchy);

        // A tap on the staff strip of the card opens the one member on duty.
        Tap(() => Centre(FirstCard().staffPanel?.staffObject));
        Step(40);
        Shot("staff-1-details.png");
        StaffDetailsView? view = null;
        At(() => view = Find<StaffDetailsView>());

        // A tap on the portrait explains the card.
        Tap(() => Centre(Find<StaffDetailsView>()?.iconImage?.SceneObject));
        Step(10);
        Shot("staff-1b-info.png");
        var infoShown = false;
        At(() => infoShown = Find<StaffDetailsView>()?.tooltip?.ActiveInHierarchy == true);
        Step(130);

        Tap(() => Centre(Find<StaffDetailsView>()?.upgradeButton?.SceneObject));
        Step(12);
        Shot("staff-2-upgrading.png");
        Step(80);
        Shot("staff-3-upgraded.png");
        var rankAfter = -1;
        At(() => rankAfter = GameState.current.currentAirport!.staffRanks[Manager]);
        Step(2);

        // With the shop open, a member short of cards and stars is offered the rest for diamonds.
        At(() =>
        {
            LockedContentSystem.instance!.UnlockContent(StaffDetailsView.SHOP_CONTENT_LOCK);
            var airport = GameState.current.currentAirport!;
            airport.rank = Math.Max(airport.rank, 2);
            GameState.current.wallet.Change(nameof(Currency.diamonds), 500);
            Find<StaffDetailsView>()!.Refresh();
        });
        Step(4);
        Tap(() => Centre(Find<StaffDetailsView>()?.upgradeButton?.SceneObject));
        Step(30);
        Shot("staff-4-upsell.png");
        StaffUpsellUpgradePopup? upsell = null;
        At(() => upsell = Find<StaffUpsellUpgradePopup>());
        Tap(() => Centre(Find<StaffUpsellUpgradePopup>()?.buyButton?.SceneObject));
        Step(100);
        Shot("staff-5-bought-and-trained.png");
        var rankAfterUpsell = -1;
        At(() => rankAfterUpsell = GameState.current.currentAirport!.staffRanks[Manager]);
        Step(2);

        // The back key closes the details.
        var escapeFrame = script.frame;
        Step(40);
        Shot("staff-6-closed.png");
        var closed = false;
        At(() => closed = Find<StaffDetailsPopup>() is null);
        Step(2);

        script.Capture(window, pointer => new EscapeKeyScript(pointer, keyboard!, escapeFrame));

        Assert.True(arrowShown, "the staff strip showed no upgrade arrow");
        Assert.NotNull(view);
        Assert.True(infoShown, "a tap on the portrait showed no explanation");
        Assert.Equal(1, rankAfter);
        Assert.NotNull(upsell);
        Assert.Equal(2, rankAfterUpsell);
        Assert.True(closed, "the back key did not close the details");
    }

    [SkippableFact]
    public void The_upgrade_badge_on_a_card_shows_over_the_cycle_bar_and_a_tap_on_it_opens_the_members_training()
    {
        using var window = WindowSession.Open("staff-badge");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);

        script.Step(260);
        // A manager alone on duty who can train now: the seats beside them are open.
        script.At(() =>
        {
            var airport = GameState.current.currentAirport!;
            airport.staffRanks[Manager] = 0;
            airport.staffCardWallet.Change(Manager, 3);
            GameState.current.AddCurrency(AirportCurrency.upgrade, 25);
            var desks = FirstCard().controller!;
            desks.isAutomated = desks.isRunning = true;
            desks.managers.Add(Manager);
            FirstCard().staffPanel!.SetupStaffViews();
            FirstCard().staffPanel!.RefreshManagerAndStaffArrow();
        });
        script.Step(30);
        script.Shot("staff-badge-1-card.png");
        bool badgeShown = false, slotsShown = false, clearOfBar = false;
        script.At(() =>
        {
            var card = FirstCard();
            var badge = card.staffPanel!.workerUpgradeArrow!;
            badgeShown = badge.ActiveInHierarchy;
            slotsShown = card.staffPanel.emptySlots.All(s => s.ActiveInHierarchy);
            var bar = card.progressLabel!.SceneObject.Parent!.RequireRectTransform().WorldRect;
            clearOfBar = !badge.RequireRectTransform().WorldRect.Overlaps(bar);
        });

        script.Tap(() => FirstCard().staffPanel?.workerUpgradeArrow is { ActiveInHierarchy: true } badge ? Centre(badge) : nowhere);
        script.Step(40);
        script.Shot("staff-badge-2-training.png");
        string? opened = null;
        script.At(() => opened = Find<StaffDetailsView>()?.workerModel?.id?.originalString);
        script.Step(2);
        script.Capture(window);

        Assert.True(badgeShown, "the card showed no upgrade badge");
        Assert.True(clearOfBar, "the upgrade badge lies under the cycle bar");
        Assert.True(slotsShown, "the open seats beside the manager were not drawn");
        Assert.Equal(Manager, opened);
    }
}
