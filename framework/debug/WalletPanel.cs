namespace Vantor;

/// <summary>
/// A developer panel that lists registered wallets, one category per wallet name and a row per currency with its
/// amount; pressing a row opens the currency editor. Subscribers of <see cref="shouldHideCurrency"/> hide rows.
/// </summary>
public class WalletPanel : ActionPanel
{
    public CurrencyView? currencyViewTemplate;
    public CurrencyModal? currencyModal;

    [NonSerialized] private readonly Dictionary<string, Wallet<HashedString>> wallets = [];
    [NonSerialized] private readonly List<Func<HashedString, bool>> hidePredicates = [];

    // The rows by wallet name and currency, so a wallet change (every payout of the game) finds its row
    // without building keys or walking the category.
    [NonSerialized] private readonly Dictionary<string, Dictionary<HashedString, CurrencyView>> rows = [];

    public override string defaultDisplayName => "Wallet";

    /// <summary>Predicates on a currency id; a currency is hidden when any of them says so.</summary>
    public event Func<HashedString, bool> shouldHideCurrency
    {
        add => hidePredicates.Add(value);
        remove => hidePredicates.Remove(value);
    }

    /// <summary>The categories that hold currency rows (the wallet names), with the wallet each shows.</summary>
    public IReadOnlyDictionary<string, Wallet<HashedString>> walletCategories => wallets;

    /// <summary>
    /// Rebuilds the category <paramref name="walletName"/> from the wallet and follows its changes. Registering a
    /// wallet again subscribes again: each subscription refreshes the same rows, so that does no harm.
    /// </summary>
    public virtual void AddWallet(Wallet<HashedString> wallet, string walletName)
    {
        if (categories.TryGetValue(walletName, out var category))
        {
            foreach (var row in category.entries.ToList())
                if (row.id is { } id) RemoveActionView(walletName, id);
        }
        rows.Remove(walletName);
        foreach (var (key, amount) in wallet.ToList()) OnCurrencyUpdated(walletName, wallet, key, amount);
        // Only the newest wallet of a name is followed into its rows.
        wallets[walletName] = wallet;
        wallet.onCurrencyUpdated += (changed, key, value) =>
        {
            if (ReferenceEquals(wallets.GetValueOrDefault(walletName), changed)) OnCurrencyUpdated(walletName, changed, key, value);
        };
    }

    /// <summary>True when a subscriber hides the currency, asked in subscription order.</summary>
    public virtual bool ShouldHideCurrency(HashedString currencyName)
    {
        foreach (var predicate in hidePredicates)
            if (predicate(currencyName)) return true;
        return false;
    }

    public virtual void OnCurrencyUpdated(string walletName, Wallet<HashedString> wallet, HashedString key, double value)
    {
        if (!rows.TryGetValue(walletName, out var byKey)) rows[walletName] = byKey = [];
        if (!byKey.TryGetValue(key, out var row) || !Engine.Scenes.EngineObject.IsLive(row))
            byKey[key] = row = GetActionView(walletName, key.ToString(), currencyViewTemplate);
        row.wallet = wallet;
        row.currencyID = key;
        wallets.TryAdd(walletName, wallet);
        if (SceneObject.ActiveInHierarchy) row.RefreshLabels();
        if (row.wallet is not null && row.action is null) Bind(row, key, wallet);
    }

    // Apart, so the press's closure is made only when a row is bound, not at every payout of the wallet.
    private void Bind(CurrencyView row, HashedString key, Wallet<HashedString> wallet) => row.action = () => OnCurrencyInteractedWith(key, wallet);

    /// <summary>Opens the editor of the currency as a modal panel titled with its id.</summary>
    public virtual CurrencyModal? OnCurrencyInteractedWith(HashedString key, Wallet<HashedString> wallet)
    {
        if (!DebugUI.exists) return null;
        var modal = DebugUI.instance!.CreateModalPanel(currencyModal, key.ToString());
        modal.Initialize(wallet, key);
        return modal;
    }

    // Amounts change and hide rules apply while the panel is put away; it shows them as they are when it is chosen.
    protected override void OnEnable()
    {
        base.OnEnable();
        foreach (var name in wallets.Keys)
        {
            if (!categories.TryGetValue(name, out var category)) continue;
            foreach (var entry in category.entries)
            {
                if (entry is not CurrencyView row) continue;
                if (row.currencyID is { } id) row.shouldHide = ShouldHideCurrency(id);
                row.RefreshLabels();
            }
            category.OnFilterChanged(lastFilter);
        }
    }
}
