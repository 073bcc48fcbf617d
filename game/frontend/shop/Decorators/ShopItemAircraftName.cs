/*
 * Initialize finds the first known aircraft, lets BuildReplacements localise its two names, then
 * fills the labels and finally applies the optional name change to the view. That order matters,
 * since the later steps read what BuildReplacements stored.
 */
using Engine.UI;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

public enum ShopItemNameChange
{
    noChange = 0,
    setToRouteName = 1,
    setToAircraftName = 2,
}

/// <summary>
/// The route and the aircraft a tile sells, on their labels, from the first known aircraft of its purchasable;
/// it may also give the tile its name.
/// </summary>
public class ShopItemAircraftName : ShopItemComponent
{
    public string? localizationKey;
    public Label? routeNameLabel;
    public Label? aircraftNameLabel;
    public string routeNameReplacement = "routeName";
    public string aircraftNameReplacement = "aircraftName";
    public ShopItemNameChange shopItemNameChange;

    protected readonly TextReplacer texts = new();
    protected readonly NumberReplacer numbers = new();
    /// <summary>
    /// Written by BuildReplacements and read by ApplyShopItemNameChange.
    /// </summary>
    private string routeName = string.Empty, aircraftName = string.Empty;

    public override void Initialize(ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        // Without a known aircraft, labels and the view's name stay as they were.
        if (ShopItemAircraftItem.FirstKnown(shopItem.GetPurchasable()) is not { aircraftModel: { } model } details) return;
        // Null when the deal's rank lies outside the model's rank rows; the aircraft name then
        // becomes empty.
        var variantKey = ShopItemAircraftItem.Variant(details)?.nameLocalizationKey;
        BuildReplacements(model, variantKey);
        var localizer = LocalizationSystem.localizer;
        // A set localizationKey replaces the default key on both labels, so one text can combine
        // both names.
        if (routeNameLabel is not null)
            routeNameLabel.Text = localizer.Localize(string.IsNullOrEmpty(localizationKey) ? model.routeNameLocalizationKey : localizationKey, texts, numbers);
        if (aircraftNameLabel is not null)
        {
            var key = string.IsNullOrEmpty(localizationKey) ? variantKey : localizationKey;
            aircraftNameLabel.Text = string.IsNullOrEmpty(key) ? string.Empty : localizer.Localize(key, texts, numbers);
        }
        ApplyShopItemNameChange(view);
    }

    /// <summary>
    /// An override should call the base: the name fields are private, and left empty they would
    /// blank the view's nameOverride.
    /// </summary>
    protected virtual void BuildReplacements(AircraftModel model, string? variantKey)
    {
        var localizer = LocalizationSystem.localizer;
        routeName = localizer.Localize(model.routeNameLocalizationKey);
        aircraftName = string.IsNullOrEmpty(variantKey) ? string.Empty : localizer.Localize(variantKey);
        texts[routeNameReplacement] = routeName;
        texts[aircraftNameReplacement] = aircraftName;
    }

    protected void ApplyShopItemNameChange(ShopItemView view)
    {
        // noChange matches no case, leaving nameOverride untouched.
        switch (shopItemNameChange)
        {
            case ShopItemNameChange.setToRouteName:
                view.nameOverride = routeName;
                break;
            case ShopItemNameChange.setToAircraftName:
                view.nameOverride = aircraftName;
                break;
        }
    }

    public override void Refresh()
    {
    }
}
