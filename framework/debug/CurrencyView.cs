using System.Globalization;

namespace Vantor;

/// <summary>One currency row of a wallet panel: the currency's id as its text, its amount on a label of its own.</summary>
public class CurrencyView : ActionView
{
    public AnyTextLabel currencyAmountLabel = new();
    public Wallet<HashedString>? wallet;
    public HashedString? currencyID;

    /// <summary>Shows the wallet's amount of the currency; nothing without a wallet.</summary>
    public void RefreshLabels()
    {
        if (wallet is null || currencyID is null) return;
        currencyAmountLabel.SetTextIfNotNull(FormatAmount(wallet[currencyID]));
    }

    /// <summary>Whole amounts with thousands separators, up to two decimals; huge ones in scientific form.</summary>
    public static string FormatAmount(double amount) =>
        Math.Abs(amount) < 1e15 ? amount.ToString("#,0.##", CultureInfo.InvariantCulture) : amount.ToString("0.###E+0", CultureInfo.InvariantCulture);
}
