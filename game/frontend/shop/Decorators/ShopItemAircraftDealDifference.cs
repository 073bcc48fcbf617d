using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// An aircraft deal as before and after: the owned aircraft beside a copy that flies the deal's variant, the
/// passenger capacity the variant adds, and whether either earns stars. Skips aircraft the airport does not own.
/// </summary>
public class ShopItemAircraftDealDifference : ShopItemComponent
{
    public const string KEY_CAPACITY = "short_plus_number";

    public AircraftPreview currentAircraft = new(), upgradedAircraft = new();
    public Label? routeNameLabel;
    public SceneObject? hasStarOutputRoot;
    public List<SceneObject> hasStarOutputRoots = [];

    /// <summary>Shown only while neither side earns stars: what gives way to the star figures when they show.</summary>
    public List<SceneObject> noStarOutputRoots = [];
    public SceneObject? hasCustomerCapacityRoot;
    public Label? customerCapacityLabel;

    private readonly NumberReplacer numbers = new();
    private readonly ShortNumberReplacer shortNumbers = new();

    /// <summary>The after side's aircraft, for the views and tests that read it.</summary>
    public AircraftController? upgradedController { get; private set; }

    public override void Initialize(ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        if (ShopItemAircraftItem.FirstKnown(shopItem.GetPurchasable(), ownedOnly: true) is not { } details
            || ShopItemAircraftItem.OwnedController(details) is not { model: { } model } owned) return;
        currentAircraft.Fill(owned, numbers, shortNumbers);

        var copy = UpgradedCopy(owned, details.rank, details.isPremium);
        upgradedController = copy;
        upgradedAircraft.Fill(copy, numbers, shortNumbers);

        var variant = ShopItemAircraftItem.Variant(details);
        var capacity = variant?.customerCapacityIncrease ?? 0;
        hasCustomerCapacityRoot?.SetActive(capacity > 0);
        shortNumbers["number"] = capacity;
        if (customerCapacityLabel is not null) customerCapacityLabel.Text = LocalizationSystem.localizer.Localize(KEY_CAPACITY, shortNumbers, numbers);

        var stars = owned.starsPerCycle > 0 || copy.starsPerCycle > 0;
        hasStarOutputRoot?.SetActive(stars);
        foreach (var root in hasStarOutputRoots) root?.SetActive(stars);
        foreach (var root in noStarOutputRoots) root?.SetActive(!stars);
        if (routeNameLabel is not null) routeNameLabel.Text = LocalizationSystem.localizer.Localize(model.routeNameLocalizationKey);
    }

    public override void Refresh()
    {
    }

    /// <summary>
    /// A copy of the owned aircraft as it would fly after the deal: a deal at or above its rank moves it to the
    /// deal's rank and variant (a non-linear aircraft then owns that rank's normal variant too); a premium deal
    /// below it adds that premium variant to the ones it owns.
    /// </summary>
    public static AircraftController UpgradedCopy(AircraftController owned, int rank, bool isPremium)
    {
        var copy = new AircraftController(owned);
        if (rank >= copy.rawRank)
        {
            copy.rawRank = rank;
            copy.isPremiumVariant = isPremium;
            if (copy.model is { isLinear: false } && !copy.normalVariationsOwned.Contains(rank)) copy.normalVariationsOwned.Add(rank);
        }
        else if (isPremium && !copy.premiumVariantionsOwned.Contains(rank))
        {
            copy.premiumVariantionsOwned.Add(rank);
        }
        copy.RecalculateCarriedOverOutput();
        return copy;
    }
}
