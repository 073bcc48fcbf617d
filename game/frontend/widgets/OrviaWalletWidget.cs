using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>A wallet label that can also follow an airport currency ("cash") of the airport being played.</summary>
public class OrviaWalletWidget : WalletWidget
{
    public bool isAirportCurrency;

    protected override void OnCreate()
    {
        if (isAirportCurrency && !string.IsNullOrEmpty(_currencyID) && GameState.current?.currentAirport?.model is { } model)
            _currencyID = model.AirportToGlobalCurrencyName(_currencyID).originalString;
        base.OnCreate();
    }
}
