/*
 * Checks the order that the generator sort gives the staff cards, both in the screen's list and
 * among the scene objects. The test builds a bare screen around the playing game's workers, sorts
 * its cards and compares their places with the model's facility list.
 */
using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Staff;

/// <summary>The staff screen's first order, on the shipped home airport's staff.</summary>
public sealed class StaffScreenSortTests : IDisposable
{
    private readonly PlayingGame game = new();

    public void Dispose() => game.Dispose();

    private AirportController Airport => game.Airport;

    /// <summary>A screen (not started) whose owned section holds cards of the given staff, in that order.</summary>
    private StaffScreen ScreenWith(IEnumerable<WorkerModel> workers)
    {
        var holder = new SceneObject("Staff Screen");
        // Deactivated before the component is added, which keeps the screen from starting; the
        // cards hang below this inactive object.
        holder.SetActive(false);
        var screen = holder.AddComponent<StaffScreen>();
        foreach (var worker in workers)
        {
            var card = new SceneObject("Card " + worker.id, holder).AddComponent<StaffCardView>();
            card.Initialize(worker, Airport.model, null);
            screen.ownedCards.Add(card);
        }
        return screen;
    }

    [Fact]
    public void The_generator_order_puts_workers_by_facility_before_crew_by_aircraft()
    {
        var workers = Airport.model!.workerModels!.Values.ToList();
        // Equal ranks leave the rank nothing to tell two workers apart by.
        foreach (var worker in workers) Airport.staffRanks[worker.id!] = 0;
        var screen = ScreenWith(Enumerable.Reverse(workers));

        StaffScreen.SortCards(screen.ownedCards, screen.SortByGenerator);

        var sorted = screen.ownedCards.Select(c => c.workerModel!).ToList();
        var firstCrew = sorted.FindIndex(w => w.staffType == StaffType.crew);
        // Rejects both -1, no crew at all, and 0, crew at the very front.
        Assert.True(firstCrew > 0, "no worker sorted before the crew");
        Assert.All(sorted.Skip(firstCrew), w => Assert.Equal(StaffType.crew, w.staffType));
        var facilities = Airport.model.facilities!.Select(f => f.id).ToList();
        var places = sorted.Take(firstCrew).Select(w => facilities.IndexOf(StaffScreen.GetFacilityForStaff(w))).ToList();
        // Workers may share a facility: places 0, 0, 2 pass, while 0, 2, 1 fail because the
        // ordered copy is 0, 1, 2.
        Assert.Equal(places.OrderBy(p => p), places);
        // The cards' objects follow the list, so the grid shows the order.
        Assert.Equal(screen.ownedCards.Select(c => c.SceneObject), screen.SceneObject.Children.Where(c => c.GetComponent<StaffCardView>() is not null));
    }
}
