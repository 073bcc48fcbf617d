using System.Globalization;
using Vantor;

namespace Orvia.Economy;

/// <summary>The game's shop: the catalogue of the current airport, from its bundle "airports/{airport}_shop".</summary>
public class OrviaShopSystem : ShopSystem
{
    public const string AirportShopBundleFormat = "airports/{0}_shop";

    /// <summary>The shop system when it is the game's; none otherwise.</summary>
    public static new OrviaShopSystem? instance => ShopSystem.instance as OrviaShopSystem;

    public override string assetBundleID =>
        string.Format(CultureInfo.InvariantCulture, AirportShopBundleFormat, GameState.current.currentAirportID);
}
