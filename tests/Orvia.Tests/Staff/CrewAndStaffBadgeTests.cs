using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.UI;

namespace Orvia.Tests.Staff;

/// <summary>
/// The staff badges and crew slots in the started game: which staff the upgrade badge counts, the new-staff
/// badge's locks, a crew slot's overlay, lock and new dot, and what a producer icon shows for a worker.
/// </summary>
public sealed class CrewAndStaffBadgeTests : IDisposable
{
    private const string Manager = "manager_checkin", Pilot = "crew_prop_pilot", Porter = "worker_porter", Barista = "worker_barista";

    private readonly PlayingGame game = new();

    public void Dispose() => game.Dispose();

    private AirportController Airport => game.Airport;

    private WorkerModel Worker(string id) => Airport.model!.workerModels![id];

    /// <summary>The member at a rank with the cards and stars of its next rank at hand.</summary>
    private void Upgradable(string id, int rank = 0)
    {
        Airport.staffRanks[id] = rank;
        Airport.staffCardWallet.Change(id, 100);
        GameState.current.AddCurrency(AirportCurrency.upgrade, 1000);
    }

    [Theory]
    [InlineData(CountOption.both, 2)]
    [InlineData(CountOption.crewOnly, 1)]
    [InlineData(CountOption.nonCrewOnly, 1)]
    public void The_upgrade_badge_counts_the_owned_staff_of_its_kind_who_can_rank_up(CountOption option, int count)
    {
        Upgradable(Manager);
        Upgradable(Pilot);
        // At the top rank nothing is left to upgrade, whatever is at hand.
        Upgradable("manager_security", Worker("manager_security").ranks.Count - 1);

        Assert.Equal(count, StaffUpgradeIndicator.CountUpgradableStaff(option));
    }

    [Theory]
    // crew only, a locked content id → shown
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void The_new_staff_badge_shows_unseen_owned_staff_while_its_content_is_open(bool crewOnly, bool locked, bool shown)
    {
        Airport.staffRanks[Pilot] = 0;
        Airport.unseenStaff.Add(Pilot);
        var holder = UIObject.Create("Badge");
        var root = UIObject.Create("Pill", holder);
        var badge = holder.AddComponent<NewStaffIndicator>();
        badge.indicatorRoot = root;
        badge.isFlightCrewOnly = crewOnly;
        if (locked) badge.contentLockIDs = ["tutorial/not_yet"];

        badge.Refresh();

        Assert.Equal(shown, root.ActiveSelf);
        Assert.Equal(1, badge.CountNewStaff());
    }

    [Fact]
    public void The_staff_tabs_pills_show_their_counts_from_the_first_time_they_show()
    {
        Airport.staffRanks[Pilot] = 0;
        Airport.unseenStaff.Add(Pilot);
        Upgradable(Manager);
        // Built while hidden, as the bottom bar is: the badges wake when the bar first shows.
        var face = UIObject.Create("Staff Tab");
        face.SetActive(false);
        StaffTabBadges.Attach(face, 86f);
        face.SetActive(true);
        for (var i = 0; i < 3; i++) game.Game.Host.RunFrame();

        foreach (var pill in new[] { "New Staff/Pill", "Upgradable Staff/Pill" })
        {
            var shown = face.FindChild(pill)!;
            Assert.True(shown.ActiveSelf, pill);
            Assert.False(string.IsNullOrWhiteSpace(shown.GetComponentInChildren<Label>()!.Text), pill + " shows no number");
        }
    }

    [Fact]
    public void A_crew_only_new_badge_leaves_out_unseen_managers()
    {
        Airport.staffRanks[Manager] = 0;
        Airport.unseenStaff.Add(Manager);
        var badge = UIObject.Create("Badge").AddComponent<NewStaffIndicator>();
        badge.isFlightCrewOnly = true;

        Assert.Equal(0, badge.CountNewStaff());
    }

    public enum Held { NotOwned, Owned }

    [Theory]
    // held, unseen, forced unlock → overlay, new dot
    [InlineData(Held.NotOwned, true, false, true, false)]
    [InlineData(Held.NotOwned, true, true, false, true)] // forced: shown as owned, the new dot too
    [InlineData(Held.Owned, true, false, false, true)]
    [InlineData(Held.Owned, false, false, false, false)]
    public void A_crew_slot_tints_a_member_not_owned_and_dots_an_unseen_one(Held held, bool unseen, bool forced, bool overlay, bool newDot)
    {
        if (held == Held.Owned) Airport.staffRanks[Pilot] = 0;
        if (unseen) Airport.unseenStaff.Add(Pilot);
        var slot = CrewSlotTemplate.Build(UIObject.Create("Crew"));

        slot.Initialize(Worker(Pilot), null, forced);

        Assert.Equal((overlay, newDot), (slot.overlayShown, slot.newCrewObject!.ActiveSelf));
        if (forced) Assert.False(slot.lockedRoot!.ActiveSelf);
    }

    [Fact]
    public void A_worker_for_every_facility_shows_the_airport_and_one_for_an_unopened_facility_its_first_rank()
    {
        var icon = UIObject.Create("Icon").AddComponent<GeneratorIconView>();
        icon.nameLabel = UIObject.Create("Name", icon.SceneObject).AddComponent<Label>();

        icon.InitializeForWorkersGenerator(Worker(Porter), null);
        Assert.Equal(("airports/1_regional_preview", GeneratorIconView.GLOBAL_ICON), icon.shownIcon);

        var barista = Worker(Barista);
        var facility = GeneratorIconView.GetFacilityCrewBelongsTo(barista, Airport);
        Assert.Equal("cafe@1_regional", facility?.id?.originalString);
        Assert.Same(facility!.ranks[0], GeneratorIconView.GetOwnedFacilityRankOrDefault(facility));
    }
}
