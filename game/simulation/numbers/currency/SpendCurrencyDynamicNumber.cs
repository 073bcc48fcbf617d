/*
 * Adds up spending from one of two sources, picked once in Initialize. Without a facility it
 * listens to the current wallet and counts the negative changes; with one it takes the prices
 * carried by the purchase messages instead. The early return keeps the two apart, so a facility
 * purchase is not counted both as a wallet removal and as a price.
 */
using Orvia.Economy;
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// Counts currency spent: every removal from the named currency's wallet amount, or, with a facility
/// named, the cash paid to open it and to buy its levels and ranks (whatever currency is named).
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class SpendCurrencyDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "SpendCurrency";

    public HashedString? specificCurrency;
    public HashedString? specificFacility;

    private EnumWallet<Currency>? wallet;

    public override void Initialize(string? argument)
    {
        var arguments = NumberArguments.Parse(argument);
        specificCurrency = CurrencyArguments.WalletKey(arguments.GetText(ARG_CURRENCY)?.originalString);
        specificFacility = arguments.GetText(ARG_FACILITY);
        if (specificFacility is null)
        {
            // With no current game state there is no wallet to hear, and the number stays at its
            // value.
            wallet = GameState.current?.wallet;
            if (wallet is not null) wallet.onCurrencyAdded += OnCurrencyAdded;
            return;
        }
        Observe(FacilityController.MESSAGE_FACILITY_LEVELS_BOUGHT, parameters => CountPrice(parameters, FacilityController.PARAM_CASH_COST));
        Observe(FacilityController.MESSAGE_FACILITY_RANK_UPGRADED, parameters => CountPrice(parameters, FacilityController.PARAM_CASH_COST));
        Observe(AirportController.MESSAGE_FACILITY_OPENED, parameters => CountPrice(parameters, AirportController.PARAM_COST));
    }

    public void SetValue(double value) => Restore(value);

    protected override void Unbind()
    {
        // Detaches from the wallet stored at creation, since the current game state may hold
        // another by now.
        if (wallet is not null) wallet.onCurrencyAdded -= OnCurrencyAdded;
        wallet = null;
    }

    private void OnCurrencyAdded(Wallet<HashedString> _, HashedString key, double delta)
    {
        // Removals arrive as negative deltas, so -50 adds 50, while earnings are skipped.
        if (!isDisposed && delta < 0 && key == specificCurrency) value += -delta;
    }

    private void CountPrice(SmartDictionary parameters, string priceKey)
    {
        var facility = MessageParameters.Object<FacilityController>(parameters, FacilityController.PARAM_FACILITY_CONTROLLER);
        if (facility is null || !FacilityMatches(facility, specificFacility)) return;
        // A message without a price adds 0.
        value += MessageParameters.Number(parameters, priceKey) ?? 0;
    }
}
