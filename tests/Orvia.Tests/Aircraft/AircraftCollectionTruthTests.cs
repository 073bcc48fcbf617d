/*
 * Opens the hangar and the aircraft collection in one running game and compares their cards
 * variant by variant. The constructor registers the templates both screens are built from, which
 * has to happen before either is built. The test waits for the hangar to create its cards, spawns
 * the collection, waits until it is set up, and then looks up the hangar card for every filled
 * slot.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.Aircraft;

/// <summary>
/// One truth for the home airport's aircraft, whose player owns the Island Hopper at rank 0: each card of the
/// collection is owned, and offered, exactly as the hangar's card of the same variant says.
/// </summary>
public sealed class AircraftCollectionTruthTests : IDisposable
{
    private const string Islander = "islander";
    private readonly PlayingGame game = new();
    private readonly SceneObject canvas = UIObject.Create("Collection Truth Canvas");

    public AircraftCollectionTruthTests()
    {
        var templates = game.Game.Host.Runtime.Templates;
        AircraftSlideUpTemplate.Register(templates);
        AircraftScreenTemplate.Register(templates);
        AircraftCollectionTemplates.Register(templates);
    }

    public void Dispose()
    {
        EngineObject.Destroy(canvas);
        // Runs a frame while the game still exists, so that the engine can finish removing the
        // canvas before the game is disposed.
        game.Game.Host.RunFrame();
        game.Dispose();
    }

    private AircraftController Owned => game.Airport.aircrafts.GetGeneratorController(Islander)!;

    /// <summary>
    /// Looked up anew on every call and null until the popup exists, which lets the waiting loop
    /// poll it.
    /// </summary>
    private AircraftCollectionPopup? Collection() => UISystem.instance!.GetEntityByID(UIConstants.popup_aircraft_collection)?.entity as AircraftCollectionPopup;

    [Fact]
    public void Each_collection_card_is_owned_and_offered_as_the_hangars_card_of_that_variant_says()
    {
        var hangar = HangarTemplate.Build(canvas, 0f, 0f, out _);
        game.Game.Host.RunFrame();
        hangar.InstantiateCollection();
        // The hangar creates its cards over several frames; comparing earlier would find some of
        // them missing.
        Assert.True(game.Game.Host.RunUntil(() => !hangar.isInstantiating, 60));
        UISystem.instance!.Spawn(UIConstants.popup_aircraft_collection, new SmartDictionary { [AircraftCollectionPopup.ARG_HIGHLIGHT_AIRCRAFT_MODEL] = Owned.model });
        Assert.True(game.Game.Host.RunUntil(() => Collection() is { isSetUp: true }, 120), "the collection did not open");
        game.Game.Host.RunFrames(10);

        // Slots beyond a page's aircraft count are unused and hold no variant to compare.
        var entries = Collection()!.pages.SelectMany(p => p.entries.Take(p.aircraftCount)).ToList();
        // Guards the loop below, which would pass without checking anything if the list were
        // empty, or would leave premium variants untested.
        Assert.Contains(entries, e => e.aircraftModel?.id == Islander && e.variantModel.isPremium);
        foreach (var entry in entries)
        {
            // First throws if the hangar has no card for the variant, so a variant known to the
            // collection alone fails the test as well.
            var card = hangar.entryViews.First(h => h.aircraftModel == entry.aircraftModel && h.variantModel.Equals(entry.variantModel));
            var what = $"{entry.aircraftModel!.id} rank {entry.variantModel.rank}{(entry.variantModel.isPremium ? " premium" : "")}";
            Assert.True(card.isOwned == entry.IsOwnedOrPreviouslyOwned(), $"{what}: the hangar says owned {card.isOwned}, the collection the opposite");
            // The collection offers a variant ("GET IT" or its upgrade) exactly when the hangar's card is not locked.
            var offered = entry.ctaRoot?.ActiveSelf == true;
            // An owned card must offer nothing, and neither must a locked one; a card that is
            // neither must show its call to action. An entry without one counts as not offering.
            Assert.True(offered == (!card.isOwned && !card.isLocked), $"{what}: the collection offers it {offered}, the hangar locks it {card.isLocked}");
        }
    }
}
