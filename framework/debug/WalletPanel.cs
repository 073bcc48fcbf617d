using System.Globalization;

namespace Vantor;

/// <summary>A developer panel that lists registered wallets, one category per wallet name, a row per currency with its amount.</summary>
public class WalletPanel : ActionPanel
{
    [NonSerialized] private Dictionary<string, Wallet<HashedString>> wallets = [];

    public override string defaultDisplayName => "Wallet";

    /// <summary>The wallets shown, by the category name they were registered under.</summary>
    public IReadOnlyDictionary<string, Wallet<HashedString>> walletCategories => wallets;

    /// <summary>Shows the wallet under that category name, replacing what the category showed before.</summary>
    public virtual void AddWallet(Wallet<HashedString> wallet, string walletName)
    {
        wallets[walletName] = wallet;
        ShowAmounts();
    }

    // Amounts change while the panel is put away; it shows them as they are when it is chosen.
    protected override void OnEnable()
    {
        base.OnEnable();
        ShowAmounts();
    }

    private void ShowAmounts()
    {
        foreach (var (walletName, wallet) in wallets)
        {
            foreach (var (currency, amount) in wallet)
                GetActionView(walletName, currency).text = string.Format(CultureInfo.InvariantCulture, "{0}: {1:N0}", currency, amount);
        }
    }
}
