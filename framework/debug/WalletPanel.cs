namespace Vantor;

/// <summary>A developer panel that lists registered wallets, one category per wallet name, for editing.</summary>
public class WalletPanel : DebugPanel
{
    private readonly Dictionary<string, Wallet<HashedString>> wallets = [];

    public override string defaultDisplayName => "Wallet";

    /// <summary>The wallets shown, by the category name they were registered under.</summary>
    public IReadOnlyDictionary<string, Wallet<HashedString>> walletCategories => wallets;

    /// <summary>Shows the wallet under that category name, replacing what the category showed before.</summary>
    public virtual void AddWallet(Wallet<HashedString> wallet, string walletName) => wallets[walletName] = wallet;
}
