using Engine.Scenes;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>A wallet that shows only the row of the currency a price is paid in.</summary>
public class ContextualWallet : BaseBehaviour
{
    [Serializable]
    public sealed class ContextualWalletCurrencyData
    {
        public Currency currency;
        public AirportCurrency airportCurrency = AirportCurrency.invalid;
        public SceneObject? currencyObj;
    }

    public List<ContextualWalletCurrencyData> contextWalletData = [];

    public void Initialize(SingleCurrencyCost? cost)
    {
        var name = AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(cost?.currencyID?.originalString);
        foreach (var row in contextWalletData)
        {
            // Rows are judged one by one, so several may show.
            var matches = name is not null && (name == row.currency.ToString() || name == row.airportCurrency.ToString());
            row.currencyObj?.SetActive(matches);
        }
    }
}
