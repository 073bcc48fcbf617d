namespace Vantor;

/// <summary>
/// A wallet event: the new amount for <c>onCurrencyUpdated</c>, the delta for <c>onCurrencyAdded</c>.
/// </summary>
public delegate void WalletCurrencyChanged<TKey>(Wallet<TKey> wallet, TKey key, double amount) where TKey : notnull;
