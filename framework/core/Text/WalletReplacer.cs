namespace Vantor;

/// <summary>
/// Number tags over a wallet: &lt;wallet key=diamonds&gt; writes the amount held under that key
/// ("F0" unless the tag gives a format). Every named key is known; an absent one shows the wallet's 0.
/// </summary>
public class WalletReplacer : NumberReplacer
{
    public IWallet<HashedString> wallet;

    public WalletReplacer(IWallet<HashedString> wallet)
    {
        this.wallet = wallet;
    }

    public override string tag => "wallet";

    public override bool ContainsKey(string key) => true;

    public override double GetNumber(string key) => wallet[key];
}
