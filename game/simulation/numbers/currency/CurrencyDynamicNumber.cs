using Orvia.Economy;
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// The amount the player holds of the currency named by the whole argument: an airport currency
/// (cash, upgrade, customer, point) of the airport current at creation, or a global one.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class CurrencyDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "Currency";

    /// <summary>The wallet key read.</summary>
    public HashedString? specificCurrency;

    public EnumWallet<Currency>? wallet;

    public override void Initialize(string? argument)
    {
        specificCurrency = CurrencyArguments.WalletKey(argument);
        wallet = GameState.current?.wallet;
        if (wallet is not null) wallet.onCurrencyUpdated += OnCurrencyUpdated;
        Evaluate();
    }

    protected override void Unbind()
    {
        if (wallet is not null) wallet.onCurrencyUpdated -= OnCurrencyUpdated;
        wallet = null;
    }

    private void OnCurrencyUpdated(Wallet<HashedString> _, HashedString key, double __)
    {
        if (!isDisposed && key == specificCurrency) Evaluate();
    }

    private void Evaluate() =>
        value = wallet is null || specificCurrency is null || currentAirport is null ? 0 : wallet[specificCurrency];
}
