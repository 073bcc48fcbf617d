using Engine.Diagnostics;

namespace Vantor.UI;

/// <summary>
/// A label bound to one currency of the player's wallet (the one the virtual-currency payments use)
/// that follows every change of that currency: the bare amount with no decimals, or a localised text
/// that picks a full or shortened number through its tokens. The text follows at the end of a frame in
/// which the currency changed, once however often it changed.
/// </summary>
public class WalletWidget : BaseBehaviour
{
    public string? _currencyID;
    public AnyTextLabel? label;
    public string? localizationKey;
    public string numberKey = "number";
    public NumberReplacer? numberReplacer;
    public ShortNumberReplacer? shortNumberReplacer;
    public HashedString? currencyID;

    /// <summary>
    /// Where the key's text shows the balance shortened, what of it it shows: the text is then made again
    /// only when that shortened figure changes. Unset: made again at every change.
    /// </summary>
    public ShortNumberText? shownText;

    private Wallet<HashedString>? subscribed;

    // Set by a change of the currency; the text follows once at the frame's end, whatever the frame's changes were.
    private bool changed;

    /// <summary>The player's wallet, when the virtual-currency processor holds a hashed-key wallet.</summary>
    protected static Wallet<HashedString>? PlayerWallet =>
        VirtualCurrencyPurchaseProcessor.exists ? VirtualCurrencyPurchaseProcessor.instance!.wallet as Wallet<HashedString> : null;

    protected override void OnCreate()
    {
        currencyID = string.IsNullOrEmpty(_currencyID) ? null : new HashedString(_currencyID);
        var wallet = PlayerWallet;
        if (wallet is null)
        {
            Log.Error("[WalletWidget] Could not find the player's wallet");
            return;
        }
        subscribed = wallet;
        wallet.onCurrencyUpdated += OnWalletUpdated;
        RefreshText();
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.onCurrencyUpdated -= OnWalletUpdated;
        subscribed = null;
        base.OnDestroy();
    }

    public virtual void OnWalletUpdated(Wallet<HashedString> wallet, HashedString changedCurrencyID, double amount)
    {
        if (currencyID is not null && changedCurrencyID == currencyID) changed = true;
    }

    protected override void OnLateUpdate()
    {
        if (!changed) return;
        changed = false;
        RefreshText();
    }

    public virtual void RefreshText()
    {
        if (!label) return;
        var wallet = subscribed ?? PlayerWallet;
        var balance = wallet is null || currencyID is null ? 0d : wallet[currencyID];
        var localizer = LocalizationSystem.localizer;
        if (string.IsNullOrEmpty(localizationKey))
        {
            label!.text = localizer.FormatNumber(balance, "F0");
            return;
        }
        numberReplacer ??= new NumberReplacer();
        shortNumberReplacer ??= new ShortNumberReplacer();
        numberReplacer[numberKey] = balance;
        shortNumberReplacer[numberKey] = balance;
        if (shownText is not null)
        {
            label!.SetText(shownText.Write(localizationKey, balance, 0, numberReplacer, shortNumberReplacer));
            return;
        }
        label!.text = localizer.Localize(localizationKey, numberReplacer, shortNumberReplacer);
    }
}
