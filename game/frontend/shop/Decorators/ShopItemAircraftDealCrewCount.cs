/*
 * Counts the staffCard items of a shop item's purchasable once, in Initialize, then fills the
 * label and shows or hides the root from that count.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>The crew cards that come with an aircraft deal: "+N crew", shown only when the deal holds any.</summary>
public class ShopItemAircraftDealCrewCount : ShopItemComponent
{
    public const string REPLACER_CREW_COUNT = "crewCount";

    public Label? label;
    public string localizationKey = "aircraft_deal/extra_crew_indicator";
    public SceneObject? root;

    private readonly NumberReplacer numbers = new();

    public override void Initialize(ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        // Entries are counted, whatever amount each holds: two staffCard items give 2. A missing
        // purchasable gives 0, which hides the root.
        var count = shopItem.GetPurchasable()?.items.Count(i => i.kind == nameof(AwardableKind.staffCard)) ?? 0;
        numbers[REPLACER_CREW_COUNT] = count;
        if (label is not null) label.Text = LocalizationSystem.localizer.Localize(localizationKey, numbers);
        root?.SetActive(count > 0);
    }

    public override void Refresh()
    {
    }
}
